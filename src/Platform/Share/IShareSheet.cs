namespace Dezar.Platform.Share;

/// <summary>The platform's way of letting the player pick what to do with shared content.</summary>
public interface IShareSheet
{
    void startActivity(ShareIntent intent);
}
