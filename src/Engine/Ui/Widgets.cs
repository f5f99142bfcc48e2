using System.Numerics;

namespace Dezar.Engine;

/// <summary>The root of an interface: its children are laid out in reference-resolution units, scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Canvases draw in ascending order.</summary>
    public int SortOrder;
}

/// <summary>
/// Where an interface element sits inside its parent's rectangle: anchors and pivot as fractions of the parent
/// (0,0 top left; 1,1 bottom right), a size and an offset of the pivot from the anchor point, in reference units.
/// Equal anchors place a fixed-size box; spread anchors stretch with the parent (size then adds to the span).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 Size = new(100, 100);

    public Vector2 Offset;
}

/// <summary>A coloured rectangle, optionally with a sprite; a filled image shows only the left part given by its fill amount.</summary>
public sealed class Image : Behaviour
{
    public Color Color = Color.White;

    public Sprite? Sprite;

    public bool Filled;

    public float FillAmount = 1f;
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

public sealed class Text : Behaviour
{
    public string Value = "";

    public float FontSize = 24f;

    public Color Color = Color.White;

    public TextAlignment Alignment = TextAlignment.Center;
}

/// <summary>A scene-wired click target: a method of a component, with an optional argument.</summary>
public sealed class ClickBinding
{
    public Component? Target;

    public string Method = "";

    /// <summary>None for a parameterless method; a bool, an int, a float or a string otherwise.</summary>
    public object? Argument;
}

public sealed class Button : Behaviour
{
    private readonly List<Action> _listeners = new();

    public bool Interactable = true;

    public Color NormalTint = Color.White;

    public Color HoverTint = new(0.9f, 0.9f, 0.9f);

    public Color PressedTint = new(0.7f, 0.7f, 0.7f);

    public Color DisabledTint = new(0.5f, 0.5f, 0.5f, 0.6f);

    /// <summary>Clicks wired by the scene, called after the listeners added by code.</summary>
    public ClickBinding[] Bindings = Array.Empty<ClickBinding>();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>A press: calls every listener when the button is active and interactable. Returns whether it was pressed.</summary>
    public bool Click() => throw new NotImplementedException();
}
