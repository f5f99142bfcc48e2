using System.Numerics;
using System.Text;
using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// Draws the interface from the engine's draw list, in window pixels, so that what is drawn is exactly what the
/// engine hit-tests: hierarchy order is draw order, and a button's tint is already in its image's colour.
/// Text wraps at spaces to its rectangle's width, each line aligned left, centre or right, and the block sits
/// centred in the rectangle's height. A text too tall for its rectangle is drawn smaller, down to half its size;
/// what still does not fit is clipped at the rectangle's edges.
/// </summary>
internal sealed unsafe class UiRenderer
{
    public const float LineSpacing = 1.15f;
    public const float SmallestShrink = 0.5f;

    private sealed class Layout
    {
        public string Value = "";
        public float Width = -1f;
        public float Height = -1f;
        public float Size = -1f;
        public float DrawSize;
        public readonly List<TextLine> Lines = new();
        public readonly List<byte[]> Bytes = new();
        public bool Clipped;
    }

    private readonly IDrawDevice _device;
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly Dictionary<Text, Layout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly Func<char, float> _advance;
    private float _measureSize;

    public UiRenderer(IDrawDevice device, FontSet fonts, TextureCache textures)
    {
        _device = device;
        _fonts = fonts;
        _textures = textures;
        _advance = Advance;
    }

    /// <summary>Forgets the wrapped texts (on a scene change, so destroyed widgets are not kept alive).</summary>
    public void Clear() => _layouts.Clear();

    public void Draw(World world)
    {
        var items = world.Ui.BuildDrawList();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind == UiDrawKind.Image && item.Image != null)
                DrawImage(item);
            else if (item.Kind == UiDrawKind.Text && item.Text != null)
                DrawText(item.Text, item.Box, item.FontSize, item.Color);
        }
    }

    private void DrawImage(in UiDrawItem item)
    {
        var colour = RenderColors.ToRaylib(item.Color);
        if (item.Fill <= 0f || colour.A == 0)
            return;
        var box = item.FillBox;
        var destination = new Rectangle(box.X, box.Y, box.Width, box.Height);
        var sprite = item.Image!.Sprite;
        if (sprite == null)
        {
            _device.UiRect(destination, colour);
            return;
        }
        var texture = _textures.Get(sprite.Texture);
        var source = new Rectangle(0, 0, texture.Width * item.Fill, texture.Height);
        _device.UiImage(texture, source, destination, colour);
    }

    private void DrawText(Text text, UiBox box, float fontSize, Engine.Rendering.Color color)
    {
        if (text.Value.Length == 0 || color.A <= 0f)
            return;
        var font = _fonts.Font;
        var layout = LayOut(text, box, MathF.Max(1f, fontSize));
        var size = layout.DrawSize;
        var lineHeight = size * LineSpacing;
        var blockHeight = size + lineHeight * (layout.Lines.Count - 1);
        var y = box.Y + (box.Height - blockHeight) * 0.5f;
        if (layout.Clipped)
            Raylib.BeginScissorMode((int)box.X, (int)box.Y, Math.Max(1, (int)MathF.Ceiling(box.Width)), Math.Max(1, (int)MathF.Ceiling(box.Height)));
        var tint = RenderColors.ToRaylib(color);
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var x = text.Alignment switch
            {
                TextAlignment.Left => box.X,
                TextAlignment.Right => box.X + box.Width - line.Width,
                _ => box.X + (box.Width - line.Width) * 0.5f,
            };
            var position = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight));
            _device.UiText(font, layout.Bytes[i], position, size, tint,
                layout.Clipped ? new Rectangle((int)box.X, (int)box.Y, Math.Max(1, (int)MathF.Ceiling(box.Width)), Math.Max(1, (int)MathF.Ceiling(box.Height))) : null);
        }
        if (layout.Clipped)
            Raylib.EndScissorMode();
    }

    /// <summary>The lines of a text for this rectangle and size, wrapped again only when one of them changes.</summary>
    private Layout LayOut(Text text, UiBox box, float size)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new Layout();
            _layouts[text] = layout;
        }
        if (ReferenceEquals(layout.Value, text.Value) && layout.Width == box.Width && layout.Height == box.Height && layout.Size == size)
            return layout;
        layout.Value = text.Value;
        layout.Width = box.Width;
        layout.Height = box.Height;
        layout.Size = size;
        var drawSize = size;
        var smallest = size * SmallestShrink;
        while (true)
        {
            _measureSize = drawSize;
            TextWrap.Wrap(text.Value, box.Width, _advance, layout.Lines);
            var height = drawSize + drawSize * LineSpacing * (layout.Lines.Count - 1);
            var widest = 0f;
            foreach (var line in layout.Lines)
                widest = MathF.Max(widest, line.Width);
            var fits = height <= box.Height + 0.5f && widest <= box.Width + 0.5f;
            if (fits || drawSize <= smallest)
            {
                layout.Clipped = !fits;
                break;
            }
            drawSize = MathF.Max(smallest, drawSize * 0.9f);
        }
        layout.DrawSize = drawSize;
        layout.Bytes.Clear();
        foreach (var line in layout.Lines)
        {
            var span = text.Value.AsSpan(line.Start, line.Length);
            var bytes = new byte[Encoding.UTF8.GetByteCount(span) + 1];
            Encoding.UTF8.GetBytes(span, bytes);
            layout.Bytes.Add(bytes);
        }
        return layout;
    }

    /// <summary>The pen advance of a character at the size being measured, as raylib's text drawing moves it.</summary>
    private float Advance(char c)
    {
        if (char.IsLowSurrogate(c))
            return 0f;
        var font = _fonts.Font;
        var g = Raylib.GetGlyphIndex(font, char.IsHighSurrogate(c) ? '?' : c);
        var advance = font.Glyphs[g].AdvanceX != 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width;
        return advance * _measureSize / font.BaseSize;
    }
}
