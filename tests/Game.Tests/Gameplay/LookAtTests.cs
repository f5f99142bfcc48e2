/*
 * Exercises what the player can aim at, pick up, swap and shoot. Playing starts a world with a
 * look-at that has Hammer and Key hand models; a test then either places props ahead of the eye
 * and runs a frame so that detection fills the detected fields, or calls Take, which fills them by
 * hand and skips aiming. Results are read from the crosshairs, buttons, hand models and bullet
 * count. Target adds an enemy at a measured distance for the shooting cases.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

[Collection("Game")]
public sealed class LookAtTests
{
    /// <summary>The player at (1, 0, 2) facing +Z; the eye is 1.6 m up.</summary>
    private static readonly Vector3 Eye = new(1, 1.6f, 2);

    private static GameTestWorld Playing()
    {
        var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddLookAt("Hammer", "Key");
        return w;
    }

    /// <summary>A 0.2 m cube whose near face is <paramref name="distance"/> ahead of the eye.</summary>
    private static SceneObject Ahead(GameTestWorld w, string name, string tag, float distance, int layer = 0) =>
        w.AddProp(name, tag, Eye + new Vector3(0, 0, distance + 0.1f), layer: layer, trigger: false);

    /// <summary>
    /// Does the pick-up without a ray: it writes the three detected fields and then calls
    /// ShowObjectOnScreen. Only a gun passes its tag on; other objects get the text "null", which
    /// is a string and not a null reference. The position of the object therefore does not matter.
    /// </summary>
    private static void Take(GameTestWorld w, SceneObject obj)
    {
        w.Look.detectedObjTag = obj.Tag == "Gun" ? "Gun" : "null";
        w.Look.detectedObjName = obj.Name;
        w.Look.detectedObj = obj;
        w.Look.ShowObjectOnScreen();
    }

    private static bool Shown(Button? b) => b!.SceneObject.ActiveSelf;

    /// <summary>
    /// The distances 4.9 and 5.1 bracket the reach, and the layer rows at 4.9 show that layers 1
    /// and 2 are not detected even within it.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0, true)]
    [InlineData(4.9f, 3, true)]
    [InlineData(5.1f, 0, false)]
    [InlineData(4.9f, 1, false)]
    [InlineData(4.9f, 2, false)]
    public void AKeyInReachOnLayers0Or3ShowsTheUsableCrosshairAndTheUseButton(float distance, int layer, bool usable)
    {
        using var w = Playing();
        var key = Ahead(w, "Key", "Key", distance, layer);
        w.Frames(1);

        Assert.Equal(usable, w.Look.usableCrossHair!.SceneObject.ActiveSelf);
        Assert.Equal(!usable, w.Look.crossHair!.SceneObject.ActiveSelf);
        Assert.Equal(usable, Shown(w.Ui.useBtn));
        Assert.Equal(usable ? key : null, w.Look.detectedObj);
        Assert.Equal(usable ? "Key" : "null", w.Look.detectedObjName);
    }

    [Fact]
    public void AWallInFrontOfAKeyHidesItAndAWallOnAnotherLayerDoesNot()
    {
        using var w = Playing();
        Ahead(w, "Key", "Key", 3f);
        // The wall is 1 m thick and centred 1.5 m ahead, so it fills 1.0 to 2.0 m, well before the
        // key's near face at 3 m.
        var wall = w.AddProp("Wall", "Untagged", Eye + new Vector3(0, 0, 1.5f), size: 1f, trigger: false);
        w.Frames(1);
        Assert.Null(w.Look.detectedObj);

        wall.Layer = 5;
        w.Frames(1);
        Assert.Equal("Key", w.Look.detectedObj!.Name);
    }

    /// <summary>
    /// Covers the aim passing from a gun to a key with no empty frame between. The detected object
    /// is already the key while the tag still says "Gun", so the use press follows the gun's path
    /// and leaves the key where it is. The second row already holds a gun and gets the warning
    /// instead of silence.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "You already have a gun! cant pick another!")]
    public void FromAGunStraightToAKeyTheUsePressStillLooksForAGun(bool gunHeld, string? warning)
    {
        using var w = Playing();
        if (gunHeld)
            w.Look.ShowGunObjOnScreen(2);
        var gun = Ahead(w, "Gun", "Gun", 2f);
        w.Frames(1);
        Assert.Equal("Gun", w.Look.detectedObjTag);
        // The gun leaves and the key takes its place before the next frame runs; a frame with
        // nothing in view between them would be a different case.
        gun.Transform.Position += new Vector3(0, 0, 50);
        var key = Ahead(w, "Key", "Key", 2f);
        w.Frames(1);
        Assert.Equal("Gun", w.Look.detectedObjTag);
        Assert.Same(key, w.Look.detectedObj);

        w.Ui.OnUseBtnClick();

        Assert.True(key.ActiveSelf);
        Assert.Null(w.Look.objectInHand);
        Assert.False(w.HandModel("Key")!.ActiveSelf);
        // A hidden warning counts as null, so text left over in the widget cannot satisfy the
        // check.
        Assert.Equal(warning, w.Ui.WarningTxt!.SceneObject.ActiveSelf ? w.Ui.WarningTxt.Value : null);
    }

    [Fact]
    public void TakingAKeyAndThenTheHammerKeepsOnlyTheHammer()
    {
        using var w = Playing();
        var key = w.AddProp("Key", "Key", new Vector3(-5, 0, 0));
        var hammer = w.AddProp("Hammer", "Hammer", new Vector3(-6, 0, 0));

        Take(w, key);
        Assert.True(w.HandModel("Key")!.ActiveSelf);
        Assert.Same(key, w.Look.objectInHand);
        Take(w, hammer);

        Assert.False(w.HandModel("Key")!.ActiveSelf);
        Assert.True(w.HandModel("Hammer")!.ActiveSelf);
        Assert.Same(w.HandModel("Hammer"), w.Look.activeObject);
        Assert.Same(hammer, w.Look.objectInHand);
        Assert.False(key.ActiveSelf);
        Assert.False(hammer.ActiveSelf);
        Assert.False(Shown(w.Look.ShootBtn));
    }

    [Fact]
    public void AGunTakenWithTheHammerInHandAndTheChangeButtonBackAndForth()
    {
        using var w = Playing();
        Take(w, w.AddProp("Hammer", "Hammer", new Vector3(-6, 0, 0)));
        // The prop's name, ShotGun, goes with the second entry of GunsObj, while its tag is what
        // makes Take treat it as a gun.
        var worldGun = w.AddProp("ShotGun", "Gun", new Vector3(-7, 0, 0));
        var hammer = w.HandModel("Hammer")!;
        var gun = w.Look.GunsObj[1];

        Take(w, worldGun);
        Assert.True(gun.ActiveSelf);
        Assert.False(hammer.ActiveSelf);
        Assert.True(Shown(w.Look.ShootBtn));
        Assert.False(worldGun.ActiveSelf);
        // The hammer stays recorded as objectInHand while the gun is on screen, and the change
        // button brings it back below.
        Assert.Equal("Hammer", w.Look.objectInHand!.Name);

        Assert.True(w.Look.ChangeBtn!.Click());
        Assert.True(hammer.ActiveSelf);
        Assert.False(gun.ActiveSelf);
        Assert.False(Shown(w.Look.ShootBtn));
        Assert.Equal("btn_click", w.EffectsPlayed.Last());

        w.Look.ChangeBtn.Click();
        Assert.True(gun.ActiveSelf);
        Assert.False(hammer.ActiveSelf);
        Assert.True(Shown(w.Look.ShootBtn));
    }

    /// <summary>A called witch on the floor ahead, the near side of its body <paramref name="distance"/> from the eye.</summary>
    private static EnemyAiController Target(GameTestWorld w, float distance)
    {
        w.AddNavFloor();
        var template = w.AddEnemyTemplate(EnemyType.witch);
        var radius = template.GetComponent<CapsuleCollider>()!.Radius;
        // The body's centre lies one radius beyond the wanted distance: for 19 m it is 19 plus the
        // radius away, so the near side of the capsule is at exactly 19 m.
        var at = new Vector3(Eye.X, 0, Eye.Z + distance + radius);
        return w.SpawnEnemy(0, at, w.Scene.CreateObject("Spot").At(at));
    }

    /// <summary>
    /// The distances 19 and 21 bracket the gun's range. Gun numbers start at 1 and effect indexes
    /// at 0, so gun 2 lights effect 1 on a hit. In the rows that miss, both effects must stay off,
    /// whichever index is given.
    /// </summary>
    [Theory]
    [InlineData(1, 19f, true, 0)]
    [InlineData(2, 19f, true, 1)]
    [InlineData(1, 21f, false, 0)]
    [InlineData(2, 21f, false, 0)]
    public void AShotStunsAnEnemyInRangeWithTheGunIndexAndCountsEvenWhenItMisses(int gunNumber, float distance, bool hits, int effect)
    {
        using var w = Playing();
        var ai = Target(w, distance);
        w.Look.ShowGunObjOnScreen(gunNumber);
        w.Played.Clear();

        Assert.True(w.Look.ShootBtn!.Click());
        Assert.True(w.Look.currentGun!.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(w.Look.currentGun.GetComponent<Animator>()!.GetBool("CanShoot"));
        w.Frames(1);

        // The count drops from 20 to 19 in the rows that miss as well, because the shot itself is
        // what is counted.
        Assert.Equal(19, w.Look.CurrentBullets);
        Assert.Equal(hits, ai.isStun);
        Assert.Equal(hits, w.EffectsPlayed.Contains("AI_hurt"));
        Assert.Equal(hits, ai.DamageEffect[effect].ActiveSelf);
        Assert.False(ai.DamageEffect[1 - effect].ActiveSelf);
        w.Seconds(1f);
        Assert.False(ai.DamageEffect[effect].ActiveSelf);
        Assert.False(w.Look.currentGun.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheGunFiresOnceEvery10SecondsAndIsGone10SecondsAfterIts20thShot()
    {
        using var w = Playing();
        w.Look.ShowGunObjOnScreen(1);
        var gun = w.Look.GunsObj[0];

        // Each pass fires, tries again after 5 s without effect, and waits on to 9.96 s; the two
        // extra frames carry it past the 10 s wait. The last pass leaves those frames out, so the
        // gun can be seen just before it goes and just after.
        for (var shot = 1; shot <= 20; shot++)
        {
            w.Look.ShootEnemy();
            Assert.Equal(20 - shot, w.Look.CurrentBullets);
            w.Seconds(5f);
            w.Look.ShootEnemy();
            Assert.Equal(20 - shot, w.Look.CurrentBullets);
            w.Seconds(4.96f);
            if (shot < 20)
                w.Frames(2);
        }
        Assert.True(gun.ActiveSelf);
        Assert.True(w.Look.HasGun);
        w.Frames(2);
        Assert.False(gun.ActiveSelf);
        Assert.False(w.Look.HasGun);
        Assert.Null(w.Look.currentGun);
        // The button stays until the next ordinary pick-up; pressing it does nothing.
        Assert.True(Shown(w.Look.ShootBtn));
        w.Look.ShootEnemy();
        // The count is back at 20 once the gun is gone, and a press without a gun does not lower
        // it.
        Assert.Equal(20, w.Look.CurrentBullets);

        w.Look.ShowGunObjOnScreen(2);
        w.Look.ShootEnemy();
        Assert.Equal(19, w.Look.CurrentBullets);
    }
}
