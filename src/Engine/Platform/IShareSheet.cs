namespace Dezar.Engine;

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

/// <summary>The platform's way of letting the player pick what to do with shared content.</summary>
public interface IShareSheet
{
    void startActivity(ShareIntent intent);
}

/// <summary>Keeps every intent it was handed, for tests.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<ShareIntent> Started { get; } = new();

    public void startActivity(ShareIntent intent) => Started.Add(intent);
}
