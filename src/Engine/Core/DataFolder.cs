namespace Dezar.Engine.Core;

/// <summary>
/// Where the game keeps its preferences and its log. In order of precedence: the folder given on the command line,
/// the environment variable <c>DEZAR_DATA_DIR</c>, then the user's data directory ($XDG_DATA_HOME, or
/// ~/.local/share) with the product's folder in it. Tests and parallel runs pass their own folder.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "DEZAR_DATA_DIR";

    public const string ProductFolderName = "EscapeFromDezar";

    /// <summary>The log's file in the data folder.</summary>
    public const string LogFileName = "log.txt";

    public static string Resolve(string? commandLineValue) => Resolve(commandLineValue, Environment.GetEnvironmentVariable);

    /// <param name="environment">Reads an environment variable; none when it is not set.</param>
    public static string Resolve(string? commandLineValue, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue))
            return Path.GetFullPath(commandLineValue);
        var overridden = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
            return Path.GetFullPath(overridden);
        // The base directory convention ignores a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, ProductFolderName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", ProductFolderName);
    }
}
