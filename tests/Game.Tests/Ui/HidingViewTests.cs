/*
 * Plays one hiding from start to end and checks what HidingView does to its frame object and to
 * the hide-out camera. The camera's rotation is stored before hiding, because the view turns that
 * same transform and must restore it on leaving.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Ui;

[Collection("Game")]
public sealed class HidingViewTests
{
    [Fact]
    public void HidingFramesTheViewLetsThePlayerLookALittleAndLeavingPutsTheCameraBack()
    {
        using var w = new GameTestWorld().Start();
        w.PlayFromStart();
        var frame = w.Scene.CreateObject("HideFrame", w.Ui.SceneObject.Transform);
        frame.SetActive(false);
        var view = w.Ui.SceneObject.AddComponent<HidingView>();
        view.frame = frame;
        var camera = w.HideOutCamera.Transform;
        var rotation = camera.LocalRotation;

        w.Manager.ShowHideButton(true, w.HideOutCamera);
        w.Manager.HidePlayer();
        w.Frames(1);
        Assert.True(frame.ActiveSelf);

        // Three seconds of holding the key is enough to reach the yaw limit, so Look.X must stop
        // at maxYaw rather than keep growing.
        w.World.Input.SetKey(Key.D, true);
        w.Seconds(3f);
        w.World.Input.SetKey(Key.D, false);
        w.Frames(1);
        Assert.Equal(view.maxYaw, view.Look.X, 3);
        Assert.NotEqual(rotation, camera.LocalRotation);

        w.Manager.UnHidePlayer();
        w.Frames(1);
        Assert.False(frame.ActiveSelf);
        Assert.Equal(rotation, camera.LocalRotation);
    }
}
