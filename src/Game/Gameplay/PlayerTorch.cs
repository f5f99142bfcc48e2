using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>How one of the store's torches lights the way: the spot light's strength, reach, cone and colour, and how long its battery lasts.</summary>
public sealed class TorchSettings
{
    public string Name = "";

    public float Intensity = 1f;

    /// <summary>How far the beam reaches, in metres.</summary>
    public float Range = 10f;

    /// <summary>The beam's full angle, in degrees.</summary>
    public float SpotAngle = 50f;

    public Color Color = Color.White;

    /// <summary>Seconds of light a full battery gives (the store's "Battery" stat).</summary>
    public float BatterySeconds = 90f;
}

/// <summary>
/// The torch the player carries: shapes the camera's spot light after the store's item in "SelectedItem", clamped to
/// the scene's list of torches, so that nothing bought (or a value out of range) means the first, the candle lantern.
/// The selection is read every frame, so a purchase shows as soon as play resumes.
/// Its battery drains while it is on and charges while it is off; the beam dims and stutters as the charge runs low
/// and goes out when it is empty, so light is something the player spends.
/// </summary>
public sealed class PlayerTorch : Behaviour
{
    /// <summary>The preferences key of the torch's switch: 1 on (also when never stored), 0 off. The torch stays as
    /// the player left it from one level to the next.</summary>
    public const string SwitchKey = "TorchOn";

    public Light? torchLight;

    public TorchSettings[] torches = Array.Empty<TorchSettings>();

    /// <summary>Seconds an empty battery takes to charge full while the torch is off.</summary>
    public float RechargeSeconds = 45f;

    /// <summary>Below this share of its charge the beam fades and flickers.</summary>
    public float LowCharge = 0.3f;

    /// <summary>The least charge the torch switches on with: an empty battery must rest a moment first.</summary>
    public float MinimumToSwitchOn = 0.03f;

    private int _applied = -1;
    private bool _switchRead;

    /// <summary>The torch is on; it starts as the player last left it, with a full battery.</summary>
    public bool IsOn { get; private set; } = true;

    /// <summary>The battery's charge, 0 (empty) to 1 (full).</summary>
    public float Charge { get; private set; } = 1f;

    /// <summary>The torch on the player's camera, if there is one.</summary>
    public static PlayerTorch? InHand() =>
        CameraRayDetection.instance.IsLive() ? CameraRayDetection.instance.GetComponent<PlayerTorch>() : null;

    /// <summary>The index of the torch now in the player's hand, or −1 with no torches set.</summary>
    public int CurrentTorch => torches.Length == 0 ? -1 : Math.Clamp(World.Prefs.GetInt(GameConfiguration.SelectedItemKey, 0), 0, torches.Length - 1);

    /// <summary>The torch key: switches the torch off, or on again when the battery holds enough.</summary>
    public void Toggle()
    {
        ReadSwitch();
        if (IsOn)
            IsOn = false;
        else if (Charge >= MinimumToSwitchOn)
            IsOn = true;
        World.Prefs.SetInt(SwitchKey, IsOn ? 1 : 0);
        Apply(0f);
    }

    private void ReadSwitch()
    {
        if (_switchRead)
            return;
        _switchRead = true;
        IsOn = World.Prefs.GetInt(SwitchKey, 1) != 0;
    }

    /// <summary>
    /// The beam's strength for a charge at a moment: full down to <paramref name="low"/>, then fading to a third and
    /// stuttering more the emptier it gets; the stutter is a fixed function of time, so runs with a fixed step repeat.
    /// </summary>
    public static float BeamStrength(float charge, float low, double time)
    {
        if (charge >= low)
            return 1f;
        var emptiness = 1f - Math.Clamp(charge / low, 0f, 1f);
        var t = (float)(time % 1000.0);
        var shimmer = 0.5f * MathF.Sin(t * 31f) * MathF.Sin(t * 17.3f);
        // Now and then the bulb all but dies for a moment.
        var dropout = MathF.Sin(t * 2.9f) * MathF.Sin(t * 7.1f) > 0.75f - 0.5f * emptiness ? 0.25f : 1f;
        var fade = 1f - 0.65f * emptiness;
        return Math.Clamp(fade * (1f + shimmer * emptiness) * dropout, 0f, 1f);
    }

    protected override void OnEnabled() => Apply(0f);

    protected override void OnFrame() => Apply(Time.DeltaTime);

    private void Apply(float dt)
    {
        ReadSwitch();
        var index = CurrentTorch;
        if (index < 0 || !torchLight.IsLive())
            return;
        var torch = torches[index];
        if (IsOn)
        {
            Charge = Math.Max(0f, Charge - dt / Math.Max(torch.BatterySeconds, 1f));
            if (Charge <= 0f)
                IsOn = false;
        }
        else
            Charge = Math.Min(1f, Charge + dt / Math.Max(RechargeSeconds, 1f));

        if (torchLight.Enabled != IsOn)
            torchLight.Enabled = IsOn;
        if (index != _applied || torchLight.Kind != LightKind.Spot)
        {
            torchLight.Kind = LightKind.Spot;
            torchLight.Range = torch.Range;
            torchLight.SpotAngle = torch.SpotAngle;
            torchLight.Color = torch.Color;
            _applied = index;
        }
        torchLight.Intensity = torch.Intensity * BeamStrength(Charge, LowCharge, Time.Time);
    }
}
