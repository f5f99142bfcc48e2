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

    /// <summary>Registers the built-in assets, binds the class-wide preferences accessors to this world and applies the
    /// player's stored display settings.</summary>
    public static void Prepare(World world)
    {
        BuiltinAssets.Register(world.Assets);
        GameConfiguration.Bind(world.Prefs);
        PlayerSettings.Apply(world.Prefs, world.Display);
    }
}
