/*
 * Loads the GamePlay scene and checks that the torch on the player's camera matches the selected
 * item in the preferences and that the torches agree with the store's item list. The preference
 * has to be written before the scene loads for the starting torch, and frames must run before the
 * light is read. Later changes are picked up while playing.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

/// <summary>The player's torch in the real game scene follows the store's chosen item.</summary>
[Collection("Game")]
public sealed class PlayerTorchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one gets its own host, and
    /// Dispose releases it.
    /// </summary>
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
        // The null row leaves the preference unwritten, which must give torch 0 just as a stored 0
        // does.
        if (selected is int s)
            _host.World.Prefs.SetInt(GameConfiguration.SelectedItemKey, s);
        _host.World.LoadSceneNow("GamePlay");
        _host.Frames();

        var torch = _host.World.ActiveScene!.Find("PlayerObj/MainCameraObj")!.GetComponent<PlayerTorch>()!;
        Assert.Equal(4, torch.torches.Length);
        // With four torches the index is limited to 0 to 3, so 9 gives 3 and -4 gives 0.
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
        // The selected number is used as an index into the torches, so their names must come in
        // the same order as the store's items.
        Assert.Equal(items.Select(i => i.Text("name")), torches.Select(t => t.Name));
        for (var i = 1; i < torches.Length; i++)
            Assert.True(torches[i].Range > torches[i - 1].Range && torches[i].Intensity > torches[i - 1].Intensity, torches[i].Name);
        // The beams' widths follow the store's "Beam" stats: the lantern widest, the lighthouse lamp narrowest.
        var byBeam = items.OrderByDescending(i => i.Find("stats")!.AsArray().Single(s => (string?)s!["name"] == "Beam")!["value"]!.GetValue<double>()).Select(i => i.Text("name"));
        Assert.Equal(byBeam, torches.OrderByDescending(t => t.SpotAngle).Select(t => t.Name));
    }
}
