/*
 * Keeps one GPU copy per engine texture, keyed by object identity, so two textures with equal
 * pixels still get separate copies. Get uploads or refreshes on demand, and SortKey goes through
 * Get, so even asking for a key can upload. Handles stay owned here until Dispose, which needs the
 * raylib window still open.
 */
using Dezar.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Dezar.Desktop.Rendering;

/// <summary>Engine textures on the GPU: uploaded on first use and again whenever their version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Texture texture)
    {
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Rgba)
                    Raylib.UpdateTexture(entry.Gpu, pixels);
                // UpdateTexture rewrites only the base level, so the smaller levels must be
                // rebuilt from it.
                Raylib.GenTextureMipmaps(ref entry.Gpu);
                // The entry is a copy of a value tuple; without this store the old version would
                // remain and force an upload on each call.
                _uploaded[texture] = (entry.Gpu, texture.Version);
            }
            return entry.Gpu;
        }
        Texture2D gpu;
        fixed (byte* pixels = texture.Rgba)
        {
            // The image only borrows the pinned pixels, so the upload must finish inside this
            // block and the image must not be unloaded.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        _uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>A small number per texture for sorting draws; 0 for none.</summary>
    public int SortKey(Texture? texture) => texture == null ? 0 : (int)(Get(texture).Id & 0xFFFF);

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values)
            Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
