using System.Globalization;
using System.Numerics;
using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Game;

/// <summary>
/// Escape from Dezar as a host runs it: it opens its content and lists its scenes, prepares a world, starts its own
/// test player on a level as a player who had reached it, and describes the play at exit. The host knows none of the
/// game's components or keys.
/// </summary>
public sealed class DezarGame : IGame
{
    private readonly NavPath _path = new();
    private ContentLibrary? _content;

    public string TestPlayerScene => GameSetup.GameSceneName;

    public ContentLibrary OpenContent(string folder) => _content = GameSetup.OpenContent(folder);

    public void AddSampleScenes(SceneBuildList scenes) => scenes
        .Add(SampleViews.SceneName, scene => SampleViews.Build(scene, _content))
        .Add(SampleModels.SceneName, SampleModels.Build);

    public void RegisterAssets(AssetLibrary assets) => GameSetup.RegisterAssets(assets, _content);

    public void Prepare(World world) => GameSetup.Prepare(world);

    public IReadOnlyList<string> ExportModels(string folder) => ModelExport.WriteAll(folder);

    public int TestPlayerLevels => _content != null ? GameSetup.LevelCount(_content) : 0;

    public ITestPlayer StartTestPlayer(World world, int level, double? timeLimit)
    {
        var levels = TestPlayerLevels;
        if (level < 0 || level >= levels)
            throw new ArgumentOutOfRangeException(null,
                levels == 0 ? "the game has no levels to play" : $"the game has {levels} levels (0 to {levels - 1})");
        // The level selection hands the chosen level to the game scene through these keys, and only an unlocked
        // level can be chosen there; the bot does the same as a player who had reached that level.
        world.Prefs.SetInt(GameConfiguration.SelectedLevelKey, level);
        if (world.Prefs.GetInt(GameConfiguration.CompletedLevelsKey, 0) < level)
            world.Prefs.SetInt(GameConfiguration.CompletedLevelsKey, level);
        return new AutoplayBot(world, FindPath, timeLimit);
    }

    /// <summary>Corners of the shortest path for the player's body on the navigation mesh of the open level.</summary>
    private bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var manager = GameManager.instance;
        var level = manager.IsLive() ? manager.currentLevelController : null;
        var surface = level.IsLive() ? level.GetComponent<NavMeshSurface>() : null;
        var body = manager.IsLive() && manager.PlayerObj.IsLive() ? manager.PlayerObj.GetComponent<FirstPersonController>() : null;
        if (surface == null || !surface.IsActiveAndEnabled)
            return false;
        // The player opens doors by walking into them, and the bot holds the key before it walks to a locked one.
        if (!surface.FindPath(from, to, body?.Radius ?? 0.3f, _path, honourGates: false))
            return false;
        foreach (var corner in _path.Corners)
            corners.Add(corner);
        return true;
    }

    /// <summary>
    /// Where the player of the game scene ended, how far they walked, their health, what they hold and where the
    /// enemy hunting them stands: what a scripted run in the window checks, since play itself logs none of it.
    /// </summary>
    public void LogAtExit(World world)
    {
        var manager = GameManager.instance;
        if (!manager.IsLive() || !manager.PlayerObj.IsLive())
            return;
        var player = manager.PlayerObj;
        var body = player.GetComponent<FirstPersonController>();
        var p = player.Transform.Position;
        var look = CameraRayDetection.instance;
        var hand = look.IsLive() ? look.objectInHand : null;
        world.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"player at exit: position ({p.X:0.00}, {p.Z:0.00}), heading {player.Transform.EulerAngles.Y:0.0}, walked {body?.DistanceWalked ?? 0f:0.00} m, health {player.GetPlayerHealth()}, in hand {(hand.IsLive() ? hand.Name : "nothing")}"));
        var enemy = manager.activeEnemy;
        if (enemy.IsLive())
        {
            var e = enemy.Transform.Position;
            world.Log.Write(string.Create(CultureInfo.InvariantCulture, $"enemy at exit: {enemy.Name} at ({e.X:0.00}, {e.Z:0.00})"));
        }
    }
}
