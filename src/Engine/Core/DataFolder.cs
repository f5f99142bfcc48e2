using System.Runtime.InteropServices;

namespace Dezar.Engine.Core;

/// <summary>
/// Where the game keeps its preferences, its log and its crash reports. In order of precedence: the folder given on
/// the command line, the environment variable <c>DEZAR_DATA_DIR</c>, then the place each system keeps a user's
/// application data, with the product's folder in it: on Linux $XDG_DATA_HOME (or ~/.local/share), on Windows
/// %APPDATA%, on macOS ~/Library/Application Support. Tests and parallel runs pass their own folder.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "DEZAR_DATA_DIR";

    public const string ProductFolderName = "EscapeFromDezar";

    /// <summary>The log's file in the data folder.</summary>
    public const string LogFileName = "log.txt";

    public static string Resolve(string? commandLineValue) => Resolve(commandLineValue, Environment.GetEnvironmentVariable, RunningSystem());

    /// <param name="environment">Reads an environment variable; none when it is not set.</param>
    /// <param name="system">Whose convention the user's data directory follows.</param>
    public static string Resolve(string? commandLineValue, Func<string, string?> environment, OSPlatform system)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue))
            return Path.GetFullPath(commandLineValue);
        var overridden = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
            return Path.GetFullPath(overridden);
        if (system == OSPlatform.Windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrWhiteSpace(appData))
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, ProductFolderName);
        }
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (system == OSPlatform.OSX)
            return Path.Combine(home, "Library", "Application Support", ProductFolderName);
        // The base directory convention ignores a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, ProductFolderName);
        return Path.Combine(home, ".local", "share", ProductFolderName);
    }

    private static OSPlatform RunningSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
