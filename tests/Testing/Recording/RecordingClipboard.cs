using Dezar.Engine;

namespace Dezar.Testing.Recording;

/// <summary>A clipboard of its own, for tests.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private string _text = "";

    public void SetText(string text) => _text = text;

    public string GetText() => _text;
}
