/*
 * Damages one content file at a time, builds all the scenes and sorts the outcome into loaded or
 * properly refused. Mutate picks one of nine kinds of damage, with ReplaceNth, RetypeValue and
 * DropLine doing the longer ones. One seeded Random drives every choice, so adding or removing a
 * draw anywhere changes all the mutations after it. Each file is restored before the next round,
 * so damage does not pile up.
 */
using System.Text;
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// Damaged copies of the game's real scene and template files either load or fail with a scene-load error that
/// names the file; no other exception escapes the loader. The scenes name the game's components and built-in
/// assets, so this runs with the game's setup.
/// </summary>
public class ContentMutationTests
{
    /// <summary>
    /// Fixed, so the mutation number in a failure message points to the same damage on the next run
    /// with the same content.
    /// </summary>
    private const int Seed = 20251224;
    private const int Mutations = 1000;

    /// <summary>
    /// Values of each JSON kind, arrays of unusual length and references to names that should not
    /// exist. 1e39 is a valid number but exceeds the range of a float.
    /// </summary>
    private static readonly string[] Replacements =
        ["\"x\"", "3", "1.5", "-7", "true", "null", "[]", "{}", "[1, 2]", "[1, 2, 3, 4, 5]", "\"@nope\"", "\"/Nope/Nope\"", "1e39", "\"#12\"", "{ \"template\": \"Nope\" }", "\"\""];

    [Fact]
    public void MutatedContentLoadsOrFailsWithASceneLoadError()
    {
        var library = GameSetup.OpenContent();
        using var world = new World();
        BuiltinAssetCache.AddTo(world.Assets);
        // The levels list is left out; the other lists, the scenes, the templates and the build
        // file can all be hit.
        var files = library.Scenes.Select(s => s.File)
            .Concat(library.TemplateNames.Select(n => $"templates/{n}{ContentLibrary.TemplateSuffix}"))
            .Concat(library.ListNames.Where(n => n != ContentLibrary.LevelsList).Select(n => $"{ContentLibrary.ListFolder}{n}.jsonc"))
            .Append(ContentLibrary.BuildFileName)
            .ToArray();
        var originals = files.ToDictionary(f => f, f => library.ReadText(f)!);
        var random = new Random(Seed);
        var (loaded, failed) = (0, 0);
        for (var i = 0; i < Mutations; i++)
        {
            var file = files[random.Next(files.Length)];
            var (kind, text) = Mutate(originals[file], random);
            library.SetFile(file, text);
            try
            {
                // Every scene is built, since a damaged template or list may be used by any of
                // them. The scene list is read inside the try, after the edit, so a failure there
                // is counted too.
                foreach (var scene in library.Scenes)
                    library.BuildDetached(scene.Name, world);
                loaded++;
            }
            catch (SceneLoadException e)
            {
                Assert.False(string.IsNullOrEmpty(e.File), e.Message);
                failed++;
            }
            catch (Exception e)
            {
                // Any other exception ends the test at once, with the damaged text in the message.
                Assert.Fail($"mutation {i} ({kind} in {file}) threw {e.GetType().Name}: {e.Message}\n--- text ---\n{text}\n{e.StackTrace}");
            }
            library.SetFile(file, originals[file]);
        }
        // Guards against a test that proves nothing: more than 250 of the 1000 mutations must be
        // refused and at least one must load.
        Assert.True(failed > Mutations / 4, $"only {failed} of {Mutations} mutations were caught");
        Assert.True(loaded > 0, "no mutation left the content loadable");
    }

    private static (string Kind, string Text) Mutate(string text, Random random)
    {
        // Drawn before the kind is chosen, even for kinds that do not use it.
        var at = random.Next(text.Length);
        switch (random.Next(9))
        {
            case 0:
                // Removes 1 to 20 characters, cut off at the end of the text: with 5 characters
                // left, a draw of 10 removes 5.
                return ("delete", text.Remove(at, Math.Min(text.Length - at, 1 + random.Next(20))));
            case 1:
                var span = text.Substring(at, Math.Min(text.Length - at, 1 + random.Next(40)));
                return ("duplicate", text.Insert(at, span));
            case 2:
                // Position 0 leaves an empty file.
                return ("truncate", text[..at]);
            case 3:
                // Changes the type of bracket but keeps opening ones opening and closing ones
                // closing, so the nesting depth stays while the pair no longer matches.
                return ("swap bracket", ReplaceNth(text, random, c => "[]{}".Contains(c), c => c switch { '[' => '{', '{' => '[', ']' => '}', _ => ']' }));
            case 4:
                return ("retype value", RetypeValue(text, random));
            case 5:
                // Any letter in the file can be hit, in keys, values or comments. An 'e' becomes
                // 'a' so that it does not replace itself.
                return ("rename key", ReplaceNth(text, random, char.IsLetter, c => c == 'e' ? 'a' : char.IsUpper(c) ? char.ToLowerInvariant(c) : 'e'));
            case 6:
                return ("delete line", DropLine(text, random, duplicate: false));
            case 7:
                return ("duplicate line", DropLine(text, random, duplicate: true));
            default:
                // The bound 13 must match the number of characters in the string.
                return ("insert", text.Insert(at, "\",:{}[]#@/x1."[random.Next(13)].ToString()));
        }
    }

    private static string ReplaceNth(string text, Random random, Func<char, bool> match, Func<char, char> replace)
    {
        var positions = new List<int>();
        for (var i = 0; i < text.Length; i++)
            if (match(text[i]))
                positions.Add(i);
        // Without a match the text comes back unchanged, and the round then runs on undamaged
        // content.
        if (positions.Count == 0)
            return text;
        var p = positions[random.Next(positions.Count)];
        var sb = new StringBuilder(text);
        sb[p] = replace(text[p]);
        return sb.ToString();
    }

    /// <summary>Replaces the value after a random key with one of another kind.</summary>
    private static string RetypeValue(string text, Random random)
    {
        // A colon counts only directly after a quote, which passes over most colons inside strings
        // but also misses a key with a space before its colon.
        var colons = new List<int>();
        for (var i = 0; i < text.Length; i++)
            if (text[i] == ':' && i > 0 && text[i - 1] == '"')
                colons.Add(i);
        if (colons.Count == 0)
            return text;
        var start = colons[random.Next(colons.Count)] + 1;
        while (start < text.Length && text[start] == ' ')
            start++;
        var end = start;
        // A string ends at the next quote, even an escaped one; any other value ends before a
        // comma, a bracket or a line break.
        if (end < text.Length && text[end] == '"')
        {
            end++;
            while (end < text.Length && text[end] != '"')
                end++;
            end = Math.Min(text.Length, end + 1);
        }
        else
            while (end < text.Length && ",}]\n".IndexOf(text[end]) < 0 && text[end] != '[' && text[end] != '{')
                end++;
        // A value that opens with a bracket has no length yet, so only the bracket is replaced:
        // "[1]" with "3" becomes "31]", which damages the structure too.
        if (end == start)
            end = Math.Min(text.Length, start + 1);
        return text[..start] + Replacements[random.Next(Replacements.Length)] + text[end..];
    }

    private static string DropLine(string text, Random random, bool duplicate)
    {
        var lines = text.Split('\n').ToList();
        // Split returns at least one line even for empty text, so there is a line to pick.
        var i = random.Next(lines.Count);
        if (duplicate)
            lines.Insert(i, lines[i]);
        else
            lines.RemoveAt(i);
        return string.Join('\n', lines);
    }
}
