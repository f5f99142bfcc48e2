using System.Reflection;
using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Game;

/// <summary>Puts the game onto a world: its built-in assets, its preferences accessors and its scenes from content/.</summary>
public static class GameSetup
{
    public static Assembly GameAssembly => typeof(GameManager).Assembly;

    /// <summary>Opens the content folder (none: found next to the program or up from the working folder).</summary>
    public static ContentLibrary OpenContent(string? contentFolder = null) =>
        ContentLibrary.Open(contentFolder, typeof(World).Assembly, GameAssembly);

    /// <summary>The world options for the game: the build list of the content's scenes.</summary>
    public static SceneBuildList CreateBuildList(ContentLibrary content) => content.CreateBuildList();

    public const string GameSceneName = "GamePlay";

    /// <summary>How many levels the game has: the build list's levels, which the game scene's manager lists in
    /// that order; 0 without a game scene.</summary>
    public static int LevelCount(ContentLibrary content) =>
        content.Scenes.Any(s => s.Name == GameSceneName) ? content.Levels.Count : 0;

    /// <summary>Adds the game's built-in assets by their recipes (nothing is made yet), then reads the content's asset
    /// files (content/models, sounds, textures) in place of the built-in assets of the same names; a bad file is a
    /// <see cref="SceneLoadException"/>.</summary>
    public static void RegisterAssets(AssetLibrary library, ContentLibrary? content = null)
    {
        BuiltinAssets.Register(library);
        if (content is { Folder.Length: > 0 })
            AssetFiles.Register(library, content.Folder);
    }

    /// <summary>Registers the built-in assets (unless the world's library holds them already: a host may register them
    /// early with <see cref="RegisterAssets"/> to start making them sooner), binds the class-wide preferences accessors
    /// to this world and applies the player's stored display settings.</summary>
    public static void Prepare(World world)
    {
        if (!BuiltinAssets.IsRegistered(world.Assets))
            RegisterAssets(world.Assets);
        GameConfiguration.Bind(world.Prefs);
        PlayerSettings.Apply(world.Prefs, world.Display);
    }
}
