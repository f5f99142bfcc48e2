namespace Dezar.Engine.Rendering;

/// <summary>Draws a frame of the world. The desktop host implements it; headless runs have none.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
