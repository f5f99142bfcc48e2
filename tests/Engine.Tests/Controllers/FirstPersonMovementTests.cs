/*
 * Drives a first-person controller with simulated input in a small scene and checks where it ends
 * up. The tests set keys or a scripted move vector, run a number of frames, then read the
 * transform, the distance walked and the last move. Input stays as set until a test changes it, so
 * one setting steers all the frames that follow.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Controllers;

public class FirstPersonMovementTests
{
    private static (SceneTestWorld T, FirstPersonController Controller) Player()
    {
        var t = new SceneTestWorld();
        var body = t.Create("Player");
        var controller = body.AddComponent<FirstPersonController>();
        return (t, controller);
    }

    /// <summary>
    /// Each row covers 3 units in 50 frames, whatever the direction. With W and D together the
    /// share per axis is 3/√2 = 2.1213, so a diagonal is no faster than a straight walk. A yaw of
    /// 90 turns forward from +Z to +X.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 0f, 0f, 3f)]
    [InlineData(new[] { Key.Up }, 90f, 0f, 3f, 0f)]
    [InlineData(new[] { Key.S }, 0f, 0f, 0f, -3f)]
    [InlineData(new[] { Key.A }, 0f, 0f, -3f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0f, 0f, 2.1213f, 2.1213f)]
    [InlineData(new Key[0], 0f, 1f, 3f, 0f)]
    public void WalksAlongTheHeadingAtItsSpeed(Key[] keys, float yaw, float scriptedRight, float x, float z)
    {
        var (t, controller) = Player();
        controller.Transform.RotateAboutWorldUp(yaw);
        foreach (var key in keys)
            t.World.Input.SetKey(key, true);
        t.World.Input.ScriptedMove = new Vector2(scriptedRight, 0f);
        t.Frames(50);
        var p = controller.Transform.Position;
        Assert.Equal(x, p.X, 2);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(z, p.Z, 2);
        Assert.Equal(3f, controller.DistanceWalked, 2);
    }

    [Fact]
    public void AWallStopsTheWalkAndDisablingFreezesAtOnce()
    {
        var (t, controller) = Player();
        var wall = t.Create("Wall");
        wall.Transform.Position = new Vector3(0, 1, 2);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.2f);
        t.World.Input.ScriptedMove = new Vector2(0f, 1f);
        t.Frames(100);
        var stopped = controller.Transform.Position.Z;
        // The wall is centred at z = 2 and 0.2 deep, so its near face is at 1.9 and the body must
        // halt one radius before it, give or take 0.01.
        Assert.InRange(stopped, 1.4f, 1.9f - controller.Radius + 0.01f);
        // Distance counts ground really covered: 100 free frames would give about 6.
        Assert.True(controller.DistanceWalked < 2f);

        t.World.Input.ScriptedMove = new Vector2(0f, -1f);
        t.Frames(10);
        var at = controller.Transform.Position;
        controller.Enabled = false;
        t.Frames(10);
        Assert.Equal(at, controller.Transform.Position);
        Assert.Equal(Vector2.Zero, controller.LastMove);
        Assert.Equal(Vector3.Zero, controller.LastDisplacement);

        // Input is cleared before enabling again, or the controller would walk on and hide any
        // movement left over from before.
        t.World.Input.ScriptedMove = Vector2.Zero;
        controller.Enabled = true;
        t.Frames(5);
        Assert.Equal(at, controller.Transform.Position);
    }
}
