using Dezar.Desktop.Samples;
using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>The scenes the executable can start, in build order, and the assets they use.</summary>
internal static class HostScenes
{
    public static SceneBuildList CreateBuildList() =>
        new SceneBuildList()
            .Add(SampleRoom.SceneName, SampleRoom.Build)
            .Add(SampleTone.SceneName, SampleTone.Build);

    public static void AddAssets(AssetLibrary assets)
    {
        SampleRoom.AddAssets(assets);
        SampleTone.AddAssets(assets);
    }
}
