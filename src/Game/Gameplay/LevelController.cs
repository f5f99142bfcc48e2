/*
 * Holds one level's scene references and steps through its objectives in array order. GameManager
 * calls Init when play starts, which tags the doors and, in a task-based level, shows the first
 * objective. CheckForObjectives then moves on one objective per call, for example when
 * EventController opens a key door marked as a task. The chest runs separately: UnlockChest opens
 * the lid and hands over the contents after a delay.
 */
using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>A level's data sheet and its objective sequencer.</summary>
public class LevelController : Component
{
    public static LevelController? instance;

    public string objectString = "";
    public SceneObject[] doorsForThisLevel = Array.Empty<SceneObject>();
    public Transform[] trapAISpawnPos = Array.Empty<Transform>();
    public SceneObject? KeyForThisChair;
    public SceneObject? friendObj;
    public SceneObject? LevelCompleteCutScene;
    public SceneObject? ChestObj;
    public SceneObject? KeyForChest;
    public SceneObject? ObjInsideChest;
    public Transform? playerSpawnPos;
    public Transform? playerInitialLook;
    public SceneObject? IntroCutSceneObj;
    public SceneObject[] objectivesForThisLevel = Array.Empty<SceneObject>();
    public string[] ObjectivesDescription = Array.Empty<string>();
    public bool isTaskBasedLevel;
    /// <summary>
    /// Index of the objective now active; it equals the array length once the last one is done.
    /// </summary>
    public int currentObjective;

    protected override void OnCreated() => instance = this;

    public void Init()
    {
        AssignDoorTagToAllDoors();
        DoorPassage.SetUpGates(SceneObject);
        if (!isTaskBasedLevel)
            return;
        currentObjective = 0;
        DisableAllObjectives();
        EnableNextObject();
    }

    /// <summary>
    /// EventController chooses its branch by this tag, so a door left out of the list must carry
    /// the tag already to react.
    /// </summary>
    public void AssignDoorTagToAllDoors()
    {
        foreach (var door in doorsForThisLevel)
            if (door.IsLive())
                door.Tag = "Door";
    }

    public void DisableAllObjectives()
    {
        foreach (var objective in objectivesForThisLevel)
            if (objective.IsLive())
                objective.SetActive(false);
    }

    public void EnableNextObject()
    {
        Log.Write("enabling next objective");
        // Past the end nothing is activated. With 3 objectives, completing the third moves the
        // index to 3 and stops here.
        if (currentObjective >= objectivesForThisLevel.Length)
            return;
        // A missing description is only logged, and the objective is still activated.
        if (currentObjective < ObjectivesDescription.Length)
        {
            if (UiController.instance.IsLive())
                UiController.instance.ShowObjectivePanel(ObjectivesDescription[currentObjective]);
        }
        else
            Log.Write($"objective {currentObjective} of '{Name}' has no description");
        var objective = objectivesForThisLevel[currentObjective];
        if (objective.IsLive())
            objective.SetActive(true);
    }

    public void ObjectiveComplete()
    {
        // The finished objective is switched off before the next goes on, so the two are not
        // active together.
        DisableAllObjectives();
        if (currentObjective >= objectivesForThisLevel.Length)
            return;
        currentObjective++;
        EnableNextObject();
    }

    public void CheckForObjectives()
    {
        Log.Write("Checking for objectives");
        if (isTaskBasedLevel)
            ObjectiveComplete();
    }

    public void UnlockChest()
    {
        var look = CameraRayDetection.instance;
        if (look.IsLive())
            look.HideAllObjectsFromScreen();
        // The lid is expected as the chest's second child, hence the check for more than one.
        // Without its animator the contents are still handed over.
        var lid = ChestObj.IsLive() && ChestObj.Transform.ChildCount > 1
            ? ChestObj.Transform.GetChild(1).SceneObject.GetComponent<Animator>()
            : null;
        if (lid != null)
            lid.Enabled = true;
        else
            Log.Write($"the chest of '{Name}' has no lid animator on its second child");
        if (SoundManager.instance.IsLive())
            SoundManager.instance.PlaySounds(SoundType.door);
        // The two seconds leave time for the lid to move before the contents appear in the
        // player's hand.
        CallAfter(nameof(AssignChestObjectToPlayer), 2f);
    }

    public void AssignChestObjectToPlayer()
    {
        var look = CameraRayDetection.instance;
        if (!look.IsLive() || !ObjInsideChest.IsLive())
            return;
        look.detectedObj = ObjInsideChest;
        // EventController compares objectInHand with a chest's key, so the contents now replace
        // the key there.
        look.objectInHand = ObjInsideChest;
        look.ShowThisObjectOnScreen(ObjInsideChest);
    }
}
