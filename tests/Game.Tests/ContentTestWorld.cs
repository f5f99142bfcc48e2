using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>A game world over the game's own content (or a test's edit of it), with the built-in assets cached.</summary>
public sealed class ContentTestWorld : HeadlessGameWorld
{
    public ContentTestWorld(bool developerRun = false)
        : this(GameSetup.OpenContent(), developerRun)
    {
    }

    /// <param name="library">The game's content as a test edited it.</param>
    /// <param name="developerRun">Whether the world is a developer's run (the host's --dev).</param>
    public ContentTestWorld(ContentLibrary library, bool developerRun = false)
        : base(library.CreateBuildList(), developerRun: developerRun)
    {
        Library = library;
        BuiltinAssetCache.AddTo(World.Assets);
    }

    public ContentLibrary Library { get; }

    /// <summary>Loads a scene of the build list and runs its first frame.</summary>
    public ContentTestWorld Open(string scene)
    {
        World.LoadSceneNow(scene);
        Frames();
        return this;
    }
}
