using Dezar.Engine;
using Dezar.Platform.Push;
using Dezar.Platform;

namespace Dezar.Game.Outreach;

/// <summary>Shows each push message that arrives while its scene is open on a toast: the title, then the body.</summary>
public class PushMessageToast : Component
{
    public Toast? toast;

    private Action<PushMessage>? _handler;

    protected override void OnEnabled()
    {
        _handler ??= Show;
        World.PushMessaging.AddMessageHandler(_handler);
    }

    protected override void OnDisabled()
    {
        if (_handler != null)
            World.PushMessaging.RemoveMessageHandler(_handler);
    }

    private void Show(PushMessage message)
    {
        if (toast.IsLive())
            toast.Show(message.Title + "\n" + message.Body);
    }
}
