using System.Numerics;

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

    [Fact]
    public void TheGameSceneHasFiveLevelsWithTheFirstShownAndACameraWithFog()
    {
        var (world, _) = OpenGame();
        world.LoadSceneNow("GamePlay");
        var levels = world.ActiveScene!.Find("Levels")!;
        Assert.Equal(5, levels.Transform.ChildCount);
        var level1 = levels.FindChild("Level1")!;
        var inLevel1 = new List<SceneObject>();
        CollectAll(level1, inLevel1);
        // Floor, ceiling, six wall runs, window sill and top, door lintel, the walls' group, spawn and look points.
        Assert.Equal(15, inLevel1.Count);
        Assert.Equal(new[] { true, false, false, false, false },
            Enumerable.Range(0, 5).Select(i => levels.Transform.GetChild(i).SceneObject.ActiveSelf));
        for (var i = 0; i < 5; i++)
        {
            var level = levels.Transform.GetChild(i).SceneObject;
            Assert.NotNull(level.FindChild("Floor")!.GetComponent<BoxCollider>());
            Assert.NotNull(level.FindChild("playerSpawnPos"));
            Assert.Equal("wallpaper", level.FindChild("Walls/Wall")!.GetComponent<MeshRenderer>()!.Texture?.Name);
        }
        Assert.Equal(new Vector3(9, 0, -7), level1.FindChild("playerSpawnPos")!.Transform.LocalPosition);
        Assert.True(levels.FindChild("Level2/Key")!.Tag == "Key");
        var camera = world.FindFirst<Camera>()!;
        Assert.Equal("MainCameraObj", camera.Name);
        Assert.True(camera.FogDensity > 0f);
        Assert.NotNull(world.FindFirst<Light>());
    }

    [Fact]
    public void EveryScenePassesTheStartUpCheck()
    {
        var (world, library) = OpenGame();
        library.ValidateAll(world);
        Assert.Null(world.ActiveScene);
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            CollectAll(obj.Transform.GetChild(i).SceneObject, into);
    }
}
