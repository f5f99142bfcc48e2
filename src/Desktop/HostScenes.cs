using Dezar.Desktop.Samples;
using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>
/// The scenes the host can start, in build order: the game's scenes from its content (splash, main menu,
/// gameplay), the host's small sample scenes of engine features, then the game's own samples.
/// </summary>
internal static class HostScenes
{
    /// <summary>A content scene named like a sample is refused by the content, naming build.jsonc.</summary>
    public static SceneBuildList CreateBuildList(IGame? game, ContentLibrary? content)
    {
        var samples = new SceneBuildList()
            .Add(SampleRoom.SceneName, SampleRoom.Build)
            .Add(SampleTone.SceneName, SampleTone.Build);
        game?.AddSampleScenes(samples);
        return content?.CreateBuildList(samples) ?? samples;
    }

    /// <summary>The assets of every scene, registered and already being made on worker threads: the host makes the
    /// library before anything else so that the making overlaps the opening of the window.</summary>
    public static AssetLibrary CreateAssets(IGame? game)
    {
        var assets = new AssetLibrary();
        game?.RegisterAssets(assets);
        SampleRoom.AddAssets(assets);
        SampleTone.AddAssets(assets);
        assets.MakeAllInBackground();
        return assets;
    }
}
