/*
 * Runs the built game with --help and holds its option list against the table in
 * docs/command-line.md. Both become dictionaries from option to description, compared first by
 * key, then by the numbers each description states, so wording may differ.
 */
using System.Text.RegularExpressions;
using Dezar.Testing.Docs;

namespace Dezar.Desktop.Tests.Docs;

/// <summary>docs/command-line.md's table of options against what the program prints for --help.</summary>
public class CommandLineDocsTests
{
    [Fact]
    public void TheOptionTableListsWhatHelpPrintsWithTheSameArgumentsAndFigures()
    {
        var help = GameProcess.Run(GameProcess.Executable, ["--help"], TimeSpan.FromSeconds(60));
        Assert.Equal(0, help.ExitCode);
        // An option line is indented by two or more spaces, and two or more spaces part the option
        // from its text; lines indented by at least 20 carry the text on. The key keeps one
        // argument, so a renamed argument fails the key comparison below.
        var printed = Options(help.Output, @"(?m)^ {2,}(--[a-z-]+(?: [^ ]+)?) {2,}(.*(?:\n {20,}\S.*)*)");
        var table = RepositoryDocs.Table(RepositoryDocs.Read("docs/command-line.md"), "Option");
        var documented = table.ToDictionary(r => r[0].Trim('`'), r => r[1]);

        Assert.Equal(printed.Keys.Order(), documented.Keys.Order());
        foreach (var (option, text) in printed)
            Assert.True(Figures(text).SetEquals(Figures(documented[option])),
                $"{option}: --help says \"{Squeeze(text)}\", docs/command-line.md says \"{documented[option]}\"");
    }

    private static Dictionary<string, string> Options(string usage, string pattern) =>
        Regex.Matches(usage, pattern).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);

    /// <summary>The numbers a description states (ranges, defaults, limits), apart from the "3-D" of the scene.</summary>
    private static HashSet<string> Figures(string text) =>
        Regex.Matches(text.Replace("3-D", "", StringComparison.Ordinal), @"(?<![\w.])\d+(?:\.\d+)?").Select(m => m.Value).ToHashSet();

    private static string Squeeze(string text) => Regex.Replace(text, @"\s+", " ");
}
