namespace Dezar.Platform.Share;

/// <summary>A request to send something with another application: what to do, the kind of content, and the text.</summary>
public sealed class ShareIntent
{
    public const string ACTION_SEND = "send";
    public const string EXTRA_TEXT = "text";

    private readonly Dictionary<string, string> _extras = new();

    public string Action { get; private set; } = "";

    public string Type { get; private set; } = "";

    public void setAction(string action) => Action = action;

    public void putExtra(string name, string value) => _extras[name] = value;

    public void setType(string type) => Type = type;

    public string? GetExtra(string name) => _extras.GetValueOrDefault(name);
}
