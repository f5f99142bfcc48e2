namespace Dezar.Engine.Core;

/// <summary>
/// Something a world runs for the platform it is on, outside its scenes (ad networks, for one): the world tells it
/// which world it serves, advances it once a frame and finds it by its type.
/// </summary>
public interface IWorldService
{
    /// <summary>Called once, when the service is added to the world.</summary>
    void Attach(World world);

    /// <summary>Once a frame, on the main thread, with the unscaled frame time: services run on while the game is paused.</summary>
    void Update(float unscaledDelta);
}
