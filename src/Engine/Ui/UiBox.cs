using System.Numerics;

namespace Dezar.Engine.Ui;

/// <summary>An axis-aligned rectangle: top-left corner and size, y pointing down (reference units or window pixels).</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges on the left and top count as inside, those on the right and bottom do not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The left part of the box, <paramref name="fraction"/> of its width (clamped to 0..1).</summary>
    public UiBox LeftPart(float fraction) => new(X, Y, Width * Math.Clamp(fraction, 0f, 1f), Height);

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}
