namespace Dezar.Engine.Tests.Content;

/// <summary>The game's own content folder: every scene of the build list loads headless.</summary>
public class ContentSceneTests
{
    private static (World World, ContentLibrary Library) OpenGame()
    {
        var library = ContentLibrary.Open(ContentFixtures.RepoContentFolder());
        var world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        ContentFixtures.AddAssets(world.Assets);
        return (world, library);
    }

    private static int Count(World world)
    {
        var all = new List<SceneObject>();
        world.ActiveScene!.CollectObjects(all);
        return all.Count;
    }

    [Fact]
    public void TheBuildListHasTheSplashTheMenuAndTheGameInOrder()
    {
        var (world, library) = OpenGame();
        Assert.Equal(new[] { "Splash", "MainMenu", "GamePlay" }, library.Scenes.Select(s => s.Name));
        Assert.Equal(("Splash", "MainMenu", "GamePlay"), (world.Scenes.NameOf(0), world.Scenes.NameOf(1), world.Scenes.NameOf(2)));
        Assert.Contains("Door", library.TemplateNames);
        Assert.Contains("Key", library.TemplateNames);
    }

    [Fact]
    public void TheSplashShowsTheTitleOnADarkCanvas()
    {
        var (world, _) = OpenGame();
        world.LoadSceneNow(0);
        Assert.Equal(4, Count(world));
        Assert.Equal("Escape from Dezar", world.FindObject("Title")!.GetComponent<Text>()!.Value);
        var background = world.FindObject("Background")!.GetComponent<Image>()!.Color;
        Assert.True(background.R + background.G + background.B < 0.3f);
        Assert.NotNull(world.FindFirst<Camera>());
    }

    [Fact]
    public void TheMainMenuHasItsBackgroundTitleAndNamedButtons()
    {
        var (world, _) = OpenGame();
        world.LoadSceneNow("MainMenu");
        Assert.Equal(10, Count(world));
        foreach (var name in new[] { "StartBtn", "settingsBtn", "exitBtn" })
            Assert.NotNull(world.ActiveScene!.Find("Canvas/" + name)!.GetComponent<Button>());
        Assert.NotNull(world.FindObject("MenuBackground")!.GetComponent<Image>());
    }
}
