/*
 * Lets an enemy come at a player who does not turn round and checks the warning, the view of her
 * after a blow and the name on the game-over panel. Build wires an EnemyPresence to the camera, a
 * whisper source and three screen-edge images, and a HudPresenter to the panel's title. The tests
 * then run until the player is dead and compare the presence's counters with the blows the enemy
 * dealt.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Enemies;

/// <summary>
/// Scripted chases from behind: the player stands still facing +Z while the enemy, called to a bell behind them,
/// finds them and strikes until they die. She must announce herself before her first blow, be on screen within
/// 0.5 s of every blow, and be named by the game-over panel.
/// </summary>
[Collection("Game")]
public sealed class EnemyPresenceTests
{
    /// <summary>
    /// The enemy's starting point and the bell are both worked out from this spot.
    /// </summary>
    private static readonly Vector3 Stand = new(0, 0, 5);

    private sealed class Chase
    {
        public required GameTestWorld World;
        public required EnemyPresence Presence;
        public required Text Title;
    }

    private static Chase Build(EnemyType type)
    {
        var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddBodyVolume();
        w.AddNavFloor();
        w.AddEnemyTemplate(type);
        var look = w.AddLookAt();
        w.Mover.CameraTransform = look.Transform;
        // Puts the listener on the player, so the spatial whisper is heard from where the player
        // stands.
        w.Player.SceneObject.AddComponent<AudioListener>();

        var root = w.Scene.CreateObject("EnemyPresence");
        var presence = root.AddComponent<EnemyPresence>();
        presence.view = look.GetComponent<Camera>();
        presence.presenceSource = w.Scene.CreateObject("Whisper", root.Transform).AddComponent<AudioSource>();
        presence.presenceSource.Spatial = true;
        // 2205 samples at 22050 Hz make a clip of 0.1 s; its name is what the test looks for.
        presence.presenceClip = new AudioClip("ghost_whisper", new float[2205], 22050);
        presence.edgeLeft = GameTestWorld.Widget<Image>(w.Scene, w.Ui.SceneObject, "EdgeLeft", active: false);
        presence.edgeRight = GameTestWorld.Widget<Image>(w.Scene, w.Ui.SceneObject, "EdgeRight", active: false);
        presence.edgeBehind = GameTestWorld.Widget<Image>(w.Scene, w.Ui.SceneObject, "EdgeBehind", active: false);

        var hud = w.Ui.SceneObject.AddComponent<HudPresenter>();
        hud.ui = w.Ui;
        var title = GameTestWorld.Widget<Text>(w.Scene, w.Ui.GameOverPanel!, "Title");
        // The witch's ending expects this same text, while the child and the trap expect others,
        // so those cases show that the title is really rewritten.
        title.Value = "The Dezar caught you";
        hud.gameOverTitle = title;
        w.PlacePlayer(Stand);
        w.Frames(1);
        return new Chase { World = w, Presence = presence, Title = title };
    }

    /// <summary>
    /// Bearings of 100 degrees and more, to either side, keep her starting point behind the
    /// player's shoulders.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.witch, 180f)]
    [InlineData(EnemyType.witch, 140f)]
    [InlineData(EnemyType.witch, -120f)]
    [InlineData(EnemyType.child, 180f)]
    [InlineData(EnemyType.child, 100f)]
    [InlineData(EnemyType.child, -150f)]
    public void AnEnemyFromBehindAnnouncesHerselfIsSeenAfterEveryBlowAndIsNamedAtTheEnd(EnemyType type, float bearing)
    {
        var chase = Build(type);
        using var w = chase.World;
        var presence = chase.Presence;
        // She comes from 9 m away on that bearing from the player's forward, towards a bell 3 m behind the player.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * MathF.PI / 180f);
        // At 180 degrees the offset (0, 0, 9) turns into (0, 0, -9), so she starts at (0, 0, -4)
        // and the bell stands at (0, 0, 2). A positive bearing below 180 puts her on the +X side.
        var from = Stand + Vector3.Transform(new Vector3(0, 0, 9), turn);
        var bell = w.AddProp("Bell", "Trap", Stand + Vector3.Transform(new Vector3(0, 0, 3), turn));
        var ai = w.SpawnEnemy(0, from, bell);

        var announcedBeforeFirstBlow = false;
        w.RunUntil(() =>
        {
            // Overwritten until the first blow and left alone afterwards, so it keeps the last
            // state seen before she struck.
            if (ai.BlowsDealt == 0)
                announcedBeforeFirstBlow = presence.Announcements > 0;
            return !w.Player.SceneObject.ActiveInHierarchy || w.Manager.GetPlayerHealth() == 0;
        }, 40f);
        // Gives the fourth blow time to be followed by the view as well, and the hold on the
        // player's look time to end.
        w.Seconds(2.5f);

        Assert.True(announcedBeforeFirstBlow, "she struck before she announced herself");
        Assert.Contains(w.Played, p => p is ("Whisper", "ghost_whisper"));
        // At 30 health a blow, four take the player from 100 through 70, 40 and 10 to 0.
        Assert.Equal(4, ai.BlowsDealt);
        Assert.Equal(ai.BlowsDealt, presence.BlowsFollowed);
        // Together with the line before, this means that each blow was followed and that she was
        // on screen in time after it.
        Assert.Equal(presence.BlowsFollowed, presence.BlowsSeenInTime);
        Assert.False(w.Mover.LookHeld);
        Assert.Equal(type == EnemyType.child ? "The child caught you" : "The Dezar caught you", chase.Title.Value);
    }

    [Fact]
    public void ATrapThatEndsThePlayerIsNamedAsATrap()
    {
        var chase = Build(EnemyType.witch);
        using var w = chase.World;
        var events = w.AddEventController(100);
        // The player is put right on the bell and no enemy is spawned, so the trap is what ends
        // the game and what the title has to name.
        w.AddProp("Bell", "Trap", new Vector3(8, 0, 5), size: 1f);

        w.PlacePlayer(new Vector3(8, 0, 5));
        w.Frames(2);

        Assert.Equal(0, w.Manager.GetPlayerHealth());
        Assert.Equal("A trap got you", chase.Title.Value);
        Assert.NotNull(events);
    }
}
