using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>
/// Checks every scene of the content once, on a worker thread, while the main thread opens the window: bad scene data
/// still stops the game before its first scene loads, and a good start no longer waits for the check.
/// </summary>
internal static class ContentCheck
{
    /// <summary>
    /// Starts the check in a world of its own that shares the asset library (checked by name, nothing made) and the
    /// log. Nothing else may use <paramref name="content"/> until the task has ended; its failure is the content's
    /// <see cref="SceneLoadException"/>.
    /// </summary>
    public static Task Start(ContentLibrary? content, SceneBuildList scenes, AssetLibrary assets, Log log)
    {
        if (content == null)
            return Task.CompletedTask;
        return Task.Run(() =>
        {
            // The log is the game's: a world lets go of a log it was given without closing it.
            using var world = new World(new WorldOptions { Scenes = scenes, Log = log, Assets = assets });
            content.ValidateAll(world);
        });
    }

    /// <summary>Waits for the check; throws what it found.</summary>
    public static void Finish(Task check) => check.GetAwaiter().GetResult();
}
