/*
 * Plays short scripts of words such as "gun key door" against a small hand-built room and checks
 * the player's hand after each word. Build makes the world and its props, Step turns one word into
 * calls on the look component, the interface or the player's position, and the theory reads the
 * outcome from the look component. The steps share one world, so their order within a sequence is
 * the thing being tested.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

/// <summary>
/// Sequences of taking, changing, using and hiding: after every step a player who owns a gun holds something — the
/// gun with its shoot button, or a held object with the change button to swap back — never an empty hand.
/// </summary>
[Collection("Game")]
public sealed class HandKeepingTests
{
    /// <summary>
    /// Bundles the world with the props a step needs; the keys of Things are the same words the
    /// sequences use.
    /// </summary>
    private sealed class Room
    {
        public required GameTestWorld World;
        public required SceneObject Door;
        public required SceneObject Boards;
        public required Dictionary<string, SceneObject> Things;
    }

    /// <summary>
    /// Play must have started before the components and props are added. The props stand well
    /// apart, so placing the player at one does not touch another.
    /// </summary>
    private static Room Build()
    {
        var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddEventController(0);
        w.AddLookAt("HallKey", "Hammer");
        var things = new Dictionary<string, SceneObject>
        {
            ["gun"] = w.AddProp("Gun", "Gun", new Vector3(-10, 0, -5)),
            ["key"] = w.AddProp("HallKey", "Key", new Vector3(-11, 0, -5)),
            ["hammer"] = w.AddProp("Hammer", "Hammer", new Vector3(-12, 0, -5)),
        };
        var door = w.AddProp("HallDoor", "Door", new Vector3(6, 0, 6), size: 1f);
        door.AddComponent<Animator>().Enabled = false;
        door.AddComponent<DoorController>().KeyForThisDoor = things["key"];
        var boards = w.AddProp("Boards", "Woods", new Vector3(-6, 0, 6), size: 1f);
        return new Room { World = w, Door = door, Boards = boards, Things = things };
    }

    private static void Step(Room room, string step)
    {
        var w = room.World;
        var look = w.Look;
        switch (step)
        {
            case "gun" or "key" or "hammer":
                var obj = room.Things[step];
                // Anything but a gun is given the text "null" as its tag, not a null reference;
                // the object itself is then identified by name and reference.
                look.detectedObjTag = obj.Tag == "Gun" ? "Gun" : "null";
                look.detectedObjName = obj.Name;
                look.detectedObj = obj;
                look.ShowObjectOnScreen();
                break;
            case "change":
                look.OnChangeBtnClick();
                break;
            case "door" or "boards":
                w.PlacePlayer((step == "door" ? room.Door : room.Boards).Transform.Position);
                // One frame at the prop lets the contact register before the player is moved away.
                // The boards then get 5.5 seconds to finish, the door only 0.1.
                w.Frames(1);
                w.PlacePlayer(new Vector3(0, 0, -8));
                w.Seconds(step == "boards" ? 5.5f : 0.1f);
                break;
            case "hide":
                w.Manager.ShowHideButton(true, w.HideOutCamera);
                w.Ui.HidePlayer();
                w.Seconds(1f);
                w.Ui.UnHidePlayer();
                w.Seconds(1f);
                break;
            case "spend":
                look.fireDelay = 0.05f;
                // Stops when the gun is gone or after gunBulletsLimit shots, so a gun that failed
                // to run out could not loop forever. The 1.1 second wait outlasts the shortened
                // fire delay.
                for (var i = 0; i < look.gunBulletsLimit && look.HasGun; i++)
                {
                    look.ShootEnemy();
                    w.Seconds(1.1f);
                }
                break;
            default:
                throw new ArgumentException(step);
        }
    }

    [Theory]
    [InlineData("gun key door")]
    [InlineData("gun key change door")]
    [InlineData("key gun door")]
    [InlineData("key gun change door")]
    [InlineData("gun key hide door change")]
    [InlineData("gun hammer boards change")]
    [InlineData("hammer gun change boards")]
    [InlineData("gun key door hammer boards")]
    [InlineData("key gun change change door hide")]
    [InlineData("key gun spend")]
    [InlineData("gun key change spend")]
    public void OwningAGunThePlayerNeverHoldsNothing(string sequence)
    {
        var room = Build();
        using var w = room.World;
        var look = w.Look;
        foreach (var step in sequence.Split(' '))
        {
            Step(room, step);
            var gunOut = look.HasGun && look.currentGun.IsLive() && look.currentGun.ActiveSelf;
            var objectOut = look.activeObject.IsLive() && look.activeObject.ActiveSelf && look.objectInHand.IsLive();
            if (look.HasGun)
            {
                Assert.True(gunOut || objectOut, $"after '{step}' of '{sequence}' the hand is empty though the player has a gun");
                // The shoot button must show exactly when the gun is out, so a button left over
                // beside a held object fails as well.
                Assert.Equal(gunOut, look.ShootBtn!.SceneObject.ActiveSelf);
            }
            else if (step == "spend")
                Assert.True(objectOut || !look.objectInHand.IsLive(), $"the spent gun left nothing in the hand though it held {look.objectInHand?.Name}");
        }
        // Applies even when a change comes between key and door, as in "gun key change door":
        // swapping the key out of view must not lose it.
        if (sequence.Contains("door"))
            Assert.True(room.Door.GetComponent<Animator>()!.Enabled, "the key should have opened the door");
    }
}
