namespace Dezar.Engine.Tests.Content;

/// <summary>The game's own content folder: its build list and templates. The scenes name the game's components, so
/// the game's tests load them.</summary>
public class ContentSceneTests
{
    private static (World World, ContentLibrary Library) OpenGame()
    {
        var library = ContentLibrary.Open(ContentFixtures.RepoContentFolder());
        var world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        ContentFixtures.AddAssets(world.Assets);
        return (world, library);
    }

    [Fact]
    public void TheBuildListHasTheSplashTheMenuTheGameAndTheAdTestBenchInOrder()
    {
        var (world, library) = OpenGame();
        Assert.Equal(new[] { "Splash", "MainMenu", "GamePlay", "AdsTest" }, library.Scenes.Select(s => s.Name));
        Assert.Equal(("Splash", "MainMenu", "GamePlay"), (world.Scenes.NameOf(0), world.Scenes.NameOf(1), world.Scenes.NameOf(2)));
        Assert.Contains("Door", library.TemplateNames);
        Assert.Contains("Key", library.TemplateNames);
    }
}
