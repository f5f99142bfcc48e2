using Dezar.Platform.Share;

namespace Dezar.Testing.Recording;

/// <summary>Keeps every intent it was handed, for tests.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<ShareIntent> Started { get; } = new();

    public void startActivity(ShareIntent intent) => Started.Add(intent);
}
