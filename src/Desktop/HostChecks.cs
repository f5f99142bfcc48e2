using System.Globalization;
using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>What the command line names is checked before anything runs: each fault is one message and exit 2.</summary>
internal static class HostChecks
{
    /// <summary>A path the run writes (a picture, the recorded draws) is checked before the game starts: its folder is made
    /// and must take a new file, and what is already there must be a file.</summary>
    public static void CheckWritable(string path, string option)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option}: '{CommandLineOptions.Quote(path)}' is not a usable path: {e.Message}");
        }
        if (Directory.Exists(full) || full.EndsWith(Path.DirectorySeparatorChar))
            throw new CommandLineException($"{option}: {CommandLineOptions.Quote(full)} is a folder, not a file to write");
        // A device (/dev/full) or a FIFO takes the first bytes and fails, or waits, only once the game runs.
        if (RegularFile.KindOf(full) == FileKind.Other)
            throw new CommandLineException($"{option}: {CommandLineOptions.Quote(full)} is not a regular file (a device or a FIFO)");
        var folder = Path.GetDirectoryName(full)!;
        var probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{option}: the folder {CommandLineOptions.Quote(folder)} cannot be written: {e.Message}");
        }
    }

    /// <summary>The game's content folder; none when it cannot be found or there is no game (only the samples can
    /// then be played).</summary>
    public static ContentLibrary? OpenContent(IGame? game, string? folder)
    {
        if (folder != null && !Directory.Exists(folder))
            throw new CommandLineException($"the content folder {folder} does not exist");
        if (folder != null && ContentLibrary.FindContentFolder(folder) == null)
            throw new CommandLineException($"the content folder {folder} has no build list ({ContentLibrary.BuildFileName})");
        var found = ContentLibrary.FindContentFolder(folder);
        return found == null || game == null ? null : game.OpenContent(found);
    }

    public static InputScript LoadScript(string path)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(path, RegularFile.ScriptLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"the input script {CommandLineOptions.Quote(path)} cannot be read: {e.Message}");
        }
        return InputScript.Parse(text, path);
    }

    /// <summary>The level <c>--autoplay</c> names must be one the game has.</summary>
    public static void CheckTestPlayerLevel(IGame game, int level)
    {
        var levels = game.TestPlayerLevels;
        if (level < 0 || level >= levels)
            throw new CommandLineException(levels == 0
                ? $"--autoplay {level}: the game has no levels to play"
                : $"--autoplay {level}: the game has {levels} levels (0 to {levels - 1})");
    }

    public static int ResolveScene(SceneBuildList scenes, string? wanted)
    {
        if (wanted == null)
            return 0;
        if (int.TryParse(wanted, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            if (index >= scenes.Count)
                throw new CommandLineException($"there is no scene at build index {index}; the build list has {scenes.Count}");
            return index;
        }
        var byName = scenes.IndexOf(wanted);
        if (byName >= 0)
            return byName;
        var names = new List<string>();
        for (var i = 0; i < scenes.Count; i++)
            names.Add(scenes.NameOf(i));
        throw new CommandLineException($"no scene is named '{CommandLineOptions.Quote(wanted)}'; the scenes are {CommandLineOptions.Quote(string.Join(", ", names))}");
    }

    /// <summary>The data folder the command line or the environment names, made when missing.</summary>
    public static string CreateDataFolder(string? wanted)
    {
        var folder = DataFolder.Resolve(wanted);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"the data folder {folder} cannot be created: {e.Message}");
        }
        return folder;
    }

    /// <summary>The data folder's lock; none when the folder takes no lock at all.</summary>
    public static DataFolderLock? LockDataFolder(string folder)
    {
        try
        {
            return DataFolderLock.Acquire(folder);
        }
        catch (DataFolderInUseException e)
        {
            throw new CommandLineException(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no lock takes no saves either: there is no progress two games could lose.
            Console.Error.WriteLine(RegularFile.IsDiskFull(e)
                ? $"{DesktopHost.ProgramName}: {e.Message}: the game plays, but keeps nothing until there is room"
                : $"{DesktopHost.ProgramName}: the data folder {folder} cannot be locked ({e.Message}); playing without the lock");
            return null;
        }
    }
}
