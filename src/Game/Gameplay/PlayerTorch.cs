using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>How one of the store's torches lights the way: the spot light's strength, reach, cone and colour.</summary>
public sealed class TorchSettings
{
    public string Name = "";

    public float Intensity = 1f;

    /// <summary>How far the beam reaches, in metres.</summary>
    public float Range = 10f;

    /// <summary>The beam's full angle, in degrees.</summary>
    public float SpotAngle = 50f;

    public Color Color = Color.White;
}

/// <summary>
/// The torch the player carries: shapes the camera's spot light after the store's item in "SelectedItem", clamped to
/// the scene's list of torches, so that nothing bought (or a value out of range) means the first, the candle lantern.
/// The selection is read every frame, so a purchase shows as soon as play resumes.
/// </summary>
public sealed class PlayerTorch : Behaviour
{
    public Light? torchLight;

    public TorchSettings[] torches = Array.Empty<TorchSettings>();

    private int _applied = -1;

    /// <summary>The index of the torch now in the player's hand, or −1 with no torches set.</summary>
    public int CurrentTorch => torches.Length == 0 ? -1 : Math.Clamp(World.Prefs.GetInt(GameConfiguration.SelectedItemKey, 0), 0, torches.Length - 1);

    protected override void OnEnabled() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var index = CurrentTorch;
        if (index < 0 || !torchLight.IsLive())
            return;
        if (index == _applied && torchLight.Kind == LightKind.Spot)
            return;
        var torch = torches[index];
        torchLight.Kind = LightKind.Spot;
        torchLight.Intensity = torch.Intensity;
        torchLight.Range = torch.Range;
        torchLight.SpotAngle = torch.SpotAngle;
        torchLight.Color = torch.Color;
        _applied = index;
    }
}
