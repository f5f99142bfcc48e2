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

    public WorldOptions WithServices(WorldOptions options, DesktopRun run)
    {
        _push = new LocalPushMessaging(run.DataFolder, run.Log);
        var platform = new PlatformServices(
            ads: HouseAdBackend.Create(run.DataFolder, run.Log, run.Options.Ads, run.Unattended, HouseAdPitch.From(run.Content)),
            urls: new SystemUrlOpener(),
            push: _push);
        return options with { WorldServices = [.. options.WorldServices, platform] };
    }

    public void AttachWindow(World world) => world.Platform.ShareSheet = new DesktopShareSheet(world);

    public void Dispose() => _push?.Dispose();
}
