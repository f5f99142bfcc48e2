using System.Numerics;
using Dezar.Engine;
using Raylib_cs;
using Image = Dezar.Engine.Image;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// Draws canvases in window pixels. Hierarchy order is draw order: a parent before its children, siblings in
/// order. A button tints the image on its own object by its state (normal, hover, pressed, disabled).
/// </summary>
internal sealed unsafe class UiRenderer
{
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly TextBytes _textBytes;
    private InputState? _input;

    public UiRenderer(FontSet fonts, TextureCache textures, TextBytes textBytes)
    {
        _fonts = fonts;
        _textures = textures;
        _textBytes = textBytes;
    }

    public void Draw(List<Canvas> canvases, InputState input, Vector2 window)
    {
        _input = input;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var frame = UiPixelLayout.CanvasFrame(canvas.ReferenceResolution, window);
            DrawObject(canvas.SceneObject, frame.Rect, frame.Scale);
        }
        _input = null;
    }

    private void DrawObject(SceneObject obj, PixelRect parent, float scale)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var rect = obj.GetComponent<UiRect>() is { } ui ? UiPixelLayout.Place(ui, parent, scale) : parent;
        var components = obj.Components;
        Button? button = null;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Button b && b.Enabled)
                button = b;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when image.Enabled:
                    DrawImage(image, rect, button);
                    break;
                case Text text when text.Enabled:
                    DrawText(text, rect, scale);
                    break;
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            DrawObject(t.GetChild(i).SceneObject, rect, scale);
    }

    private Engine.Color Tint(Button? button, PixelRect rect)
    {
        if (button == null)
            return Engine.Color.White;
        if (!button.Interactable)
            return button.DisabledTint;
        var input = _input!;
        if (input.PointerCaptured || !rect.Contains(input.PointerPosition))
            return button.NormalTint;
        return input.IsPointerDown(PointerButton.Left) ? button.PressedTint : button.HoverTint;
    }

    private void DrawImage(Image image, PixelRect rect, Button? button)
    {
        var colour = RenderColors.ToRaylib(image.Color * Tint(button, rect));
        var fill = image.Filled ? Math.Clamp(image.FillAmount, 0f, 1f) : 1f;
        if (fill <= 0f || colour.A == 0)
            return;
        var destination = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        if (image.Sprite == null)
        {
            Raylib.DrawRectangleRec(destination, colour);
            return;
        }
        var texture = _textures.Get(image.Sprite.Texture);
        var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, colour);
    }

    private void DrawText(Text text, PixelRect rect, float scale)
    {
        if (text.Value.Length == 0 || text.Color.A <= 0f)
            return;
        var font = _fonts.Font;
        var size = MathF.Max(1f, text.FontSize * scale);
        var bytes = _textBytes.Get(text, text.Value);
        fixed (byte* p = bytes)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
            var x = text.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - measured.X,
                _ => rect.X + (rect.Width - measured.X) * 0.5f,
            };
            var y = rect.Y + (rect.Height - measured.Y) * 0.5f;
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, RenderColors.ToRaylib(text.Color));
        }
    }
}
