using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>
/// Doors as the hunting enemy meets them, through the navigation gate on each door: a shut door of the level that
/// needs no key she opens herself, the same way the player does (the leaf swings, it creaks where it stands); a
/// door that needs a key, or that is no door of the level's list (the front door), stays closed to her, and her
/// paths go round it.
/// </summary>
public static class DoorPassage
{
    /// <summary>Gives every gate of the level the state its door has as play starts. Gates of no door (boards) keep theirs.</summary>
    public static void SetUpGates(SceneObject level)
    {
        var surface = level.GetComponent<NavMeshSurface>();
        if (surface == null)
            return;
        var gates = surface.Gates;
        for (var i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            if (!gate.IsLive() || gate.SceneObject.GetComponent<DoorController>() == null)
                continue;
            gate.State = IsOpen(gate.SceneObject) ? NavGateState.Open
                : OpensForEnemy(gate.SceneObject) ? NavGateState.Shut
                : NavGateState.Locked;
        }
    }

    /// <summary>Whether the door has opened: its opening animation runs or has run.</summary>
    public static bool IsOpen(SceneObject door) => door.GetComponent<Animator>() is { Enabled: true };

    /// <summary>Whether an enemy may open the door: one of the level's doors, still shut, with no key to it.</summary>
    public static bool OpensForEnemy(SceneObject door)
    {
        var controller = door.GetComponent<DoorController>();
        return door.Tag == "Door" && controller != null && !controller.KeyForThisDoor.IsLive()
            && door.GetComponent<Animator>() is { Enabled: false };
    }

    /// <summary>The door has been opened (by the player, a walker or an enemy): its gate lets agents through.</summary>
    public static void Opened(SceneObject door)
    {
        var gate = door.GetComponent<NavGate>();
        if (gate != null)
            gate.State = NavGateState.Open;
    }

    /// <summary>
    /// An enemy opens the door: the opening animation starts, the door's volume goes (as when the player opens it)
    /// and it creaks from where it stands. The gate opens when the leaf has swung clear (<see cref="Opened"/>).
    /// </summary>
    public static void OpenByEnemy(SceneObject door, bool soundOn)
    {
        var animator = door.GetComponent<Animator>();
        if (animator != null)
            animator.Enabled = true;
        var volume = door.GetComponent<Collider>();
        if (volume != null && volume.IsTrigger)
            door.World?.Destroy(volume);
        var creak = door.GetComponentInChildren<AudioSource>();
        if (soundOn && creak != null && creak.IsActiveAndEnabled && creak.Clip != null)
            creak.Play();
    }
}
