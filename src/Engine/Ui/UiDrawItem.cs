namespace Dezar.Engine.Ui;

public enum UiDrawKind
{
    Image,
    Text,
}

/// <summary>
/// One thing the host draws, in window pixels, in draw order. For an image: <see cref="Box"/> is the whole
/// element, <see cref="FillBox"/> the part to draw (the left <see cref="Fill"/> of it for a filled image; a sprite
/// is cut the same way) and <see cref="Color"/> its colour times the tint of a button on the same object. For a
/// text: <see cref="FontSize"/> is the line height in pixels.
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    Image? Image,
    Text? Text,
    UiBox Box,
    UiBox FillBox,
    float Fill,
    Color Color,
    float FontSize,
    float Scale,
    Canvas Canvas);
