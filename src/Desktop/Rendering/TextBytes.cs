using System.Text;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// Null-terminated UTF-8 copies of the strings the interface draws, kept per owner and made again only when the
/// text changes, so that drawing text allocates nothing from frame to frame.
/// </summary>
internal sealed class TextBytes
{
    private readonly Dictionary<object, (string Text, byte[] Bytes)> _cache = new(ReferenceEqualityComparer.Instance);

    public byte[] Get(object owner, string text)
    {
        if (_cache.TryGetValue(owner, out var entry) && string.Equals(entry.Text, text, StringComparison.Ordinal))
            return entry.Bytes;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _cache[owner] = (text, bytes);
        return bytes;
    }

    /// <summary>Forgets every owner (on a scene change, so destroyed widgets are not kept alive).</summary>
    public void Clear() => _cache.Clear();
}
