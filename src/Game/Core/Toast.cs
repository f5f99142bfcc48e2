using Dezar.Engine;

namespace Dezar.Game.Core;

/// <summary>
/// A short message in a small box that goes away by itself: "Invitation copied", a key taken, a message that
/// arrived. A newer message replaces the one on show and starts the time again. It also shows what the platform
/// tells the player (a page that could not be opened, a copied invitation) unless told not to.
/// </summary>
public class Toast : Behaviour
{
    /// <summary>The box that appears; kept inactive while nothing is on show.</summary>
    public SceneObject? panel;

    public Text? message;

    /// <summary>Seconds a message stays, counted on the real clock so that a paused game does not keep it forever.</summary>
    public float showSeconds = 3f;

    public bool showNotices = true;

    private float _remaining;
    private Action<string>? _noticeHandler;

    /// <summary>What is on show, or empty.</summary>
    public string Current => _remaining > 0f && message.IsLive() ? message.Value : "";

    protected override void OnEnabled()
    {
        if (!showNotices)
            return;
        _noticeHandler ??= Show;
        World.Services.NoticePosted += _noticeHandler;
    }

    protected override void OnDisabled()
    {
        if (_noticeHandler != null)
            World.Services.NoticePosted -= _noticeHandler;
    }

    public void Show(string text)
    {
        if (message.IsLive())
            message.Value = text;
        if (panel.IsLive())
            panel.SetActive(true);
        _remaining = showSeconds;
        Log.Write($"toast: {text.ReplaceLineEndings(" ")}");
    }

    public void Hide()
    {
        _remaining = 0f;
        if (panel.IsLive())
            panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_remaining <= 0f)
            return;
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0f)
            Hide();
    }
}
