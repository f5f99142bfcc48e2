using Dezar.Desktop.Samples;
using Dezar.Engine;
using Dezar.Game;

namespace Dezar.Desktop;

/// <summary>
/// The scenes the executable can start, in build order: the game's scenes from content/ (splash, main menu,
/// gameplay), then the small sample scenes of engine features.
/// </summary>
internal static class HostScenes
{
    public static SceneBuildList CreateBuildList(ContentLibrary? content)
    {
        var list = content != null ? GameSetup.CreateBuildList(content) : new SceneBuildList();
        return list
            .Add(SampleRoom.SceneName, SampleRoom.Build)
            .Add(SampleTone.SceneName, SampleTone.Build)
            .Add(SampleViews.SceneName, scene => SampleViews.Build(scene, content))
            .Add(SampleModels.SceneName, SampleModels.Build);
    }

    public static void AddAssets(World world)
    {
        GameSetup.Prepare(world);
        SampleRoom.AddAssets(world.Assets);
        SampleTone.AddAssets(world.Assets);
    }
}
