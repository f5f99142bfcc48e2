/*
 * Scans README.md and the Markdown files directly in docs with regular expressions and checks what
 * they find against the disk. One test looks up each repository path the notes mention; the other
 * follows the README's play command to its project file and holds the notes' other run commands to
 * that project.
 */
using System.Text.RegularExpressions;
using Dezar.Testing.Docs;

namespace Dezar.Desktop.Tests.Docs;

/// <summary>The places the notes send a reader to are where the repository keeps them, after any move.</summary>
public class NotesPathsTests
{
    private static IEnumerable<string> Notes() =>
        Directory.GetFiles(Path.Combine(RepositoryDocs.Root, "docs"), "*.md").Prepend(Path.Combine(RepositoryDocs.Root, "README.md"));

    [Fact]
    public void EveryPathTheNotesNameIsInTheRepository()
    {
        // The lookbehind refuses a match that starts inside a longer path, and the last character
        // must be a word character or a star, so "src/Launcher." at the end of a sentence yields
        // "src/Launcher".
        var missing = new List<string>();
        foreach (var note in Notes())
            foreach (Match m in Regex.Matches(File.ReadAllText(note), @"(?<![\w./-])(?:src|tests|bench|content)/[\w./*-]*[\w*]"))
                if (!Exists(m.Value))
                    missing.Add($"{Path.GetFileName(note)}: {m.Value}");

        Assert.True(missing.Count == 0, "the notes name paths that are not in the repository:\n" + string.Join('\n', missing.Distinct()));
    }

    [Fact]
    public void TheReadmesPlayCommandRunsTheProgramPlayersRun()
    {
        var readme = RepositoryDocs.Read("README.md");
        var play = Regex.Match(readme, @"dotnet run -c Release --project (\S+) +# play");
        Assert.True(play.Success, "README.md has no play command (\"dotnet run -c Release --project DIR   # play\")");

        // Single throws unless the folder holds exactly one project file.
        var project = Directory.GetFiles(Path.Combine(RepositoryDocs.Root, play.Groups[1].Value), "*.csproj").Single();
        var text = File.ReadAllText(project);
        Assert.Contains("<OutputType>Exe</OutputType>", text);
        Assert.Contains("<AssemblyName>EscapeFromDezar</AssemblyName>", text);
        // Every other command of the README and the notes runs the same project.
        var runs = Notes().SelectMany(n => Regex.Matches(File.ReadAllText(n), @"dotnet run(?: -c \w+)? --project (src/[\w./-]+)").Select(m => m.Groups[1].Value));
        Assert.All(runs, r => Assert.Equal(play.Groups[1].Value, r));
    }

    private static bool Exists(string path)
    {
        var full = Path.Combine(RepositoryDocs.Root, path.TrimEnd('/', '.'));
        if (!path.Contains('*'))
            return File.Exists(full) || Directory.Exists(full);
        // Only the last segment may hold a star: it becomes the search pattern, while the folder
        // before it is looked up literally and at least one entry must match.
        var folder = Path.GetDirectoryName(full)!;
        return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(full)).Any();
    }
}
