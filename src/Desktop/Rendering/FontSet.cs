/*
 * Chooses the typeface once, in the constructor, and remembers in _loaded whether it came from the
 * file, which decides both the texture filter and whether Dispose unloads it.
 */
using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop.Rendering;

/// <summary>The game's typeface: DejaVu Sans from the Fonts folder next to the executable, else raylib's built-in font.</summary>
internal sealed class FontSet : IDisposable
{
    public const int AtlasSize = 64;
    private readonly bool _loaded;

    public FontSet(Log log, IDrawDevice device)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");
        if (File.Exists(path))
        {
            Font = device.LoadFont(path, AtlasSize);
            _loaded = Raylib.IsFontValid(Font) && Font.Texture.Id != 0;
        }
        if (_loaded)
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        else
        {
            // A missing file and a failed load both end here, as _loaded is false for either.
            log.Write($"font: {path} could not be loaded; using the built-in font");
            Font = device.LoadFont(null, AtlasSize);
        }
    }

    public Font Font { get; }

    public void Dispose()
    {
        // The built-in font belongs to raylib, so only a font from the file is unloaded.
        if (_loaded)
            Raylib.UnloadFont(Font);
    }
}
