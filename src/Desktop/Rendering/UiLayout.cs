using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop.Rendering;

/// <summary>A rectangle in window pixels, from the top left.</summary>
internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>Where a canvas sits in the window: its top-left corner and its scale (reference units to pixels).</summary>
internal readonly record struct CanvasFrameInfo(float X, float Y, float Scale, float Width, float Height)
{
    public PixelRect Rect => new(X, Y, Width, Height);
}

/// <summary>
/// Interface layout in window pixels, the same layout the engine hit-tests with: a canvas spans the whole window at
/// the largest uniform scale that fits its reference box, and a rect's anchors and pivot are fractions of the parent
/// (0,0 top left).
/// </summary>
internal static class UiPixelLayout
{
    public static CanvasFrameInfo CanvasFrame(Vector2 reference, Vector2 window)
    {
        var refW = reference.X > 0 ? reference.X : 1280f;
        var refH = reference.Y > 0 ? reference.Y : 720f;
        var scale = MathF.Min(window.X / refW, window.Y / refH);
        return new CanvasFrameInfo(0f, 0f, scale, window.X, window.Y);
    }

    public static PixelRect Place(UiRect rect, PixelRect parent, float scale)
    {
        var minX = parent.X + rect.AnchorMin.X * parent.Width;
        var minY = parent.Y + rect.AnchorMin.Y * parent.Height;
        var maxX = parent.X + rect.AnchorMax.X * parent.Width;
        var maxY = parent.Y + rect.AnchorMax.Y * parent.Height;
        var w = maxX - minX + rect.Size.X * scale;
        var h = maxY - minY + rect.Size.Y * scale;
        var pivotX = minX + (maxX - minX) * rect.Pivot.X + rect.Offset.X * scale;
        var pivotY = minY + (maxY - minY) * rect.Pivot.Y + rect.Offset.Y * scale;
        return new PixelRect(pivotX - rect.Pivot.X * w, pivotY - rect.Pivot.Y * h, w, h);
    }
}
