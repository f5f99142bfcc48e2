/*
 * Builds small content libraries from text held in memory and checks how lists are read and how
 * "forEach" repeats entries and fields over them. Library joins the shared Files with one scene
 * written by the test, then applies changed files on top; BuildTest turns that scene into objects
 * in a fresh World. The tests compare the resulting objects, the lists themselves, or the message
 * of the SceneLoadException that a fault brings.
 */
namespace Dezar.Engine.Tests.Content;

/// <summary>Lists the content states once (the levels, each in its own template; a file per other list) and the
/// scene entries and fields repeated over them.</summary>
public class ContentListTests
{
    /// <summary>
    /// The order of the levels sets their index: Barn is 0 and Mill is 1.
    /// </summary>
    private const string Build = """{ "scenes": [ { "name": "Test", "file": "test.scene.jsonc" } ], "levels": [ "Barn", "Mill" ] }""";

    /// <summary>
    /// Shared by the tests and therefore only ever copied. A list in the lists folder goes by its
    /// file name, so this one is "tools".
    /// </summary>
    private static readonly Dictionary<string, string> Files = new()
    {
        [ContentLibrary.BuildFileName] = Build,
        ["templates/Barn.template.jsonc"] = """{ "name": "Barn", "level": { "name": "The Barn", "price": 0, "place": [1, 2, 3] } }""",
        ["templates/Mill.template.jsonc"] = """
            // a comment, as designers write them
            { "name": "Mill", "level": { "name": "The Mill", "price": 300, "place": [4, 5, 6], }, "transform": { "position": [0, 0, -50] } }
            """,
        ["lists/tools.jsonc"] = """[ { "name": "Saw", "parts": [ 3, 5 ] }, { "name": "Axe", "parts": [ 7 ] } ]""",
    };

    /// <summary>
    /// Changes go in through SetFile after the library is made, so they may replace a shared file,
    /// the build file included. The assembly passed is the one that holds ContentProbe, the
    /// component the scenes name.
    /// </summary>
    private static ContentLibrary Library(string sceneObjects, params (string File, string Text)[] changes)
    {
        var library = ContentLibrary.FromFiles(new Dictionary<string, string>(Files) { ["test.scene.jsonc"] = "{ \"objects\": " + sceneObjects + " }" }, typeof(ContentProbe).Assembly);
        foreach (var (file, text) in changes)
            library.SetFile(file, text);
        return library;
    }

    private static IReadOnlyList<SceneObject> BuildTest(ContentLibrary library) => library.BuildDetached("Test", new World());

    [Fact]
    public void RepeatsBecomeOneEntryPerLevelAndFieldsBecomeArraysOfTheEntriesValues()
    {
        var roots = BuildTest(Library("""
            [
              { "name": "First" },
              { "forEach": "levels", "make": { "template": "{template}", "name": "Night{index}", "components": [ { "type": "ContentProbe", "fields": {
                  "Label": "{name} for {price} coins", "Count": "{price}", "Offset": "{place}" } } ] } },
              { "name": "Hub", "components": [ { "type": "ContentProbe", "fields": {
                  "Numbers": { "forEach": "levels", "make": "{price}" },
                  "Targets": { "forEach": "levels", "make": "/Night{index}" } } } ] },
            ]
            """));

        // The repeated entries stand where the "forEach" stood, between their neighbours and in
        // the order of the list.
        Assert.Equal(["First", "Night0", "Night1", "Hub"], roots.Select(r => r.Name));
        var mill = roots[2].GetComponent<ContentProbe>()!;
        // A placeholder inside longer text is written into it, while one that is the whole value
        // keeps its kind: "{price}" fills a number and "{place}" a vector.
        Assert.Equal(("The Mill for 300 coins", 300, new System.Numerics.Vector3(4, 5, 6)), (mill.Label, mill.Count, mill.Offset));
        // The template's own transform stands; its "level" block is no key of the object.
        Assert.Equal(-50f, roots[2].Transform.LocalPosition.Z);
        var hub = roots[3].GetComponent<ContentProbe>()!;
        Assert.Equal([0, 300], hub.Numbers);
        // The index is put into each path first, and the finished paths /Night0 and /Night1 then
        // lead to the objects made by the other repetition.
        Assert.Equal([roots[1], roots[2]], hub.Targets);
    }

    /// <summary>
    /// The inner repetition runs over the array of the current tool. Its elements are plain
    /// numbers, reached as {value}; {index} is the inner one, and {name}, which a number does not
    /// have, is looked up in the tool around it.
    /// </summary>
    [Fact]
    public void AListFileRepeatsAndAnEntrysOwnArrayRepeatsInsideItWithItsOwnIndexFirst()
    {
        var roots = BuildTest(Library("""
            [ { "forEach": "tools", "make": { "name": "{name}", "children": [
                { "forEach": "{parts}", "make": { "name": "Part{index}", "components": [ { "type": "ContentProbe", "fields": { "Count": "{value}", "Label": "{name}" } } ] } } ] } } ]
            """));

        Assert.Equal(["Saw", "Axe"], roots.Select(r => r.Name));
        var parts = roots[0].Transform;
        Assert.Equal(2, parts.ChildCount);
        // The second part of Saw, whose parts are 3 and 5: index 1 gives "Part1", the value is 5
        // and the name comes from the tool.
        var second = parts.GetChild(1).SceneObject;
        Assert.Equal(("Part1", 5, "Saw"), (second.Name, second.GetComponent<ContentProbe>()!.Count, second.GetComponent<ContentProbe>()!.Label));
    }

    [Fact]
    public void TheListsAreReadOnceAndFollowAChangedFile()
    {
        var library = Library("[]");
        Assert.Equal(["levels", "tools"], library.ListNames);
        Assert.Equal(["The Barn", "The Mill"], library.Levels.Select(l => l.Text("name")));
        // The level blocks hold neither "index" nor "template"; both are added on reading, along
        // with the file the entry came from.
        Assert.Equal((1, "Mill", "templates/Mill.template.jsonc"), (library.Levels[1].Int("index"), library.Levels[1].Text("template"), library.Levels[1].File));

        // The levels have been read by now, so the new name can only show if SetFile discards what
        // was kept.
        library.SetFile("templates/Barn.template.jsonc", """{ "name": "Barn", "level": { "name": "The Old Barn", "price": 0, "place": [0, 0, 0] } }""");

        Assert.Equal("The Old Barn", library.Levels[0].Text("name"));
    }

    /// <summary>
    /// Each row holds the scene's objects, the files to change and the pieces the message must
    /// contain. Rows with "[]" as their scene have the fault in a changed file instead. For an
    /// unknown placeholder the message also lists the keys that would have worked, with the added
    /// template and index among them.
    /// </summary>
    public static TheoryData<string, (string, string)[], string[]> Faults => new()
    {
        { """[ { "forEach": "horses", "make": { "name": "H" } } ]""", [], ["test.scene.jsonc", "[0].forEach", "no list named 'horses'", "levels, tools"] },
        { """[ { "forEach": "levels" } ]""", [], ["test.scene.jsonc", "needs a \"make\""] },
        { """[ { "forEach": "levels", "make": { "name": "L" }, "count": 2 } ]""", [], ["unknown key 'count'"] },
        { """[ { "forEach": "levels", "make": { "name": "{colour}" } } ]""", [], ["[0].make.name", "'{colour}'", "entry 0", "templates/Barn.template.jsonc", "name, price, place, template, index"] },
        { """[ { "forEach": "{parts}", "make": { "name": "A" } } ]""", [], ["'{parts}'", "no \"forEach\" is around it"] },
        { """[ { "forEach": 3, "make": { "name": "A" } } ]""", [], ["names a list of the content or holds an array"] },
        { "[]", [(ContentLibrary.BuildFileName, """{ "scenes": [ { "name": "Test", "file": "test.scene.jsonc" } ], "levels": [ "Stable" ] }""")], ["build.jsonc", "levels[0]", "no template named 'Stable'"] },
        { "[]", [(ContentLibrary.BuildFileName, """{ "scenes": [ { "name": "Test", "file": "test.scene.jsonc" } ], "levels": [ "Barn", "Barn" ] }""")], ["build.jsonc", "levels[1]", "listed twice"] },
        { "[]", [("templates/Mill.template.jsonc", """{ "name": "Mill" }""")], ["templates/Mill.template.jsonc", "level", "\"level\" object"] },
        { "[]", [("lists/tools.jsonc", """{ "name": "Saw" }""")], ["lists/tools.jsonc", "holds an array of entries"] },
        { """[ { "forEach": "levels", "make": { "name": "A", "name": "B" } } ]""", [], ["test.scene.jsonc", "appears twice"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryFaultOfAListOrARepetitionNamesItsFileAndKey(string objects, (string, string)[] changes, string[] expected)
    {
        // Outside Assert.Throws, so making the library and setting a faulty file must not throw;
        // faults appear when the content is read.
        var library = Library(objects, changes);

        // A fault may show up in the list, in the levels or in the scene, so all three are read in
        // turn and the first to fail supplies the error. For a fault in the scene the first two
        // reads must succeed.
        var error = Assert.Throws<SceneLoadException>(() =>
        {
            _ = library.List("tools");
            _ = library.Levels;
            BuildTest(library);
        });

        foreach (var part in expected)
            Assert.Contains(part, error.Message);
    }
}
