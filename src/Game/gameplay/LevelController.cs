/*
 * Describes one level through its doors, spawn points, chest, cut scenes and objectives, and keeps
 * the current objective's number. The arrays start empty, so a level that leaves one unset can
 * still be looped over, while single references start null and need a check. Its methods are
 * public and take no parameters, so a TimelineEvents binding without an argument can call them by
 * name.
 */
using Dezar.Engine;

namespace Dezar.Game;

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
    /// Starts at 0, which is also the first index of a C# array.
    /// </summary>
    public int currentObjective;

    public void Init() { }
    public void AssignDoorTagToAllDoors() { }
    public void DisableAllObjectives() { }
    public void EnableNextObject() { }
    public void ObjectiveComplete() { }
    public void CheckForObjectives() { }
    public void UnlockChest() { }
    public void AssignChestObjectToPlayer() { }
}
