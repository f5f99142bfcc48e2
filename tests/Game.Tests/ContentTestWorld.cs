using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>A game world over the game's own content (or a test's edit of it), with the built-in assets cached.</summary>
public sealed class ContentTestWorld : HeadlessGameWorld
{
    public ContentTestWorld()
        : this(GameSetup.OpenContent())
    {
    }

    /// <param name="library">The game's content as a test edited it.</param>
    public ContentTestWorld(ContentLibrary library)
        : base(library.CreateBuildList())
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
