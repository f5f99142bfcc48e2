using Dezar.Engine;
using Dezar.Platform.Ads;
using Dezar.Platform.Links;
using Dezar.Platform.Push;
using Dezar.Platform.Share;

namespace Dezar.Platform;

/// <summary>The platform's services as the game reaches them from its world: <c>World.Ads</c>, <c>World.Links</c>.</summary>
public static class WorldPlatformExtensions
{
    extension(World world)
    {
        /// <summary>The world's platform services; a world given none gets, on first use, services that do nothing.</summary>
        public PlatformServices Platform
        {
            get
            {
                var services = world.GetService<PlatformServices>();
                if (services != null)
                    return services;
                services = new PlatformServices();
                world.AddService(services);
                return services;
            }
        }

        public AdNetworks Ads => world.Platform.Ads;

        public LinkOpener Links => world.Platform.Links;

        public PushMessaging PushMessaging => world.Platform.PushMessaging;

        public IShareSheet? ShareSheet => world.Platform.ShareSheet;
    }
}
