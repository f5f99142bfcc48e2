namespace Dezar.Engine;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    void SetText(string text);

    string GetText();
}

/// <summary>A clipboard of its own, for tests and headless runs.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private string _text = "";

    public void SetText(string text) => _text = text;

    public string GetText() => _text;
}
