using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop.Platform;

/// <summary>The window system's clipboard, through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);

    public string GetText() => Raylib.GetClipboardText_() ?? "";
}
