using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

/// <summary>A key spins on the spot; the look-at must keep finding it while the aim rests near its edge.</summary>
[Collection("Game")]
public sealed class PickupVolumeTests
{
    [Theory]
    [InlineData(0.12f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void AimingBesideASpinningKeyFindsItOnEveryFrameOrOnNone(float sideways, bool found)
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddLookAt("HallKey");
        var eye = w.Player.Transform.Position + new Vector3(0, 1.6f, 0);
        // A thin key, as long as the template's and a hair thick: edge-on to the view it is all but gone.
        var key = w.AddProp("HallKey", "Key", eye + new Vector3(sideways, 0, 2.5f));
        key.GetComponent<BoxCollider>()!.Size = new Vector3(0.45f, 0.05f, 0.05f);
        key.AddComponent<ItemRotationScript>().speed = 60;

        var frames = 0;
        var hits = 0;
        for (var i = 0; i < 300; i++)
        {
            w.Frames(1);
            frames++;
            if (ReferenceEquals(w.Look.detectedObj, key))
                hits++;
        }

        Assert.Equal(found ? frames : 0, hits);
    }

    [Fact]
    public void AWallInFrontOfTheKeyStillHidesIt()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddLookAt("HallKey");
        var eye = w.Player.Transform.Position + new Vector3(0, 1.6f, 0);
        w.AddProp("HallKey", "Key", eye + new Vector3(0.15f, 0, 3f));
        var wall = w.AddProp("Wall", "Untagged", eye + new Vector3(0, 0, 1.5f), trigger: false);
        wall.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 3f, 0.2f);
        w.Frames(2);

        Assert.Null(w.Look.detectedObj);
    }
}
