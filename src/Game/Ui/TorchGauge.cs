using Dezar.Engine;

namespace Dezar.Game.Ui;

/// <summary>
/// The torch's place on the interface: its button (the torch key presses it) switches the torch in the player's
/// hand, and its bar shows the battery: warm while the torch is on, grey while it charges, red when it runs low.
/// </summary>
public class TorchGauge : Component
{
    public Button? torchBtn;
    public Image? batteryFill;

    public Color OnColor = new(0.85f, 0.68f, 0.35f);
    public Color OffColor = new(0.35f, 0.35f, 0.38f);
    public Color LowColor = new(0.75f, 0.16f, 0.12f);

    private PlayerTorch? _torch;

    protected override void OnFirstFrame()
    {
        if (torchBtn.IsLive())
            torchBtn.AddListener(OnTorchBtnClick);
    }

    public void OnTorchBtnClick()
    {
        // No click sound: the one effects source would cut off a bell or a door that is sounding.
        Torch()?.Toggle();
    }

    protected override void OnFrame()
    {
        var torch = Torch();
        if (torch == null || !batteryFill.IsLive())
            return;
        batteryFill.FillAmount = torch.Charge;
        batteryFill.Color = torch.Charge < torch.LowCharge ? LowColor : torch.IsOn ? OnColor : OffColor;
    }

    private PlayerTorch? Torch() => _torch.IsLive() ? _torch : _torch = PlayerTorch.InHand();
}
