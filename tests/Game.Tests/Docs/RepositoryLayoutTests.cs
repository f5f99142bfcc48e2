/*
 * Walks the projects under the code roots and compares folder names and declared namespaces with
 * the layout rules. Projects finds the project files, CodeFiles gives each project the sources
 * that belong to it, and both tests gather all offenders into one message. Nothing is compiled:
 * namespaces and project settings are read as text by regular expressions.
 */
using System.Text.RegularExpressions;
using Dezar.Testing.Docs;

namespace Dezar.Game.Tests.Docs;

/// <summary>
/// The layout a newcomer relies on to find a type: every code folder is named in PascalCase and every file's
/// namespace is its project's root namespace followed by its folders.
/// </summary>
public sealed class RepositoryLayoutTests
{
    /// <summary>
    /// All three folders must exist under the repository root, as enumerating a missing one throws.
    /// </summary>
    private static readonly string[] CodeRoots = ["src", "tests", "bench"];

    [Fact]
    public void EveryFileDeclaresTheNamespaceOfItsFolder()
    {
        var wrong = new List<string>();
        foreach (var project in Projects())
        {
            // The project must state its RootNamespace; without it root is empty and the project's
            // files are reported.
            var root = Regex.Match(File.ReadAllText(project), "<RootNamespace>([^<]+)<").Groups[1].Value;
            var folder = Path.GetDirectoryName(project)!;
            foreach (var file in CodeFiles(folder))
            {
                // Finds the first namespace written at the start of a line, in either the
                // file-scoped or the block form. Files that declare none, such as those with only
                // top-level statements, are passed over.
                var declared = Regex.Match(File.ReadAllText(file), @"^namespace ([\w.]+)", RegexOptions.Multiline);
                if (!declared.Success)
                    continue;
                var relative = Path.GetRelativePath(folder, Path.GetDirectoryName(file)!);
                // A file beside the project file has the relative path "." and expects the bare
                // root. With the root Dezar.Game.Tests, one in Core expects Dezar.Game.Tests.Core.
                var expected = relative == "." ? root : root + "." + relative.Replace(Path.DirectorySeparatorChar, '.');
                if (declared.Groups[1].Value != expected)
                    wrong.Add($"{Path.GetRelativePath(RepositoryDocs.Root, file)}: {declared.Groups[1].Value}, not {expected}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    [Fact]
    public void EveryCodeFolderIsNamedInPascalCase()
    {
        // The first path part is the lower-case code root and is skipped: of
        // tests/Game.Tests/Core, Game.Tests and Core are checked. Only the first character of each
        // part is tested.
        var wrong = Projects()
            .SelectMany(p => CodeFiles(Path.GetDirectoryName(p)!))
            .Select(f => Path.GetRelativePath(RepositoryDocs.Root, Path.GetDirectoryName(f)!))
            .Distinct()
            .Where(d => d.Split(Path.DirectorySeparatorChar).Skip(1).Any(part => !char.IsUpper(part[0])))
            .ToList();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    private static IEnumerable<string> Projects() =>
        CodeRoots.SelectMany(r => Directory.EnumerateFiles(Path.Combine(RepositoryDocs.Root, r), "*.csproj", SearchOption.AllDirectories))
            .Where(p => !IsBuildOutput(p));

    /// <summary>The C# files a project compiles from its own folder, without those of a project nested in it.</summary>
    private static IEnumerable<string> CodeFiles(string projectFolder) =>
        Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(f) && NearestProject(f) == projectFolder);

    /// <summary>
    /// Climbs from the file's folder to the first one holding a project file. The climb always
    /// ends, because callers pass files found below a project's folder.
    /// </summary>
    private static string NearestProject(string file)
    {
        var dir = Path.GetDirectoryName(file)!;
        while (!Directory.EnumerateFiles(dir, "*.csproj").Any())
            dir = Path.GetDirectoryName(dir)!;
        return dir;
    }

    /// <summary>
    /// Compares whole path parts, so a folder named Binaries is not taken for build output.
    /// </summary>
    private static bool IsBuildOutput(string path) =>
        path.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj");
}
