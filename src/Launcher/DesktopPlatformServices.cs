using Dezar.Desktop;
using Dezar.Engine;
using Dezar.Game;
using Dezar.Platform;
using Dezar.Platform.Desktop;

namespace Dezar.Launcher;

/// <summary>The desktop's platform services for the game: house ads of its levels and torches as its content lists them, links through
/// the system, push messages kept in the data folder, and in a window the share sheet.</summary>
internal sealed class DesktopPlatformServices : IDesktopServices
{
    private LocalPushMessaging? _push;
    private SystemUrlOpener? _urls;

    public WorldOptions WithServices(WorldOptions options, DesktopRun run)
    {
        _push = new LocalPushMessaging(run.DataFolder, run.Log);
        _urls = new SystemUrlOpener();
        var platform = new PlatformServices(
            ads: HouseAdBackend.Create(run.DataFolder, run.Log, run.Options.Ads, run.Unattended, HouseAdPitch.From(run.Content)),
            urls: _urls,
            push: _push);
        return options with { WorldServices = [.. options.WorldServices, platform] };
    }

    public void AttachWindow(World world) => world.Platform.ShareSheet = new DesktopShareSheet(world);

    /// <summary>Ends the inbox's worker and the link openers still running: nothing of the game outlives it.</summary>
    public void Dispose()
    {
        _push?.Dispose();
        _urls?.Dispose();
    }
}
