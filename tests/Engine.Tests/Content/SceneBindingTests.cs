/*
 * Checks how the JSON of a scene turns into live objects, component fields and references. Most
 * tests build a scene from text, pick out components and compare their fields; ContentProbe is the
 * component that carries a field for nearly every kind of value. References are checked by
 * identity, because a template copy must point at its own parts and not at those of another copy.
 * Tests that depend on activation, cloning or logging create a World themselves, either loading
 * the scene into it or building into it detached.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Content;

public class SceneBindingTests
{
    /// <summary>
    /// Puts the given fields on a probe on object A, which has the id "a", and returns that probe.
    /// The text in extraObjects is appended straight after A's closing brace, so it must start with
    /// a comma.
    /// </summary>
    private static ContentProbe ProbeWith(string fields, string extraObjects = "")
    {
        var roots = ContentFixtures.Build(
            "[ { \"name\": \"A\", \"id\": \"a\", \"components\": [ { \"type\": \"ContentProbe\", \"fields\": { " + fields + " } } ] }" + extraObjects + " ]");
        return roots[0].GetComponent<ContentProbe>()!;
    }

    [Fact]
    public void PlainValuesEnumsVectorsColoursAndRotations()
    {
        // The comma after the last field is deliberate input: it ends up directly before the
        // closing brace, so the loader has to accept trailing commas.
        var p = ProbeWith("""
            "Count": -7, "Speed": 2.5, "Precise": 0.125, "Flag": true, "Label": "hi", "Mood": "Angry",
            "Flat": [1, 2], "Offset": [1, 2, 3], "Rect": [1, 2, 3, 4], "Turn": [0, 90, 0],
            "Tint": "#FF800040", "Numbers": [3, 1, 2], "Words": ["a", "b"],
            "Clip": "bell", "Icon": "star", "Skin": "stone",
            "Data": { "Count": 4, "Label": "d", "Target": "@a" }, "Items": [ { "Count": 1 }, { "Count": 2 } ],
            """);
        Assert.Equal((-7, 2.5f, 0.125, true, "hi", ProbeMood.Angry), (p.Count, p.Speed, p.Precise, p.Flag, p.Label, p.Mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.Flat, p.Offset, p.Rect));
        // Turn is given as Euler angles in degrees, and 90 about Y carries +Z onto +X. The
        // comparison is approximate because the rotation goes through trigonometry.
        Assert.True(VectorMath.Approximately(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, p.Turn)), "a positive yaw turns forward towards right");
        // The digits are read as red, green, blue, alpha: FF is 255, 80 is 128, 00 is 0 and 40 is
        // 64, each divided by 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), p.Tint);
        Assert.Equal(new[] { 3, 1, 2 }, p.Numbers);
        Assert.Equal(new[] { "a", "b" }, p.Words);
        Assert.Equal(("bell", "star", "stone"), (p.Clip!.Name, p.Icon!.Name, p.Skin!.Name));
        Assert.Equal((4, "d"), (p.Data!.Count, p.Data.Label));
        // The id belongs to the very object that holds the probe, so a reference nested inside a
        // data object may lead back to its owner.
        Assert.Same(p.SceneObject, p.Data.Target);
        Assert.Equal(new[] { 1, 2 }, p.Items.Select(i => i.Count));
    }

    /// <summary>
    /// Arrays hold fractions and hex strings hold bytes. Where the fourth part is left out, as in
    /// three numbers or six digits, alpha becomes 1.
    /// </summary>
    [Theory]
    [InlineData("[0.5, 0.25, 1]", 0.5f, 0.25f, 1f, 1f)]
    [InlineData("[0, 0, 0, 0.5]", 0f, 0f, 0f, 0.5f)]
    [InlineData("\"#000000\"", 0f, 0f, 0f, 1f)]
    [InlineData("\"#FFFFFF80\"", 1f, 1f, 1f, 128 / 255f)]
    public void ColourForms(string json, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), ProbeWith("\"Tint\": " + json).Tint);

    [Fact]
    public void ReferencesByIdPathComponentAndTransformMayPointForwards()
    {
        // A comes before B in the scene, so none of these targets has been read when its field is
        // met. The field's type decides what a bare reference yields: "/B/C" gives a Transform for
        // Point but a MeshRenderer for Renderer. A suffix names the component outright, which
        // AnyCollider uses to get the SphereCollider although a BoxCollider is listed before it.
        var p = ProbeWith("""
            "Other": "@b", "Point": "/B/C", "Partner": "@b:ContentProbe", "Renderer": "/B/C",
            "AnyCollider": "@b:SphereCollider", "Targets": ["@a", "/B", null], "Points": ["@b", "/B/C:Transform"],
            """,
            """
            , { "name": "B", "id": "b", "components": [ { "type": "ContentProbe" }, { "type": "BoxCollider" }, { "type": "SphereCollider" } ],
                "children": [ { "name": "C", "components": [ { "type": "MeshRenderer" } ] } ] }
            """);
        var b = p.Other!;
        var c = b.FindChild("C")!;
        Assert.Equal("B", b.Name);
        Assert.Same(c.Transform, p.Point);
        Assert.Same(b.GetComponent<ContentProbe>(), p.Partner);
        Assert.Same(c.GetComponent<MeshRenderer>(), p.Renderer);
        Assert.IsType<SphereCollider>(p.AnyCollider);
        // A null inside a list of references keeps its place as a null element; it is neither
        // dropped nor an error.
        Assert.Equal(new[] { p.SceneObject, b, null }, p.Targets);
        Assert.Equal(new[] { b.Transform, c.Transform }, p.Points);
    }

    [Fact]
    public void ButtonBindingsTakeATargetMethodAndArgument()
    {
        var roots = ContentFixtures.Build("""
            [ { "name": "Menu", "id": "menu", "components": [ { "type": "ContentProbe" } ] },
              { "name": "Level3Btn", "components": [ { "type": "Button", "fields": { "Bindings": [
                  { "Target": "@menu:ContentProbe", "Method": "Select_Level", "Argument": 3 },
                  { "Target": "@menu:ContentProbe", "Method": "Rate", "Argument": 2.5 },
                  { "Target": "@menu:ContentProbe", "Method": "Music", "Argument": false },
                  { "Target": "@menu:ContentProbe", "Method": "Open", "Argument": "store" },
                  { "Target": "@menu:ContentProbe", "Method": "Close" } ] } } ] } ]
            """);
        var bindings = roots[1].GetComponent<Button>()!.Bindings;
        Assert.All(bindings, b => Assert.Same(roots[0].GetComponent<ContentProbe>(), b.Target));
        // The arguments are compared as boxed objects, so their types count as well: 3 must be an
        // int and 2.5 a float, as a double would not be equal. A binding without an "Argument"
        // holds null.
        Assert.Equal(new object?[] { 3, 2.5f, false, "store", null }, bindings.Select(b => b.Argument));
        Assert.Equal("Select_Level", bindings[0].Method);
        var probe = roots[0].GetComponent<ContentProbe>()!;
        // Binding 1 is the Rate entry. Calling it shows that the method name and the float
        // argument lead to a real call, which the probe records in LastCall.
        Assert.True(bindings[1].Invoke(roots[1].GetComponent<Button>()!));
        Assert.Equal("Rate(2.5)", probe.LastCall);
    }

    /// <summary>
    /// Bindings are counted from 0, and the scene places a valid one first, so the faulty one is
    /// "binding 1". In the second row Close does exist but takes no int, which is reported
    /// differently from an unknown name.
    /// </summary>
    [Theory]
    [InlineData("{ \"Target\": \"@menu:ContentProbe\", \"Method\": \"Select_Levle\", \"Argument\": 3 }", "binding 1: cannot be called: ContentProbe has no method 'Select_Levle'")]
    [InlineData("{ \"Target\": \"@menu:ContentProbe\", \"Method\": \"Close\", \"Argument\": 3 }", "binding 1: cannot be called: ContentProbe.Close has no overload with one Int32 parameter")]
    [InlineData("{ \"Method\": \"Close\" }", "binding 1: has no target")]
    public void AMisspeltOrMismatchedHandlerIsALoadErrorNamingFileObjectAndField(string binding, string problem)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // stay literal.
        var error = Assert.Throws<SceneLoadException>(() => ContentFixtures.Build($$"""
            [ { "name": "Menu", "id": "menu", "components": [ { "type": "ContentProbe" } ] },
              { "name": "Level3Btn", "components": [ { "type": "Button", "fields": { "Bindings": [
                  { "Target": "@menu:ContentProbe", "Method": "Close" }, {{binding}} ] } } ] } ]
            """));

        // Object, field and file are also properties of the exception, so callers can read them
        // without parsing the message.
        Assert.Equal("Level3Btn", error.ObjectPath);
        Assert.Equal("Button.Bindings", error.Field);
        Assert.Contains(problem, error.Message);
        Assert.EndsWith(".scene.jsonc", error.File);
    }

    /// <summary>
    /// The probe refers to its own template twice, by the path "/Lamp/Bulb" and by the id "self".
    /// Both must lead into whichever copy holds the probe, even when that copy has another name.
    /// </summary>
    private static readonly (string, string) Lamp = ("Lamp", """
        { "name": "Lamp", "id": "self", "tag": "Prop",
          "components": [ { "type": "ContentProbe", "fields": { "Other": "/Lamp/Bulb", "Partner": "@self:ContentProbe", "Count": 1 } } ],
          "children": [ { "name": "Bulb", "components": [ { "type": "Light", "fields": { "Range": 4 } } ] } ] }
        """);

    [Fact]
    public void TemplateUsesAreSeparateCopiesWithOverrides()
    {
        // The first use takes the template as it is, the second changes nearly everything a use
        // can change. Pointer then reaches into the second from outside, through the name and id
        // given at the point of use.
        var roots = ContentFixtures.Build("""
            [ { "name": "Room", "id": "room", "children": [
                { "template": "Lamp" },
                { "template": "Lamp", "name": "RedLamp", "id": "red", "active": false, "tag": "Trap",
                  "transform": { "position": [1, 2, 3] },
                  "overrides": [
                    { "component": "ContentProbe", "fields": { "Count": 5, "Point": "@room" } },
                    { "path": "Bulb", "component": "Light", "enabled": false, "fields": { "Color": "#FF0000" } },
                  ],
                  "components": [ { "type": "PlainMarker", "fields": { "Value": 9 } } ],
                  "children": [ { "name": "Shade" } ] } ] },
              { "name": "Pointer", "components": [ { "type": "ContentProbe", "fields": { "Other": "/Room/RedLamp/Bulb", "Partner": "@red:ContentProbe" } } ] } ]
            """, Lamp);
        var plain = ContentFixtures.Find(roots, "Room/Lamp");
        var red = ContentFixtures.Find(roots, "Room/RedLamp");
        var plainProbe = plain.GetComponent<ContentProbe>()!;
        var redProbe = red.GetComponent<ContentProbe>()!;

        // The plain copy still has Count 1 and stays active, so the overrides of its sibling have
        // not leaked into the shared template.
        Assert.Equal((1, 4f, true), (plainProbe.Count, plain.FindChild("Bulb")!.GetComponent<Light>()!.Range, plain.ActiveSelf));
        Assert.Same(plain.FindChild("Bulb"), plainProbe.Other);
        Assert.Same(plainProbe, plainProbe.Partner);

        Assert.Equal((5, false, "Trap", new Vector3(1, 2, 3)), (redProbe.Count, red.ActiveSelf, red.Tag, red.Transform.LocalPosition));
        // The template's path starts with "/Lamp", yet this copy is called RedLamp and sits under
        // Room; the path is followed from the copy's root and finds its own Bulb.
        Assert.Same(red.FindChild("Bulb"), redProbe.Other);
        Assert.Same(redProbe, redProbe.Partner);
        Assert.Same(roots[0].Transform, redProbe.Point);
        var bulb = red.FindChild("Bulb")!.GetComponent<Light>()!;
        // An override touches only what it names: enabled and Color change, while Range keeps the
        // template's 4.
        Assert.Equal((false, Color.Red, 4f), (bulb.Enabled, bulb.Color, bulb.Range));
        Assert.Equal(9, red.GetComponent<PlainMarker>()!.Value);
        Assert.NotNull(red.FindChild("Shade"));

        var pointer = roots[1].GetComponent<ContentProbe>()!;
        Assert.Same(red.FindChild("Bulb"), pointer.Other);
        Assert.Same(redProbe, pointer.Partner);
    }

    [Fact]
    public void NestedTemplatesAndTemplateVariants()
    {
        // Hall uses Lamp twice below its root, so two copies with the same inner id must coexist.
        // DimLamp is itself a use of Lamp, which makes it a variant that replaces the bulb's Range
        // of 4 with 1.
        var roots = ContentFixtures.Build("[ { \"template\": \"Hall\" }, { \"template\": \"DimLamp\" } ]", Lamp,
            ("Hall", "{ \"name\": \"Hall\", \"children\": [ { \"template\": \"Lamp\", \"name\": \"L1\" }, { \"template\": \"Lamp\", \"name\": \"L2\" } ] }"),
            ("DimLamp", "{ \"template\": \"Lamp\", \"name\": \"DimLamp\", \"overrides\": [ { \"path\": \"Bulb\", \"component\": \"Light\", \"fields\": { \"Range\": 1 } } ] }"));
        Assert.NotSame(ContentFixtures.Find(roots, "Hall/L1/Bulb"), ContentFixtures.Find(roots, "Hall/L2/Bulb"));
        Assert.Same(ContentFixtures.Find(roots, "Hall/L2/Bulb"), ContentFixtures.Find(roots, "Hall/L2").GetComponent<ContentProbe>()!.Other);
        Assert.Equal(1f, ContentFixtures.Find(roots, "DimLamp/Bulb").GetComponent<Light>()!.Range);
    }

    [Fact]
    public void ATemplateNamedByAFieldIsADetachedCopyThatCloningBringsToLife()
    {
        // Here the template is the value of a field, not an entry among the objects, so loading
        // must supply something to clone without adding it to the scene.
        var library = ContentFixtures.Library("""
            [ { "name": "Manager", "components": [ { "type": "ContentProbe", "fields": {
                "Enemies": [ { "template": "Lamp" }, { "template": "Lamp" } ], "EnemyProbe": { "template": "Lamp" } } } ] } ]
            """, Lamp);
        var world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        world.LoadSceneNow("Test");
        var manager = world.FindFirst<ContentProbe>()!;
        var template = manager.Enemies[0];

        // Naming Lamp three times yields one shared instance. The field's type again picks the
        // object for Enemies and its component for EnemyProbe.
        Assert.Same(template, manager.Enemies[1]);
        Assert.Same(template.GetComponent<ContentProbe>(), manager.EnemyProbe);
        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
        // Manager is the only root, so the template copy has not slipped into the scene beside it.
        Assert.Single(world.ActiveScene!.RootObjects);

        var copy = world.Clone(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyProbe = copy.GetComponent<ContentProbe>()!;
        Assert.True(copy.ActiveInHierarchy);
        // The clone's references lead to its own Bulb and its own probe; had they been copied
        // unchanged, they would still point into the inactive template.
        Assert.Same(copy.FindChild("Bulb"), copyProbe.Other);
        Assert.Same(copyProbe, copyProbe.Partner);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void EnabledFlagAndInactiveObjectsStartAsTheFileSays()
    {
        var library = ContentFixtures.Library("""
            [ { "name": "On", "components": [ { "type": "ContentProbe", "enabled": false } ] },
              { "name": "Off", "active": false, "layer": 5, "tag": "Enemy", "transform": { "rotation": [0, 90, 0], "scale": 2 } } ]
            """);
        var world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        // Scenes can be loaded by their position in the build list as well as by name; index 0 is
        // the first.
        world.LoadSceneNow(0);
        var roots = world.ActiveScene!.RootObjects;
        var probe = roots[0].GetComponent<ContentProbe>()!;
        Assert.False(probe.Enabled);
        Assert.False(probe.IsActiveAndEnabled);
        // A single number for "scale" applies to all three axes, so 2 becomes (2, 2, 2).
        Assert.Equal((false, 5, "Enemy", new Vector3(2)), (roots[1].ActiveSelf, roots[1].Layer, roots[1].Tag, roots[1].Transform.LocalScale));
        Assert.Equal(90f, roots[1].Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void AButtonOrPanelFieldNamingAnObjectOfAnotherNameIsWarnedAbout()
    {
        // The recorder is attached before the world is built, as it is to hold whatever the build
        // logs.
        var log = new Log(toStandardOutput: false);
        var recorder = new LogRecorder(log);
        var world = new World(new WorldOptions { Log = log });
        ContentFixtures.AddAssets(world.Assets);
        // OkBtn points at an object called Confirm, which earns the warning, while the object
        // really called OkBtn is held by the field Other.
        ContentFixtures.Library("""
            [ { "name": "Ui", "components": [ { "type": "ContentProbe", "fields": { "OkBtn": "/Confirm", "Other": "/OkBtn" } } ] },
              { "name": "Confirm" }, { "name": "OkBtn" } ]
            """).BuildDetached("Test", world);
        // The whole list is compared, so one more recorded line, for instance about the field
        // Other, would fail the test.
        Assert.Equal(new[] { "content: 'Confirm' is named by the field OkBtn only; name the object 'OkBtn'" }, recorder.Lines);
    }
}
