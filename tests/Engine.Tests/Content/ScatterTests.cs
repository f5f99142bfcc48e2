/*
 * Builds small scenes from JSON text and checks how a "scatter" entry becomes numbered copies of a
 * template. The good cases go through ContentFixtures.Build and then inspect the finished objects:
 * names, placement ranges, overrides and references from elsewhere in the scene. The bad cases
 * make a library first and expect BuildDetached to throw a SceneLoadException whose message holds
 * the listed fragments. Both paths draw on the same Post template, so a change to its component or
 * its Cap child affects the assertions on the copies.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Content;

/// <summary>Many copies of a template from one scene entry: "scatter" with a count, an area and a seed.</summary>
public class ScatterTests
{
    /// <summary>
    /// The marker value 1 and the child Cap are both asserted on the copies: the value shows that
    /// template fields arrive, and Cap is the target of the override.
    /// </summary>
    private static readonly (string, string)[] Templates =
    [
        ("Post", "{ \"name\": \"Post\", \"components\": [ { \"type\": \"PlainMarker\", \"fields\": { \"Value\": 1 } } ], \"children\": [ { \"name\": \"Cap\" } ] }"),
    ];

    /// <summary>
    /// Gate refers to the first and last copy by path, which only works if the copies carry their
    /// final numbered names when references are resolved.
    /// </summary>
    private const string Yard = """
        [ { "name": "Yard", "id": "yard", "children": [
            { "scatter": "Post", "name": "Post", "count": 40, "seed": 7,
              "area": { "min": [-5, 0, 2], "max": [5, 1, 3] }, "rotation": { "min": [0, 0, 0], "max": [0, 90, 0] }, "scale": [0.5, 2],
              "overrides": [ { "path": "Cap", "active": false } ] },
            { "name": "Gate", "components": [ { "type": "ContentProbe", "fields": { "Other": "/Yard/Post39", "Targets": [ "/Yard/Post0" ] } } ] } ] } ]
        """;

    [Fact]
    public void CopiesAreNamedInTurnPlacedInsideTheirRangesAndTheSameSeedPlacesThemAlike()
    {
        var yard = ContentFixtures.Build(Yard, Templates)[0];
        // Gate is a child of Yard too, so the name filter keeps it out; the copies stay in child
        // order.
        var posts = Enumerable.Range(0, yard.Transform.ChildCount).Select(i => yard.Transform.GetChild(i).SceneObject).Where(o => o.Name.StartsWith("Post")).ToList();
        // Comparing whole sequences checks the count, the numbering from 0 to 39 and the order at
        // once.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"Post{i}"), posts.Select(p => p.Name));
        foreach (var post in posts)
        {
            var t = post.Transform;
            Assert.InRange(t.LocalPosition.X, -5f, 5f);
            Assert.InRange(t.LocalPosition.Y, 0f, 1f);
            Assert.InRange(t.LocalPosition.Z, 2f, 3f);
            Assert.InRange(t.LocalScale.X, 0.5f, 2f);
            // The scale range holds two plain numbers, and equal X and Z show that one drawn
            // factor serves both axes.
            Assert.Equal(t.LocalScale.X, t.LocalScale.Z);
            var yaw = VectorMath.ToEulerDegrees(t.LocalRotation).Y;
            // Adding 360 before the remainder folds negative angles into the positive range, so
            // -270 reads as 90. The extra 0.01 allows for rounding on the way through the
            // quaternion.
            Assert.InRange((yaw + 360f) % 360f, 0f, 90.01f);
            Assert.Equal(1, post.GetComponent<PlainMarker>()!.Value);
            Assert.False(post.FindChild("Cap")!.ActiveSelf);
        }
        // Spread, not piled up: the copies use most of the area.
        Assert.True(posts.Max(p => p.Transform.LocalPosition.X) - posts.Min(p => p.Transform.LocalPosition.X) > 8f);
        // Distinct compares positions exactly, so two copies sharing one drawn position would
        // bring the count below 40.
        Assert.True(posts.Select(p => p.Transform.LocalPosition).Distinct().Count() == 40);

        var gate = yard.FindChild("Gate")!.GetComponent<ContentProbe>()!;
        Assert.Same(posts[39], gate.Other);
        Assert.Same(posts[0], gate.Targets[0]);

        var again = ContentFixtures.Build(Yard, Templates)[0];
        Assert.Equal(posts.Select(p => p.Transform.LocalPosition), Enumerable.Range(0, 40).Select(i => again.FindChild($"Post{i}")!.Transform.LocalPosition));
        // The replacement matches the seed text literally, spacing included. If Yard were
        // reformatted it would change nothing, both builds would use seed 7 and the last assertion
        // would fail.
        var other = ContentFixtures.Build(Yard.Replace("\"seed\": 7", "\"seed\": 8"), Templates)[0];
        Assert.NotEqual(posts[0].Transform.LocalPosition, other.FindChild("Post0")!.Transform.LocalPosition);
    }

    [Fact]
    public void AScatterAtTheTopOfASceneMakesRootObjectsAndNamesThemAfterTheTemplate()
    {
        // An area whose min equals its max is accepted and pins each copy to that point. With no
        // "name" the template's name is numbered, and with no "scale" the copies stay at one.
        var roots = ContentFixtures.Build("[ { \"scatter\": \"Post\", \"count\": 3, \"area\": { \"min\": [0, 0, 0], \"max\": [0, 0, 0] } } ]", Templates);
        Assert.Equal(new[] { "Post0", "Post1", "Post2" }, roots.Select(r => r.Name));
        Assert.All(roots, r => Assert.Equal(Vector3.Zero, r.Transform.LocalPosition));
        Assert.All(roots, r => Assert.Equal(Vector3.One, r.Transform.LocalScale));
    }

    /// <summary>
    /// A valid area for splicing into the rows below, so that a row about another key fails for
    /// that key alone.
    /// </summary>
    private const string Ok = "\"area\": { \"min\": [0, 0, 0], \"max\": [1, 1, 1] }";

    /// <summary>
    /// Each row pairs one faulty entry with fragments that must all appear in the message. A fault
    /// in the entry itself, such as a missing count, is reported on 'Yard/Post*', while an unknown
    /// template or a bad override path is reported on the first copy, as 'Yard/Pole0' or
    /// 'Yard/Post0'.
    /// </summary>
    public static TheoryData<string, string[]> BadScatters => new()
    {
        { "{ \"scatter\": \"Pole\", \"count\": 2, " + Ok + " }", ["object 'Yard/Pole0'", "scatter", "unknown template 'Pole'"] },
        { "{ \"scatter\": \"Post\", " + Ok + " }", ["object 'Yard/Post*'", "count", "needs a \"count\""] },
        { "{ \"scatter\": \"Post\", \"count\": 0, " + Ok + " }", ["count", "1 to 10000 copies, found 0"] },
        { "{ \"scatter\": \"Post\", \"count\": 2.5, " + Ok + " }", ["count", "expected a whole number"] },
        { "{ \"scatter\": \"Post\", \"count\": 2 }", ["area", "needs an \"area\""] },
        { "{ \"scatter\": \"Post\", \"count\": 2, \"area\": { \"min\": [0, 0, 0] } }", ["area", "both \"min\" and \"max\""] },
        { "{ \"scatter\": \"Post\", \"count\": 2, \"area\": { \"min\": [0, 0], \"max\": [1, 1, 1] } }", ["area.min", "3-vector"] },
        { "{ \"scatter\": \"Post\", \"count\": 2, \"area\": { \"min\": [2, 0, 0], \"max\": [1, 1, 1] } }", ["area", "\"max\" [1, 1, 1] lies below \"min\" [2, 0, 0]"] },
        { "{ \"scatter\": \"Post\", \"count\": 2, " + Ok + ", \"scale\": [2, 1] }", ["scale", "0 < smallest <= largest"] },
        { "{ \"scatter\": \"Post\", \"count\": 2, " + Ok + ", \"rotation\": { \"min\": [0, 0, 0], \"max\": [0, -1, 0] } }", ["rotation", "lies below"] },
        { "{ \"scatter\": \"Post\", \"count\": 2, " + Ok + ", \"id\": \"p\" }", ["unknown key 'id'"] },
        { "{ \"scatter\": \"Post\", \"name\": \"A/B\", \"count\": 2, " + Ok + " }", ["no '/'"] },
        { "{ \"scatter\": \"Post\", \"count\": 2, " + Ok + ", \"overrides\": [ { \"path\": \"Lid\", \"active\": false } ] }", ["object 'Yard/Post0'", "no child at 'Lid'"] },
    };

    [Theory]
    [MemberData(nameof(BadScatters))]
    public void ABadScatterGivesOneErrorNamingFileObjectAndField(string scatter, string[] parts)
    {
        // Wrapping the entry in Yard gives the reported paths their 'Yard/' prefix. Making the
        // library lies outside the Throws, so the fault must surface during the build.
        var library = ContentFixtures.Library("[ { \"name\": \"Yard\", \"children\": [ " + scatter + " ] } ]", Templates);
        var error = Assert.Throws<SceneLoadException>(() => library.BuildDetached("Test", ContentFixtures.NewWorld()));
        Assert.StartsWith(ContentFixtures.SceneFile + ": ", error.Message);
        foreach (var part in parts)
            Assert.Contains(part, error.Message);
    }
}
