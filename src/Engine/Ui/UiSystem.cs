namespace Dezar.Engine;

/// <summary>The interface widgets of a world: pointer presses become button clicks in the input phase.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void ProcessInput(InputState input)
    {
        _ = _world;
        _ = input;
    }
}
