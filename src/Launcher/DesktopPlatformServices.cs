using Dezar.Desktop;
using Dezar.Desktop.Ads;
using Dezar.Desktop.Platform;
using Dezar.Engine;

namespace Dezar.Launcher;

/// <summary>The desktop's platform services: links through the system, house ads, push messages kept in the data
/// folder, and in a window the share sheet.</summary>
internal sealed class DesktopPlatformServices : IDesktopServices
{
    private LocalPushMessaging? _push;

    public WorldOptions WithServices(WorldOptions options, DesktopRun run)
    {
        _push = new LocalPushMessaging(run.DataFolder, run.Log);
        return options with
        {
            Platform = new DesktopPlatform(),
            PushMessaging = _push,
            Ads = HouseAdBackend.CreateNetworks(run.DataFolder, run.Log, run.Options.Ads, run.Unattended),
        };
    }

    public void AttachWindow(World world) => world.Services.ShareSheet = new DesktopShareSheet(world);

    public void Dispose() => _push?.Dispose();
}
