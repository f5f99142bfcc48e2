namespace Dezar.Engine.Core;

/// <summary>The clipboard of a world that was given none: it holds nothing, and the log says what was dropped.</summary>
internal sealed class NoClipboard : IClipboard
{
    private readonly Log _log;

    public NoClipboard(Log log) => _log = log;

    public void SetText(string text) => _log.Write($"clipboard: there is none here; {text.Length} characters were not copied");

    public string GetText() => "";
}
