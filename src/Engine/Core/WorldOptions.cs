namespace Dezar.Engine;

/// <summary>How a world is put together. Tests use the defaults: memory-only preferences, a recording platform.</summary>
public sealed class WorldOptions
{
    public SceneBuildList Scenes { get; init; } = new();

    /// <summary>Where the preferences file and the log go; none keeps preferences in memory and writes no log file.</summary>
    public string? DataFolder { get; init; }

    public int Seed { get; init; }

    public IPlatform Platform { get; init; } = new RecordingPlatform();

    public Log? Log { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    public string ProductName { get; init; } = "Escape from Dezar";

    public string ApplicationIdentifier { get; init; } = "org.escapefromdezar.game";
}
