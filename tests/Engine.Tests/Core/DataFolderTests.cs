/*
 * Checks how DataFolder.Resolve picks the game's data folder: the command line first, then
 * DEZAR_DATA_DIR, then the place where the given system keeps user data. The theory feeds it the
 * rows of Cases through a dictionary that stands in for the environment, so rows for three systems
 * run on one machine. The fact covers a relative override.
 */
using System.Runtime.InteropServices;

namespace Dezar.Engine.Tests.Core;

public class DataFolderTests
{
    private const string AppData = @"C:\Users\ann\AppData\Roaming";

    /// <summary>
    /// Blank or empty overrides count as unset, so the row with "  " and "" falls through to
    /// XDG_DATA_HOME. The Windows row uses Path.Combine because the separator is that of the
    /// machine running the tests.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, string> Cases => new()
    {
        // system, command line, DEZAR_DATA_DIR, XDG_DATA_HOME, HOME, expected
        { "linux", null, null, null, "/home/ann", "/home/ann/.local/share/EscapeFromDezar" },
        { "linux", null, null, "/data/xdg", "/home/ann", "/data/xdg/EscapeFromDezar" },
        { "linux", null, null, "relative/xdg", "/home/ann", "/home/ann/.local/share/EscapeFromDezar" },
        { "linux", null, "/tmp/run-1", "/data/xdg", "/home/ann", "/tmp/run-1" },
        { "linux", "/tmp/cli", "/tmp/run-1", "/data/xdg", "/home/ann", "/tmp/cli" },
        { "linux", "  ", "", "/data/xdg", "/home/ann", "/data/xdg/EscapeFromDezar" },
        // Windows keeps it under the roaming application data, whatever the Linux variables say.
        { "windows", null, null, "/data/xdg", "/home/ann", Path.Combine(AppData, "EscapeFromDezar") },
        { "windows", null, "/tmp/run-1", null, null, "/tmp/run-1" },
        { "osx", null, null, "/data/xdg", "/Users/ann", "/Users/ann/Library/Application Support/EscapeFromDezar" },
        { "osx", "/tmp/cli", null, null, "/Users/ann", "/tmp/cli" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CommandLineBeatsTheEnvironmentWhichBeatsTheSystemsPlaceForUserData(
        string system, string? commandLine, string? dezar, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = dezar,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
            ["APPDATA"] = AppData,
        };
        // Names outside the dictionary read as null, like an unset variable.
        Assert.Equal(expected, DataFolder.Resolve(commandLine, name => environment.GetValueOrDefault(name), OSPlatform.Create(system.ToUpperInvariant())));
    }

    [Fact]
    public void RelativeOverridesBecomeAbsolute()
    {
        var resolved = DataFolder.Resolve("saves", _ => null, OSPlatform.Linux);
        Assert.True(Path.IsPathRooted(resolved));
        // A relative override is resolved against the current directory, not the user data folder.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }
}
