using System.Numerics;

namespace Dezar.Engine.Ui;

/// <summary>
/// The root of an interface: its children are laid out in reference-resolution units, scaled to the window.
/// The scale is uniform, min(window width / reference width, window height / reference height); the reference
/// box sits centred in the window and the canvas's own rectangle grows along the window's longer side, so that it
/// always covers the whole window and the reference box is always wholly visible.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Canvases draw in ascending order.</summary>
    public int SortOrder;

    /// <summary>Window pixels per reference unit at the world's current window size.</summary>
    public float Scale => UiLayout.CanvasScale(World.Ui.ScreenSize, ReferenceResolution);

    /// <summary>The whole window in reference units (the reference box is (0, 0) to the reference resolution).</summary>
    public UiBox Box => UiLayout.CanvasBox(World.Ui.ScreenSize, ReferenceResolution);

    public Vector2 ScreenToReference(Vector2 screen) => UiLayout.ScreenToReference(screen, World.Ui.ScreenSize, ReferenceResolution);

    public Vector2 ReferenceToScreen(Vector2 reference) => UiLayout.ReferenceToScreen(reference, World.Ui.ScreenSize, ReferenceResolution);

    protected internal override void OnEnabled() => World.Ui.Register(this);

    protected internal override void OnDisabled() => World.Ui.Unregister(this);
}

/// <summary>
/// Where an interface element sits inside its parent's rectangle: anchors and pivot as fractions of the parent
/// (0,0 top left; 1,1 bottom right), a size and an offset of the pivot from the anchor point, in reference units.
/// Equal anchors place a fixed-size box; spread anchors stretch with the parent (size then adds to the span).
/// An object without a rect under a canvas fills its parent's rectangle.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 Size = new(100, 100);

    public Vector2 Offset;

    /// <summary>Stretches over the whole parent: anchors 0..1, no size, no offset.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Offset = Vector2.Zero;
    }
}

/// <summary>A coloured rectangle, optionally with a sprite; a filled image shows only the left part given by its fill amount.</summary>
public sealed class Image : Behaviour
{
    public Color Color = Color.White;

    public Sprite? Sprite;

    public bool Filled;

    public float FillAmount = 1f;

    /// <summary>Whether the image catches pointer presses: it then blocks whatever lies under it.</summary>
    public bool RaycastTarget = true;
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A line of text in the element's rectangle, vertically centred, aligned horizontally.</summary>
public sealed class Text : Behaviour
{
    public string Value = "";

    /// <summary>Line height in reference units.</summary>
    public float FontSize = 24f;

    public Color Color = Color.White;

    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Texts let presses through unless they ask to catch them.</summary>
    public bool RaycastTarget;
}

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

public sealed class Button : Behaviour
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _clicking;

    public bool Interactable = true;

    public Color NormalTint = Color.White;

    public Color HoverTint = new(0.9f, 0.9f, 0.9f);

    public Color PressedTint = new(0.7f, 0.7f, 0.7f);

    public Color DisabledTint = new(0.5f, 0.5f, 0.5f, 0.6f);

    /// <summary>Clicks wired by the scene, called after the listeners added by code.</summary>
    public ClickBinding[] Bindings = Array.Empty<ClickBinding>();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>Whether a press would click it now: active in the hierarchy, enabled and interactable.</summary>
    public bool IsClickable => Interactable && IsActiveAndEnabled;

    /// <summary>The state its tint shows: disabled when not clickable, else pressed, hover or normal by the pointer.</summary>
    public ButtonState State
    {
        get
        {
            if (!IsClickable)
                return ButtonState.Disabled;
            var ui = World.Ui;
            if (ReferenceEquals(ui.PressedButton, this))
                return ReferenceEquals(ui.HoveredButton, this) ? ButtonState.Pressed : ButtonState.Hover;
            return ReferenceEquals(ui.HoveredButton, this) ? ButtonState.Hover : ButtonState.Normal;
        }
    }

    /// <summary>The tint of the state; it multiplies the colour of the image on the button's own object.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Disabled => DisabledTint,
        ButtonState.Pressed => PressedTint,
        ButtonState.Hover => HoverTint,
        _ => NormalTint,
    };

    /// <summary>
    /// A press: when the button is active in the hierarchy, enabled and interactable, calls every listener (those
    /// present when the press began), then the scene's bindings. Returns whether it was pressed.
    /// </summary>
    public bool Click()
    {
        if (!IsClickable)
            return false;
        var count = _listeners.Count;
        // A listener may add or remove listeners, or click this button again: the outer press keeps its own list.
        var snapshot = _clicking ? new Action[count] : EnsureSnapshot(count);
        _listeners.CopyTo(snapshot);
        var outer = !_clicking;
        _clicking = true;
        try
        {
            for (var i = 0; i < count; i++)
                snapshot[i]();
            var bindings = Bindings;
            for (var i = 0; i < bindings.Length; i++)
                bindings[i]?.Invoke(this, i);
        }
        finally
        {
            if (outer)
            {
                _clicking = false;
                Array.Clear(snapshot, 0, count);
            }
        }
        return true;
    }

    private Action[] EnsureSnapshot(int count)
    {
        if (_snapshot.Length < count)
            _snapshot = new Action[Math.Max(count, _snapshot.Length * 2)];
        return _snapshot;
    }
}
