namespace Dezar.Engine.Core;

/// <summary>How a world is put together. Tests use the defaults: memory-only preferences, no platform services.</summary>
public sealed record WorldOptions
{
    public SceneBuildList Scenes { get; init; } = new();

    /// <summary>Where the preferences file and the log go; none keeps preferences in memory and writes no log file.</summary>
    public string? DataFolder { get; init; }

    public int Seed { get; init; }

    public Log? Log { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    public string ProductName { get; init; } = "Escape from Dezar";

    public string ApplicationIdentifier { get; init; } = "org.escapefromdezar.game";

    /// <summary>The window system's clipboard; none gives one that holds nothing and says so in the log.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>What the platform runs beside the scenes (its ad networks, links, messages), added in this order.</summary>
    /// <summary>A developer's run (the host's <c>--dev</c>): the screens meant for the studio show; players never see them.</summary>
    public bool DeveloperRun { get; init; }

    public IReadOnlyList<IWorldService> WorldServices { get; init; } = [];

    /// <summary>The named assets; none gives the world an empty library. A host passes one it filled (and started
    /// making) before the world was put together.</summary>
    public AssetLibrary? Assets { get; init; }
}
