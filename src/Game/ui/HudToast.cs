using Dezar.Engine;

namespace Dezar.Game;

/// <summary>A short line that names what just happened ("Hall key taken") and fades after a moment.</summary>
public class HudToast : Component
{
    public Text? label;

    /// <summary>Seconds of game time the line stays, the last of them fading.</summary>
    public float duration = 2.2f;

    private float _left;
    private Color _color = Color.White;

    public string Current => label.IsLive() && label.SceneObject.ActiveSelf ? label.Value : "";


    public void Show(string text)
    {
        if (!label.IsLive())
            return;
        if (_left <= 0f)
            _color = label.Color.A > 0f ? label.Color : _color;
        label.Value = text;
        label.Color = _color;
        label.SceneObject.SetActive(true);
        _left = duration;
    }

    protected override void OnFrame()
    {
        if (_left <= 0f || !label.IsLive())
            return;
        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            label.SceneObject.SetActive(false);
            label.Color = _color;
            return;
        }
        var fade = Math.Clamp(_left / 0.6f, 0f, 1f);
        label.Color = new Color(_color.R, _color.G, _color.B, _color.A * fade);
    }
}
