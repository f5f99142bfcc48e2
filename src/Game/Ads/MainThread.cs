using Dezar.Engine;

namespace Dezar.Game.Ads;

/// <summary>
/// Ad networks call back on threads of their own. Every handler the ad components give a network goes through here:
/// it is posted to the world's main-thread dispatcher and runs in the next frame, only if its component still lives.
/// </summary>
internal static class MainThread
{
    public static Action Deliver(Component owner, Action handler)
    {
        var dispatcher = owner.World.Dispatcher;
        return () => dispatcher.Post(() =>
        {
            if (owner.IsLive())
                handler();
        });
    }

    public static Action<T> Deliver<T>(Component owner, Action<T> handler)
    {
        var dispatcher = owner.World.Dispatcher;
        return value => dispatcher.Post(() =>
        {
            if (owner.IsLive())
                handler(value);
        });
    }
}
