namespace Dezar.Testing.Docs;

/// <summary>
/// Reads the repository's notes (README.md, docs/*.md) so that a test can compare a figure they state with what the
/// code produces: a drifted note then fails a test instead of misleading its reader.
/// </summary>
public static class RepositoryDocs
{
    /// <summary>The checkout's root: the nearest folder above the tests holding the solution.</summary>
    public static string Root { get; } = FindRoot();

    public static string Read(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));

    /// <summary>
    /// The part of <paramref name="markdown"/> under the heading that starts with <paramref name="heading"/> (its
    /// "#" marks included), up to the next heading of the same or a higher level.
    /// </summary>
    public static string Section(string markdown, string heading)
    {
        var lines = markdown.Split('\n');
        var level = heading.TakeWhile(c => c == '#').Count();
        var start = Array.FindIndex(lines, l => l.StartsWith(heading, StringComparison.Ordinal));
        if (level == 0 || start < 0)
            throw new InvalidOperationException($"the notes have no heading '{heading}'");
        var end = start + 1;
        while (end < lines.Length && !IsHeadingAtOrAbove(lines[end], level))
            end++;
        return string.Join('\n', lines[start..end]);
    }

    /// <summary>
    /// The body rows of the first table in <paramref name="markdown"/> whose header's first cell is
    /// <paramref name="firstHeader"/>, each row's cells trimmed; escaped bars (<c>\|</c>) stay inside their cell.
    /// </summary>
    public static IReadOnlyList<string[]> Table(string markdown, string firstHeader)
    {
        var lines = markdown.Split('\n');
        var header = Array.FindIndex(lines, l => l.StartsWith('|') && Cells(l)[0] == firstHeader);
        if (header < 0 || header + 1 >= lines.Length || !lines[header + 1].StartsWith("|---", StringComparison.Ordinal))
            throw new InvalidOperationException($"the notes have no table headed '{firstHeader}'");
        var rows = new List<string[]>();
        for (var i = header + 2; i < lines.Length && lines[i].StartsWith('|'); i++)
            rows.Add(Cells(lines[i]));
        return rows;
    }

    private static string[] Cells(string row)
    {
        var inner = row.Trim().Trim('|').Replace("\\|", "\u0001", StringComparison.Ordinal);
        return inner.Split('|').Select(c => c.Replace('\u0001', '|').Trim()).ToArray();
    }

    private static bool IsHeadingAtOrAbove(string line, int level)
    {
        var marks = line.TakeWhile(c => c == '#').Count();
        return marks > 0 && marks <= level && line.Length > marks && line[marks] == ' ';
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EscapeFromDezar.sln")))
                return dir.FullName;
        throw new InvalidOperationException("no EscapeFromDezar.sln above the tests");
    }
}
