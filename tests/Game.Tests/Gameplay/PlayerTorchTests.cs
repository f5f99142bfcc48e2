using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

/// <summary>The player's torch in the real game scene follows the store's chosen item and runs on its battery.</summary>
[Collection("Game")]
public sealed class PlayerTorchTests : IDisposable
{
    private readonly ContentTestWorld _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 3)]
    [InlineData(-4, 0)]
    public void TheTorchInTheHandIsTheChosenItemClampedToTheFourTorches(int? selected, int expected)
    {
        if (selected is int s)
            _host.World.Prefs.SetInt(GameConfiguration.SelectedItemKey, s);
        _host.World.LoadSceneNow("GamePlay");
        _host.Frames();

        var torch = _host.World.ActiveScene!.Find("PlayerObj/MainCameraObj")!.GetComponent<PlayerTorch>()!;
        Assert.Equal(4, torch.torches.Length);
        Assert.Equal(expected, torch.CurrentTorch);
        var light = torch.torchLight!;
        var settings = torch.torches[expected];
        Assert.Equal((LightKind.Spot, settings.Intensity, settings.Range, settings.SpotAngle), (light.Kind, light.Intensity, light.Range, light.SpotAngle));

        // A torch bought while playing is in the hand from the next frame.
        _host.World.Prefs.SetInt(GameConfiguration.SelectedItemKey, 1);
        _host.Frames();
        Assert.Equal(torch.torches[1].Range, light.Range);
    }

    [Fact]
    public void BetterTorchesReachFurtherAndShineBrighter()
    {
        _host.World.LoadSceneNow("GamePlay");
        _host.Frames();
        var torches = _host.World.ActiveScene!.Find("PlayerObj/MainCameraObj")!.GetComponent<PlayerTorch>()!.torches;

        var items = GameSetup.OpenContent().List("items")!;
        Assert.Equal(items.Select(i => i.Text("name")), torches.Select(t => t.Name));
        for (var i = 1; i < torches.Length; i++)
            Assert.True(torches[i].Range > torches[i - 1].Range && torches[i].Intensity > torches[i - 1].Intensity, torches[i].Name);
        // The beams' widths follow the store's "Beam" stats: the lantern widest, the lighthouse lamp narrowest.
        var byBeam = items.OrderByDescending(i => i.Find("stats")!.AsArray().Single(s => (string?)s!["name"] == "Beam")!["value"]!.GetValue<double>()).Select(i => i.Text("name"));
        Assert.Equal(byBeam, torches.OrderByDescending(t => t.SpotAngle).Select(t => t.Name));
    }

    private PlayerTorch LoadTorch(int selected)
    {
        _host.World.Prefs.SetInt(GameConfiguration.SelectedItemKey, selected);
        _host.World.LoadSceneNow("GamePlay");
        _host.Frames();
        return _host.World.ActiveScene!.Find("PlayerObj/MainCameraObj")!.GetComponent<PlayerTorch>()!;
    }

    /// <summary>Lets the objective panel stop game time, as it does 1.1 s after the level opens, then lets it run.</summary>
    private void RunGameTime()
    {
        RunSeconds(1.5f);
        _host.World.Clock.TimeScale = 1f;
    }

    private void RunSeconds(float seconds) => _host.Seconds(seconds);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheBatteryLastsItsTorchsSecondsThenTheTorchGoesOutAndChargesWhileOff(int selected)
    {
        var torch = LoadTorch(selected);
        var seconds = torch.torches[selected].BatterySeconds;
        RunGameTime();
        var charge = torch.Charge;
        RunSeconds(charge * seconds - 1f);
        Assert.True(torch.IsOn && torch.torchLight!.Enabled, $"the torch went out before its {seconds} s");
        Assert.InRange(torch.Charge, 0.001f, 0.05f);
        RunSeconds(2f);
        Assert.False(torch.IsOn);
        Assert.False(torch.torchLight!.Enabled);

        // Empty, it will not switch on until it has charged a little; then it charges full in its recharge time.
        torch.Toggle();
        Assert.False(torch.IsOn);
        RunSeconds(torch.RechargeSeconds * 0.5f);
        Assert.InRange(torch.Charge, 0.45f, 0.55f);
        RunSeconds(torch.RechargeSeconds * 0.5f + 0.1f);
        Assert.Equal(1f, torch.Charge);
        torch.Toggle();
        _host.Frames();
        Assert.True(torch.IsOn && torch.torchLight.Enabled);
        Assert.Equal(torch.torches[selected].Intensity, torch.torchLight.Intensity);
    }

    [Fact]
    public void AFullBatteryShinesSteadyAndALowOneFadesAndStutters()
    {
        static (float Mean, float Least) Over(float charge)
        {
            var (sum, least) = (0f, 1f);
            for (var i = 0; i < 1000; i++)
            {
                var k = PlayerTorch.BeamStrength(charge, 0.3f, 100 + i * 0.02);
                sum += k;
                least = Math.Min(least, k);
            }
            return (sum / 1000, least);
        }

        Assert.Equal((1f, 1f), Over(0.5f));
        var low = Over(0.2f);
        var lower = Over(0.05f);
        Assert.True(low.Mean < 0.95f && lower.Mean < low.Mean, $"means {low.Mean:0.00} and {lower.Mean:0.00}");
        // Near empty it all but dies now and then.
        Assert.True(lower.Least < 0.2f, $"the least strength near empty was {lower.Least:0.00}");
    }

    [Fact]
    public void TheTorchButtonSwitchesTheTorchAndItsBarShowsTheCharge()
    {
        var torch = LoadTorch(0);
        var all = new List<SceneObject>();
        _host.World.ActiveScene!.CollectObjects(all, includeInactive: true);
        var button = all.Single(o => o.Name == "torchBtn").GetComponent<Button>()!;
        var fill = all.Single(o => o.Name == "batteryFill").GetComponent<Image>()!;
        // The controls show once play starts.
        button.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        RunGameTime();
        RunSeconds(9f);
        Assert.True(button.Click());
        _host.Frames();
        Assert.False(torch.IsOn);
        Assert.Equal(torch.Charge, fill.FillAmount);
        Assert.InRange(fill.FillAmount, 0.85f, 0.95f);

        // The switch is kept: the next level starts with the torch as the player left it.
        Assert.Equal(0, _host.World.Prefs.GetInt(PlayerTorch.SwitchKey, 1));
        torch = LoadTorch(0);
        Assert.False(torch.IsOn);
        Assert.False(torch.torchLight!.Enabled);
    }

    [Fact]
    public void EachTorchsBatteryIsTwiceTheStoresBatteryStatInSeconds()
    {
        _host.World.LoadSceneNow("MainMenu");
        _host.Frames();
        var all = new List<SceneObject>();
        _host.World.ActiveScene!.CollectObjects(all, includeInactive: true);
        var store = all.Select(o => o.GetComponent<ItemSelectionManager>()).Single(c => c != null)!;
        var stats = store.itemsList.Select(i => i.itemsstats.Single(s => s.statName == "Battery").statValue).ToArray();
        _host.World.LoadSceneNow("GamePlay");
        _host.Frames();
        var torches = _host.World.ActiveScene!.Find("PlayerObj/MainCameraObj")!.GetComponent<PlayerTorch>()!.torches;
        Assert.Equal(stats.Select(s => 2 * s), torches.Select(t => t.BatterySeconds));
    }
}
