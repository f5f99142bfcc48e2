using System.Numerics;

namespace Dezar.Engine.Ui;

/// <summary>
/// Rect layout and canvas scaling. Reference coordinates have their origin at the top left of the reference box,
/// which sits centred in the window at a uniform scale; window pixels have theirs at the window's top left.
/// </summary>
public static class UiLayout
{
    /// <summary>Window pixels per reference unit: the largest uniform scale that fits the reference box in the window.</summary>
    public static float CanvasScale(Vector2 screenSize, Vector2 referenceResolution)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f)
            return 1f;
        return MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y);
    }

    /// <summary>Where the reference box's top left corner falls in the window, in pixels.</summary>
    public static Vector2 ReferenceOrigin(Vector2 screenSize, Vector2 referenceResolution) =>
        (screenSize - referenceResolution * CanvasScale(screenSize, referenceResolution)) * 0.5f;

    /// <summary>The whole window in reference units: the reference box, widened on the window's longer side.</summary>
    public static UiBox CanvasBox(Vector2 screenSize, Vector2 referenceResolution)
    {
        var scale = CanvasScale(screenSize, referenceResolution);
        var origin = ReferenceOrigin(screenSize, referenceResolution);
        return new UiBox(-origin.X / scale, -origin.Y / scale, screenSize.X / scale, screenSize.Y / scale);
    }

    public static Vector2 ScreenToReference(Vector2 screen, Vector2 screenSize, Vector2 referenceResolution) =>
        (screen - ReferenceOrigin(screenSize, referenceResolution)) / CanvasScale(screenSize, referenceResolution);

    public static Vector2 ReferenceToScreen(Vector2 reference, Vector2 screenSize, Vector2 referenceResolution) =>
        reference * CanvasScale(screenSize, referenceResolution) + ReferenceOrigin(screenSize, referenceResolution);

    public static UiBox ReferenceToScreen(UiBox box, Vector2 screenSize, Vector2 referenceResolution)
    {
        var scale = CanvasScale(screenSize, referenceResolution);
        var origin = ReferenceOrigin(screenSize, referenceResolution);
        return new UiBox(box.X * scale + origin.X, box.Y * scale + origin.Y, box.Width * scale, box.Height * scale);
    }

    /// <summary>The rectangle of an element inside its parent's rectangle.</summary>
    public static UiBox Place(UiBox parent, UiRect rect) =>
        Place(parent, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.Size, rect.Offset);

    public static UiBox Place(UiBox parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 offset)
    {
        var low = parent.Min + anchorMin * parent.Size;
        var high = parent.Min + anchorMax * parent.Size;
        var fullSize = high - low + size;
        var pivotPoint = low + (high - low) * pivot + offset;
        var min = pivotPoint - pivot * fullSize;
        return new UiBox(min.X, min.Y, fullSize.X, fullSize.Y);
    }

    /// <summary>
    /// The element's rectangle in reference units and the canvas it belongs to; false when the object is under no
    /// canvas. A canvas inside another canvas is laid out as an ordinary element.
    /// </summary>
    public static bool TryGetReferenceBox(SceneObject obj, Vector2 screenSize, out UiBox box, out Canvas? canvas)
    {
        var parent = obj.Parent;
        if (parent != null && TryGetReferenceBox(parent, screenSize, out var parentBox, out canvas))
        {
            var rect = obj.GetComponent<UiRect>();
            box = rect != null ? Place(parentBox, rect) : parentBox;
            return true;
        }
        canvas = obj.GetComponent<Canvas>();
        if (canvas == null)
        {
            box = default;
            return false;
        }
        box = CanvasBox(screenSize, canvas.ReferenceResolution);
        return true;
    }

    /// <summary>The element's rectangle in window pixels at the window size its world's interface knows.</summary>
    public static bool TryGetScreenBox(SceneObject obj, out UiBox box)
    {
        var world = obj.World;
        var screenSize = world?.Ui.ScreenSize ?? UiSystem.DefaultScreenSize;
        if (!TryGetReferenceBox(obj, screenSize, out var reference, out var canvas))
        {
            box = default;
            return false;
        }
        box = ReferenceToScreen(reference, screenSize, canvas!.ReferenceResolution);
        return true;
    }
}
