using System.Numerics;
using System.Runtime.InteropServices;

namespace Dezar.Engine.Ui;

/// <summary>
/// The interface widgets of a world: lays out its canvases, turns pointer presses into button clicks in the input
/// phase, tracks hover and press for tints, and lists what the host draws.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 DefaultScreenSize = new(1280, 720);

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _drawList = new();

    internal UiSystem(World world) => _world = world;

    /// <summary>The window size in pixels, set by the host (1280×720 until it says otherwise).</summary>
    public Vector2 ScreenSize { get; private set; } = DefaultScreenSize;

    /// <summary>The reference resolution used for coordinates that name no canvas (input scripts, bots).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>The clickable button under the pointer, or none.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button the held press began on, or none.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The widget object the held press began on (a button, an image that blocks, a touch area), or none.</summary>
    public SceneObject? PressTarget { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a window of {width}×{height} pixels has no area");
        ScreenSize = new Vector2(width, height);
    }

    public Vector2 ScreenToReference(Vector2 screen) => UiLayout.ScreenToReference(screen, ScreenSize, ReferenceResolution);

    public Vector2 ReferenceToScreen(Vector2 reference) => UiLayout.ReferenceToScreen(reference, ScreenSize, ReferenceResolution);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void ProcessInput(InputState input)
    {
        if (input.PointerCaptured)
        {
            // A captured pointer is hidden and steers the view; it presses nothing.
            HoveredButton = null;
            PressedButton = null;
            PressTarget = null;
            return;
        }
        var target = Raycast(input.PointerPosition);
        var button = target != null ? ButtonOf(target) : null;
        HoveredButton = button is { IsClickable: true } ? button : null;
        if (input.WasPointerPressed(PointerButton.Left))
        {
            PressTarget = target;
            PressedButton = HoveredButton;
        }
        else if (!input.IsPointerDown(PointerButton.Left))
        {
            var pressed = PressedButton;
            PressedButton = null;
            PressTarget = null;
            if (pressed != null && ReferenceEquals(pressed, HoveredButton) && pressed.Click())
                _world.Log.Write($"clicked {pressed.SceneObject.Path}");
        }
    }

    /// <summary>
    /// The top-most widget object under a window point: the last in draw order with an image or text that catches
    /// presses, or a button, all active and enabled. None when nothing is there.
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (IsNested(canvas))
                continue;
            var reference = canvas.ReferenceResolution;
            var point = UiLayout.ScreenToReference(screenPoint, ScreenSize, reference);
            var hit = RaycastIn(canvas.SceneObject, UiLayout.CanvasBox(ScreenSize, reference), point, isRoot: true);
            if (hit != null)
                return hit;
        }
        return null;
    }

    private SceneObject? RaycastIn(SceneObject obj, UiBox parentBox, Vector2 point, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || IsHiddenHere(obj))
            return null;
        var box = parentBox;
        if (!isRoot)
        {
            var rect = obj.GetComponent<UiRect>();
            if (rect != null)
                box = UiLayout.Place(parentBox, rect);
        }
        var t = obj.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastIn(t.GetChild(i).SceneObject, box, point, isRoot: false);
            if (hit != null)
                return hit;
        }
        return box.Contains(point) && CatchesPresses(obj) ? obj : null;
    }

    /// <summary>The walks go from the root down, so only the object's own visibility needs a look.</summary>
    private static bool IsHiddenHere(SceneObject obj)
    {
        var v = obj.GetComponent<UiVisibility>();
        return v != null && !v.Visible;
    }

    private static bool CatchesPresses(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when image.RaycastTarget && image.IsActiveAndEnabled:
                case Text text when text.RaycastTarget && text.IsActiveAndEnabled:
                case Button button when button.IsActiveAndEnabled:
                    return true;
            }
        }
        return false;
    }

    /// <summary>The button that a press on the widget object reaches: its own, or its nearest ancestor's.</summary>
    private static Button? ButtonOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var button = o.GetComponent<Button>();
            if (button != null && button.IsActiveAndEnabled)
                return button;
            if (o.GetComponent<Canvas>() != null)
                return null;
        }
        return null;
    }

    // ---- buttons by name ----

    /// <summary>The active, enabled, interactable button whose scene object has that name, in hierarchy order.</summary>
    public Button? FindButton(string objectName)
    {
        var found = default(Button);
        if (_world.ActiveScene != null)
            found = FindIn(_world.ActiveScene.RootObjects, objectName, clickableOnly: true);
        return found ?? FindIn(_world.PersistentScene.RootObjects, objectName, clickableOnly: true);
    }

    /// <summary>Clicks the button <see cref="FindButton"/> finds; returns whether there was one. Both outcomes are logged.</summary>
    public bool ClickButtonByName(string objectName)
    {
        var button = FindButton(objectName);
        if (button == null)
        {
            var other = (_world.ActiveScene != null ? FindIn(_world.ActiveScene.RootObjects, objectName, clickableOnly: false) : null)
                ?? FindIn(_world.PersistentScene.RootObjects, objectName, clickableOnly: false);
            var why = other == null
                ? "no scene object of that name carries a button"
                : !other.SceneObject.ActiveInHierarchy ? $"'{other.SceneObject.Path}' is inactive"
                : !other.Enabled ? $"the button on '{other.SceneObject.Path}' is disabled"
                : $"'{other.SceneObject.Path}' is not interactable";
            _world.Log.Write($"click-button {objectName}: no active, interactable button of that name ({why})");
            return false;
        }
        button.Click();
        _world.Log.Write($"clicked {button.SceneObject.Path}");
        return true;
    }

    private static Button? FindIn(IReadOnlyList<SceneObject> roots, string name, bool clickableOnly)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name, clickableOnly);
            if (found != null)
                return found;
        }
        return null;
    }

    private static Button? FindIn(SceneObject obj, string name, bool clickableOnly)
    {
        if (obj.IsDestroyed || (clickableOnly && (!obj.ActiveInHierarchy || IsHiddenHere(obj))))
            return null;
        if (obj.Name == name)
        {
            var button = obj.GetComponent<Button>();
            if (button != null && (!clickableOnly || button.IsClickable))
                return button;
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i).SceneObject, name, clickableOnly);
            if (found != null)
                return found;
        }
        return null;
    }

    // ---- drawing ----

    /// <summary>
    /// Everything the host draws this frame, in order: canvases by sort order (then creation order), each depth
    /// first in hierarchy order, so later siblings and children draw over earlier ones. The list is reused.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> BuildDrawList()
    {
        _drawList.Clear();
        SortCanvases();
        for (var c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            if (IsNested(canvas))
                continue;
            var reference = canvas.ReferenceResolution;
            var scale = UiLayout.CanvasScale(ScreenSize, reference);
            var origin = UiLayout.ReferenceOrigin(ScreenSize, reference);
            Collect(canvas, canvas.SceneObject, UiLayout.CanvasBox(ScreenSize, reference), scale, origin, isRoot: true);
        }
        return CollectionsMarshal.AsSpan(_drawList);
    }

    private void Collect(Canvas canvas, SceneObject obj, UiBox parentBox, float scale, Vector2 origin, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || IsHiddenHere(obj))
            return;
        var box = parentBox;
        if (!isRoot)
        {
            var rect = obj.GetComponent<UiRect>();
            if (rect != null)
                box = UiLayout.Place(parentBox, rect);
        }
        var screen = new UiBox(box.X * scale + origin.X, box.Y * scale + origin.Y, box.Width * scale, box.Height * scale);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Image image && image.IsActiveAndEnabled)
            {
                var color = image.Color;
                var button = obj.GetComponent<Button>();
                if (button != null)
                    color *= button.CurrentTint;
                var fill = image.Filled ? Math.Clamp(image.FillAmount, 0f, 1f) : 1f;
                _drawList.Add(new UiDrawItem(UiDrawKind.Image, image, null, screen, screen.LeftPart(fill), fill, color, 0f, scale, canvas));
            }
            else if (components[i] is Text text && text.IsActiveAndEnabled)
                _drawList.Add(new UiDrawItem(UiDrawKind.Text, null, text, screen, screen, 1f, text.Color, text.FontSize * scale, scale, canvas));
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            Collect(canvas, t.GetChild(i).SceneObject, box, scale, origin, isRoot: false);
    }

    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.SceneObject.Serial < b.SceneObject.Serial;

    private static bool IsNested(Canvas canvas)
    {
        for (var p = canvas.SceneObject.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null)
                return true;
        return false;
    }
}
