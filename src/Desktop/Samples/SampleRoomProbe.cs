using System.Globalization;
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop.Samples;

/// <summary>Writes what happened in the sample room to the log: each press of its button, and at the end how far the player walked.</summary>
public sealed class SampleRoomProbe : Component
{
    public Button? Button;

    public Transform? Player;

    private Vector3 _last;
    private float _walked;
    private bool _reported;

    protected override void OnFirstFrame()
    {
        Button?.AddListener(OnButton);
        if (Player.IsLive())
            _last = Player!.Position;
    }

    protected override void OnFrame()
    {
        if (!Player.IsLive())
            return;
        var now = Player!.Position;
        var step = now - _last;
        _walked += new Vector2(step.X, step.Z).Length();
        _last = now;
    }

    protected override void OnDisabled()
    {
        if (_reported)
            return;
        _reported = true;
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"walked {_walked:0.0} m"));
    }

    private void OnButton() => Log.Write($"{Button!.Name} clicked");
}
