using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// A flat, opaque panel that fills part of a doorway or window of a floor plan while it lies across the opening: a
/// door's leaf, a window's glass. The rooms behind it are then seen only through what it leaves open (the slits
/// beside a leaf); a leaf turned even a little from across the opening hides nothing, so a door that swings never
/// leaves a hole. The rectangle lies in the object's X–Y plane.
/// </summary>
public sealed class OpeningCover : Component
{
    /// <summary>Width (along the object's X) and height (along its Y) of what the panel hides, in its frame.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>The centre of the rectangle in the object's frame.</summary>
    public Vector3 Center;

    /// <summary>The rectangle's corners in world space: lower left, lower right, upper right, upper left.</summary>
    public void WorldCorners(Span<Vector3> corners)
    {
        var world = Transform.WorldMatrix;
        var h = Size * 0.5f;
        corners[0] = Vector3.Transform(Center + new Vector3(-h.X, -h.Y, 0), world);
        corners[1] = Vector3.Transform(Center + new Vector3(h.X, -h.Y, 0), world);
        corners[2] = Vector3.Transform(Center + new Vector3(h.X, h.Y, 0), world);
        corners[3] = Vector3.Transform(Center + new Vector3(-h.X, h.Y, 0), world);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Rendering.Add(this);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        World.Rendering.Remove(this);
    }
}
