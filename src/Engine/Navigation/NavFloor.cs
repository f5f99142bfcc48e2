using System.Numerics;

namespace Dezar.Engine.Navigation;

/// <summary>
/// A walkable rectangle of a level: <see cref="Size"/> metres along the object's X and Z, centred on the object and
/// placed by its transform (position, turn about up, scale). The nearest <see cref="NavMeshSurface"/> above it joins
/// its floors into one walkable area; overlapping and touching floors merge.
/// </summary>
public sealed class NavFloor : Behaviour
{
    /// <summary>Width along the object's X and depth along its Z, in metres.</summary>
    public Vector2 Size = new(10f, 10f);
}
