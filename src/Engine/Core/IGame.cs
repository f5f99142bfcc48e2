namespace Dezar.Engine.Core;

/// <summary>
/// A game as a host runs it: what the host may ask of the game without knowing its components, keys or class-wide
/// slots. A host runs its own sample scenes without one.
/// </summary>
public interface IGame
{
    /// <summary>The scene the game's test player plays in.</summary>
    string TestPlayerScene { get; }

    /// <summary>Opens the game's content folder (found by the host) with the game's component types; its scenes
    /// come first in the host's build list, and the game keeps it for its samples and its test player.</summary>
    ContentLibrary OpenContent(string folder);

    /// <summary>Adds the game's sample scenes of its own models and levels, after the host's samples.</summary>
    void AddSampleScenes(SceneBuildList scenes);

    /// <summary>Adds the game's assets by their recipes to a library the host makes before the world (nothing is made
    /// yet), so that they can be made while the window opens.</summary>
    void RegisterAssets(AssetLibrary assets);

    /// <summary>Puts the game's assets (unless its library holds them already) and class-wide services onto a new
    /// world, before its first scene loads.</summary>
    void Prepare(World world);

    /// <summary>How many levels the test player can play (levels 0 up to this, less one): asked before anything
    /// starts, so that a level the game does not have is refused at once.</summary>
    int TestPlayerLevels { get; }

    /// <summary>
    /// The game's own test player for a level, driving the world through player input from the next frame on.
    /// A level the game does not have throws <see cref="ArgumentOutOfRangeException"/> whose message is for the user.
    /// </summary>
    /// <param name="timeLimit">Game seconds the player may take; none: the level's own limit.</param>
    ITestPlayer StartTestPlayer(World world, int level, double? timeLimit);

    /// <summary>Writes each of the game's built-in models as a glTF file NAME.glb into <paramref name="folder"/> (made
    /// if missing), for an artist to start from; returns the files written.</summary>
    IReadOnlyList<string> ExportModels(string folder);

    /// <summary>Writes the log lines that describe the play at exit (where the player ended, ...).</summary>
    void LogAtExit(World world);
}
