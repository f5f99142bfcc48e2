/*
 * Feeds broken scenes, templates, build lists and content folders to the loader and checks that
 * each fault ends in one SceneLoadException that says where it lies. Most tests build a
 * ContentLibrary from strings held in memory, then trigger the fault by reading its scene list,
 * building a scene or validating everything. The planted-folder test works on a real directory
 * instead, because links, FIFOs and bad bytes exist only on disk. The expected texts are part of
 * the contract: rewording a loader message means changing the rows here as well.
 */
namespace Dezar.Engine.Tests.Content;

public class SceneLoadErrorTests
{
    /// <summary>
    /// WithFields puts a case's JSON in place of FIELDS and wraps the object in an array. The scene
    /// then holds the single object A, so a reference such as "/A" points back at the probe's own
    /// object, which has a ContentProbe but no MeshRenderer or Light.
    /// </summary>
    private const string Probe = "{ \"name\": \"A\", \"components\": [ { \"type\": \"ContentProbe\", \"fields\": { FIELDS } } ] }";

    private static string WithFields(string fields) => "[" + Probe.Replace("FIELDS", fields) + "]";

    /// <summary>
    /// These go along with every scene in BadScenes. Loop1 and Loop2 include each other and Self
    /// includes itself, yet a scene that uses none of them must still report its own fault and not
    /// a cycle. Lamp is valid: its child Bulb with a Light is what the override cases aim at,
    /// rightly or wrongly.
    /// </summary>
    private static readonly (string, string)[] Templates =
    [
        ("Loop1", "{ \"name\": \"L1\", \"children\": [ { \"template\": \"Loop2\" } ] }"),
        ("Loop2", "{ \"name\": \"L2\", \"children\": [ { \"template\": \"Loop1\" } ] }"),
        ("Self", "{ \"template\": \"Self\" }"),
        ("Lamp", "{ \"name\": \"Lamp\", \"children\": [ { \"name\": \"Bulb\", \"components\": [ { \"type\": \"Light\" } ] } ] }"),
    ];

    /// <summary>
    /// Each row is the JSON given as the scene's objects, then the fragments that must all appear
    /// in the one error message. Indexes in a field path count from zero: in "Numbers": [1, "x"]
    /// the second entry is at fault, so the path is ContentProbe.Numbers[1]. Names are matched by
    /// case, so "count" is refused although Count exists. Keep one fault to a row, or the row may
    /// pass or fail on the wrong one.
    /// </summary>
    public static TheoryData<string, string[]> BadScenes => new()
    {
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Nonexistent\" } ] } ]", ["object 'A'", "unknown component type 'Nonexistent'"] },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Twin\" } ] } ]", ["object 'A'", "ambiguous", "TwinA", "TwinB"] },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Transform\" } ] } ]", ["\"transform\" key"] },
        { WithFields("\"Cuont\": 3"), ["object 'A'", "ContentProbe.Cuont", "no public field 'Cuont'", "Count"] },
        { WithFields("\"count\": 3"), ["ContentProbe.count", "no public field 'count'"] },
        { WithFields("\"Shared\": 3"), ["no public field 'Shared'"] },
        { WithFields("\"Count\": 1.5"), ["ContentProbe.Count", "expected a whole number", "1.5"] },
        { WithFields("\"Count\": \"three\""), ["ContentProbe.Count", "expected a whole number", "\"three\""] },
        { WithFields("\"Flag\": 1"), ["ContentProbe.Flag", "expected true or false"] },
        { WithFields("\"Mood\": \"calm\""), ["ContentProbe.Mood", "Calm, Angry"] },
        { WithFields("\"Offset\": [1, 2]"), ["ContentProbe.Offset", "3-vector"] },
        { WithFields("\"Tint\": \"#12345\""), ["ContentProbe.Tint", "colour"] },
        { WithFields("\"Numbers\": [1, \"x\"]"), ["ContentProbe.Numbers[1]", "whole number"] },
        { WithFields("\"Data\": { \"Count\": 1, \"Nope\": 2 }"), ["ContentProbe.Data.Nope", "ProbeData has no field 'Nope'"] },
        { WithFields("\"Other\": \"@ghost\""), ["ContentProbe.Other", "dangling reference", "'ghost'"] },
        { WithFields("\"Other\": \"/A/Missing\""), ["ContentProbe.Other", "dangling reference", "/A/Missing"] },
        { WithFields("\"Other\": \"A\""), ["ContentProbe.Other", "a reference is"] },
        { WithFields("\"Renderer\": \"/A\""), ["ContentProbe.Renderer", "'A' has no MeshRenderer"] },
        { WithFields("\"Renderer\": \"/A:Light\""), ["a Light does not fit a field of type MeshRenderer"] },
        { WithFields("\"Other\": \"/A:ContentProbe\""), ["drop \":ContentProbe\""] },
        { WithFields("\"Clip\": \"gong\""), ["ContentProbe.Clip", "unknown audio clip 'gong'"] },
        { WithFields("\"Icon\": \"moon\""), ["ContentProbe.Icon", "unknown sprite 'moon'"] },
        { WithFields("\"Skin\": 4"), ["ContentProbe.Skin", "the name of a texture"] },
        { WithFields("\"Enemies\": [ { \"template\": \"Wolf\" } ]"), ["ContentProbe.Enemies[0]", "unknown template 'Wolf'"] },
        { WithFields("\"Speed\": null"), ["null is not a value of type float"] },
        { "[ { \"name\": \"A\", \"id\": \"x\" }, { \"name\": \"B\", \"id\": \"x\" } ]", ["object 'B'", "id", "'x' is already used by 'A'"] },
        { "[ { \"template\": \"Wolf\" } ]", ["object 'Wolf'", "unknown template 'Wolf'"] },
        { "[ { \"template\": \"Loop1\" } ]", ["cycle", "Loop1 -> Loop2 -> Loop1"] },
        { "[ { \"template\": \"Self\" } ]", ["cycle", "Self -> Self"] },
        { "[ { \"template\": \"Lamp\", \"overrides\": [ { \"path\": \"Bulb\", \"component\": \"MeshRenderer\" } ] } ]", ["object 'Lamp/Bulb'", "no MeshRenderer to override"] },
        { "[ { \"template\": \"Lamp\", \"overrides\": [ { \"path\": \"Wire\", \"active\": false } ] } ]", ["the template has no child at 'Wire'"] },
        { "[ { \"template\": \"Lamp\", \"overrides\": [ { \"path\": \"Bulb\", \"component\": \"Light\", \"fields\": { \"Rnage\": 2 } } ] } ]", ["Light.Rnage"] },
        { "[ { \"name\": \"A\", \"chidlren\": [] } ]", ["unknown key 'chidlren'"] },
        { "[ { \"name\": \"A\", \"name\": \"B\" } ]", ["the key 'name' appears twice"] },
        { "[ { \"tag\": \"Key\" } ]", ["an object needs a \"name\""] },
        { "[ { \"name\": \"A/B\" } ]", ["no '/'"] },
        { "[ { \"name\": \"A\", \"layer\": 40 } ]", ["between 0 and 31"] },
        { "[ { \"name\": \"A\", \"transform\": { \"position\": [0, 0, \"1\"] } } ]", ["transform.position", "expected a number"] },
        { "[ { \"name\": \"A\", \"components\": [ { \"type\": \"Canvas\", \"enabled\": false } ] } ]", ["Canvas has no enabled flag"] },
        { "[ { \"name\": \"A\", \"cell\": [1, 1] } ]", ["\"cell\" places an object on the floor plan of its parent"] },
        { "[ { \"name\": \"R\", \"floorPlan\": { \"rows\": [ \"#X#\" ] } } ]", ["object 'R'", "floorPlan.rows[0]", "'X' in column 1"] },
        { "[ { \"name\": \"R\", \"floorPlan\": { \"rows\": [ \"#.#\" ] }, \"children\": [ { \"name\": \"P\", \"cell\": [5, 0] } ] } ]", ["outside the floor plan"] },
        { "[ { \"name\": \"R\", \"floorPlan\": { \"rows\": [ \"#.#\" ], \"cellSize\": -1 } } ]", ["floorPlan.cellSize", "a length from 0.25 to 20 m"] },
        { "{ \"name\": \"A\" }", ["a scene file holds an \"objects\" array"] },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void BadContentGivesOneErrorNamingFileObjectAndField(string objects, string[] parts)
    {
        var library = ContentFixtures.Library(objects, Templates);
        var error = Assert.Throws<SceneLoadException>(() => library.BuildDetached("Test", ContentFixtures.NewWorld()));
        // The fault may lie in the scene or in a template, so only the file's ending is checked
        // here, and the message must then open with that same file.
        Assert.True(error.File.EndsWith(".jsonc", StringComparison.Ordinal), error.Message);
        Assert.StartsWith(error.File + ": ", error.Message);
        foreach (var part in parts)
            Assert.Contains(part, error.Message);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" ", 1)]
    [InlineData("{\n  \"objects\": [\n    { \"name\": \"A\", }\n    { \"name\": \"B\" }\n  ]\n}", 4)]
    [InlineData("// a comment\n{ \"objects\": [ { \"name\": 'A' } ] }", 2)]
    public void MalformedJsonNamesTheLine(string text, int line)
    {
        var library = ContentFixtures.Library("[]");
        // Replaces the whole scene file, so the text reaches the parser exactly as written and the
        // line numbers hold.
        library.SetFile(ContentFixtures.SceneFile, text);
        var error = Assert.Throws<SceneLoadException>(() => library.BuildDetached("Test", ContentFixtures.NewWorld()));
        Assert.Contains(ContentFixtures.SceneFile, error.Message);
        Assert.Contains($"malformed JSON at line {line}", error.Message);
    }

    [Fact]
    public void ABadTemplateIsNamedByItsOwnFileAndTheObjectsPathInTheScene()
    {
        var error = Assert.Throws<SceneLoadException>(() => ContentFixtures.Build(
            "[ { \"name\": \"Room\", \"children\": [ { \"template\": \"Bad\", \"name\": \"Bad1\" } ] } ]",
            ("Bad", "{ \"name\": \"Bad\", \"children\": [ { \"name\": \"Bulb\", \"components\": [ { \"type\": \"Light\", \"fields\": { \"Range\": \"far\" } } ] } ] }")));
        Assert.Equal("templates/Bad.template.jsonc", error.File);
        // The path uses the name the scene gives the instance, Bad1, and not the template's own
        // name, Bad. File and field still point into the template, which is where the mistake has
        // to be corrected.
        Assert.Equal("Room/Bad1/Bulb", error.ObjectPath);
        Assert.Equal("Light.Range", error.Field);
    }

    [Fact]
    public void AFailedLoadLeavesNothingLiveInTheWorld()
    {
        // Good comes first and has nothing wrong with it, while Bad holds a reference to an id
        // that no object has. If objects went live one by one, Good and its probe would be left
        // behind when Bad fails.
        var library = ContentFixtures.Library(
            "[ { \"name\": \"Good\", \"components\": [ { \"type\": \"ContentProbe\" } ] }, { \"name\": \"Bad\", \"components\": [ { \"type\": \"ContentProbe\", \"fields\": { \"Other\": \"@none\" } } ] } ]");
        var world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        Assert.Throws<SceneLoadException>(() => world.LoadSceneNow("Test"));
        // An active scene still exists after the failed load, but it has no objects.
        Assert.Empty(world.ActiveScene!.RootObjects);
        Assert.Null(world.FindFirst<ContentProbe>());
    }

    [Fact]
    public void ABadBuildListIsAnError()
    {
        var library = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            [ContentLibrary.BuildFileName] = "{ \"scenes\": [ { \"name\": \"A\", \"file\": \"a\" }, { \"name\": \"A\", \"file\": \"b\" } ] }",
        });
        // FromFiles stands outside the assertion and must succeed even with a bad list; the fault
        // comes out when Scenes is read. The files "a" and "b" are not in the library either, yet
        // the repeated name is what gets reported.
        var error = Assert.Throws<SceneLoadException>(() => library.Scenes);
        Assert.Contains("build.jsonc", error.Message);
        Assert.Contains("listed twice", error.Message);
    }

    /// <summary>
    /// Covers broken JSON, missing keys, an empty list and paths that leave the content folder. In
    /// "scenes/../../x.scene.jsonc" the first ".." only undoes "scenes" and the second climbs above
    /// the content folder, so looking at the start of the path would not be enough.
    /// </summary>
    [Theory]
    [InlineData("{ \"scenes\": [ { \"name\": \"A\", ", "malformed JSON")]
    [InlineData("{ \"scenes\": [ { \"file\": \"a.scene.jsonc\" } ] }", "name")]
    [InlineData("{ \"scenes\": [ { \"name\": \"A\" } ] }", "file")]
    [InlineData("{ \"scenes\": [] }", "names no scene")]
    [InlineData("{ \"scenes\": [ { \"name\": \"A\", \"file\": \"/etc/passwd\" } ] }", "outside the content folder")]
    [InlineData("{ \"scenes\": [ { \"name\": \"A\", \"file\": \"scenes/../../x.scene.jsonc\" } ] }", "outside the content folder")]
    public void EveryBuildListFaultIsOneContentError(string buildList, string problem)
    {
        var library = ContentLibrary.FromFiles(new Dictionary<string, string> { [ContentLibrary.BuildFileName] = buildList });

        var error = Assert.Throws<SceneLoadException>(() => library.Scenes);

        Assert.StartsWith("build.jsonc", error.Message);
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// The first string picks the case in the test's switch, so the two must match word for word;
    /// the second is how the error message must begin. "a scene that is missing" has no case there,
    /// because planting nothing is what leaves the listed file absent.
    /// </summary>
    public static TheoryData<string, string> PlantedFolders => new()
    {
        { "a link to the folder itself", "loop: a link loop" },
        { "a link to a folder outside", "elsewhere: a link to a folder" },
        { "a scene that links out", "build.jsonc: scenes[0]: the scene 'A' is in 'a.scene.jsonc': the file cannot be read: is a link that leads outside" },
        { "a scene that is a FIFO", "build.jsonc: scenes[0]: the scene 'A' is in 'a.scene.jsonc': the file cannot be read: is not a regular file (a FIFO)" },
        { "a scene that is missing", "build.jsonc: scenes[0]: the scene 'A' is in 'a.scene.jsonc': the file does not exist" },
        { "a scene file of bad bytes", "build.jsonc: scenes[0]: the scene 'A' is in 'a.scene.jsonc': the file cannot be read: is not UTF-8 text" },
        { "a scene file that is not one", "build.jsonc: scenes[0]: the scene 'A' is in 'a.scene.jsonc': a scene file holds an \"objects\" array" },
    };

    [Theory]
    [MemberData(nameof(PlantedFolders))]
    public void APlantedContentFolderIsOneErrorNamingWhatWasPlanted(string planted, string message)
    {
        var root = Directory.CreateTempSubdirectory("dezar-content-").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            Directory.CreateDirectory(content);
            File.WriteAllText(Path.Combine(content, ContentLibrary.BuildFileName), "{ \"scenes\": [ { \"name\": \"A\", \"file\": \"a.scene.jsonc\" } ] }");
            var scene = Path.Combine(content, "a.scene.jsonc");
            var outside = Path.Combine(root, "outside.scene.jsonc");
            // The outside file is a valid scene, so a link to it can be refused only for where it
            // leads and not for what it holds.
            File.WriteAllText(outside, "{ \"objects\": [] }");
            switch (planted)
            {
                case "a link to the folder itself":
                    Directory.CreateSymbolicLink(Path.Combine(content, "loop"), content);
                    break;
                case "a link to a folder outside":
                    Directory.CreateSymbolicLink(Path.Combine(content, "elsewhere"), Directory.CreateDirectory(Path.Combine(root, "other")).FullName);
                    break;
                case "a scene that links out":
                    File.CreateSymbolicLink(scene, outside);
                    break;
                case "a scene that is a FIFO":
                    // Opening a FIFO for reading normally waits for a writer, and none comes here,
                    // so the loader has to find out the kind of file before it opens it or this
                    // test would hang.
                    Core.PreferencesStoreDamageTests.MakeFifo(scene);
                    break;
                case "a scene file of bad bytes":
                    // 0xc3 opens a two-byte UTF-8 sequence, and the closing brace cannot be its
                    // second byte, so the file does not decode as text.
                    File.WriteAllBytes(scene, [(byte)'{', 0xc3, (byte)'}']);
                    break;
                case "a scene file that is not one":
                    File.WriteAllText(scene, "{ \"objects\": 3 }");
                    break;
            }

            // Opening and validating share one assertion, since either step may be the one that
            // meets the planted fault.
            var error = Assert.Throws<SceneLoadException>(() =>
            {
                var library = ContentLibrary.Open(content, typeof(ContentFixtures).Assembly);
                library.ValidateAll(ContentFixtures.NewWorld());
            });

            Assert.StartsWith(message, error.Message);
            Assert.DoesNotContain('\n', error.Message);
        }
        finally
        {
            // Runs after a failed assertion too. The recursive delete removes a link itself and
            // does not follow it, so the loop cannot trap it.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ASceneNamedLikeOneBuiltIntoTheGameIsTheBuildListsFault()
    {
        var library = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            [ContentLibrary.BuildFileName] = "{ \"scenes\": [ { \"name\": \"A\", \"file\": \"a\" }, { \"name\": \"Sample.Room\", \"file\": \"b\" } ] }",
        });
        var builtIn = new SceneBuildList().Add("Sample.Room", _ => { });

        var error = Assert.Throws<SceneLoadException>(() => library.CreateBuildList(builtIn));

        Assert.StartsWith("build.jsonc: scenes[1]: the name 'Sample.Room' is taken by a scene built into the game", error.Message);
        // The same built-in list serves again after the refused call. Without the clash both
        // sources are joined, content scenes first and built-in ones after them.
        Assert.Equal(new[] { "A", "Sample.Room" }, Names(ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            [ContentLibrary.BuildFileName] = "{ \"scenes\": [ { \"name\": \"A\", \"file\": \"a\" } ] }",
        }).CreateBuildList(builtIn)));
    }

    private static string[] Names(SceneBuildList list) => Enumerable.Range(0, list.Count).Select(list.NameOf).ToArray();

    [Fact]
    public void AnOverlongNameInTheBuildListIsShownShortened()
    {
        // The name alone is about twenty times longer than the 500 characters allowed for the
        // whole message, so the test fails if it is quoted in full.
        var name = new string('x', 10_243);
        var library = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            [ContentLibrary.BuildFileName] = $"{{ \"scenes\": [ {{ \"name\": \"A\", \"file\": \"{name}\" }} ] }}",
        });

        var error = Assert.Throws<SceneLoadException>(() => library.ValidateAll(ContentFixtures.NewWorld()));

        Assert.StartsWith("build.jsonc: scenes[0]:", error.Message);
        Assert.True(error.Message.Length < 500, $"{error.Message.Length} characters");
    }
}
