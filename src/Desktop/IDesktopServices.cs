using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>
/// The platform's services a launcher puts on the host's world (ads, links, share sheet, push messages): the host
/// makes the world and the window and knows none of them.
/// </summary>
public interface IDesktopServices : IDisposable
{
    /// <summary>The options of the world the host is about to make, with the services added.</summary>
    WorldOptions WithServices(WorldOptions options, DesktopRun run);

    /// <summary>A windowed run's world, before its first scene: services that show in the window attach here.</summary>
    void AttachWindow(World world);
}
