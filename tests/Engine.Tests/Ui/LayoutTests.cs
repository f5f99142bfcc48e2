/*
 * Checks the arithmetic that turns anchors, pivots, sizes and offsets into boxes, and the scaling
 * of a 1280 × 720 reference canvas to other window sizes. Placements go straight to UiLayout.Place
 * with numbers, while the other cases build elements in a SceneTestWorld and ask for screen boxes
 * or the draw list. Y grows downwards throughout, and boxes are given as x, y, width and height.
 * AssertBox compares them with a small tolerance.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The size is added to the span between the anchors, and the pivot is the part of the box that
    /// lands on the anchor point plus offset. For the 10 unit margin the width is 1280 - 20 = 1260
    /// and x is 640 - 0.5 × 1260 = 10. For the bottom right box x is 1280 - 10 - 50 = 1220.
    /// </summary>
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        // anchorMin, anchorMax, pivot, size, offset -> box in a 1280×720 parent
        { "centred box", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0], [590, 335, 100, 50] },
        { "top left, pivot at its corner", [0, 0, 0, 0, 0, 0, 200, 100, 10, 20], [10, 20, 200, 100] },
        { "bottom right, pivot at its corner", [1, 1, 1, 1, 1, 1, 50, 50, -10, -10], [1220, 660, 50, 50] },
        { "centred box moved down", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 90], [590, 425, 100, 50] },
        { "pivot off-centre on a centre anchor", [0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 100, 50, 0, 0], [640, 310, 100, 50] },
        { "full stretch with a 10 unit margin", [0, 0, 1, 1, 0.5f, 0.5f, -20, -20, 0, 0], [10, 10, 1260, 700] },
        { "top bar stretched across", [0, 0, 1, 0, 0.5f, 0, 0, 80, 0, 0], [0, 0, 1280, 80] },
        { "left column stretched down, moved right", [0, 0, 0, 1, 0, 0.5f, 120, 0, 30, 0], [30, 0, 120, 720] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void PlacesInsideTheParent(string name, float[] r, float[] expected)
    {
        var box = UiLayout.Place(new UiBox(0, 0, 1280, 720),
            new Vector2(r[0], r[1]), new Vector2(r[2], r[3]), new Vector2(r[4], r[5]), new Vector2(r[6], r[7]), new Vector2(r[8], r[9]));
        AssertBox(new UiBox(expected[0], expected[1], expected[2], expected[3]), box, name);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. At 1920 × 1080 it is 1.5, so 590
    /// becomes 885 and 335 becomes 502.5; at 640 × 360 it is 0.5.
    /// </summary>
    public static TheoryData<int, int, float[], float[], float[]> Windows => new()
    {
        // window -> centred 100×50 button, bottom-right 50×50 corner button, a child filling the corner button
        { 1280, 720, [590, 335, 100, 50], [1220, 660, 50, 50], [1220, 660, 50, 50] },
        { 1920, 1080, [885, 502.5f, 150, 75], [1830, 990, 75, 75], [1830, 990, 75, 75] },
        // Taller than the reference: scale 1, the reference box sits 40 px down and the corner follows the window's corner.
        { 1280, 800, [590, 375, 100, 50], [1220, 740, 50, 50], [1220, 740, 50, 50] },
        // Wider: scale 1 by height, 640 px of extra width on each side.
        { 2560, 720, [1230, 335, 100, 50], [2500, 660, 50, 50], [2500, 660, 50, 50] },
        { 640, 360, [295, 167.5f, 50, 25], [610, 330, 25, 25], [610, 330, 25, 25] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void ScalesToTheWindow(int width, int height, float[] centre, float[] corner, float[] child)
    {
        var t = new SceneTestWorld();
        t.World.Ui.SetScreenSize(width, height);
        var canvas = t.Canvas();
        var centred = t.Element("Centred", canvas, new Vector2(100, 50));
        var cornerObj = t.Element("Corner", canvas, new Vector2(50, 50), new Vector2(-10, -10));
        var rect = cornerObj.GetComponent<UiRect>()!;
        // With anchors and pivot all at the bottom right, the offset of -10 becomes a margin from
        // that corner, which is scaled too: 15 px at scale 1.5.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.One;
        // Has no UiRect, so it must take over its parent's whole box.
        var fill = t.Create("Fill", cornerObj);

        Assert.True(UiLayout.TryGetScreenBox(centred, out var a));
        Assert.True(UiLayout.TryGetScreenBox(cornerObj, out var b));
        Assert.True(UiLayout.TryGetScreenBox(fill, out var c));
        AssertBox(Box(centre), a, "centred");
        AssertBox(Box(corner), b, "corner");
        AssertBox(Box(child), c, "child without a rect fills its parent");
    }

    /// <summary>
    /// The reference area is centred in the window, so its origin moves when the proportions
    /// differ: at 1280 × 800 the 80 spare pixels put it 40 down. Converting back must return the
    /// starting point.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1920, 1080, 960, 540, 640, 360)]
    [InlineData(1280, 800, 0, 40, 0, 0)]
    [InlineData(2560, 720, 640, 0, 0, 0)]
    public void ConvertsBetweenWindowAndReference(int width, int height, float sx, float sy, float rx, float ry)
    {
        var t = new SceneTestWorld();
        t.World.Ui.SetScreenSize(width, height);
        var reference = t.World.Ui.ScreenToReference(new Vector2(sx, sy));
        Assert.Equal(new Vector2(rx, ry), reference);
        Assert.Equal(new Vector2(sx, sy), t.World.Ui.ReferenceToScreen(reference));
    }

    /// <summary>
    /// A UiRect alone is not enough: without a canvas above it there is no box to report. A screen
    /// width of zero is rejected with an exception.
    /// </summary>
    [Fact]
    public void ObjectsOutsideACanvasHaveNoBox()
    {
        var t = new SceneTestWorld();
        var loose = t.Create("Loose");
        loose.AddComponent<UiRect>();
        Assert.False(UiLayout.TryGetScreenBox(loose, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Ui.SetScreenSize(0, 720));
    }

    /// <summary>
    /// Items come in painting order: canvases by rising sort order, a parent before its children,
    /// and earlier siblings before later ones. Top is created first yet drawn last, and the
    /// inactive element is left out.
    /// </summary>
    [Fact]
    public void DrawListFollowsHierarchyAndSortOrder()
    {
        var t = new SceneTestWorld();
        var top = t.Canvas("Top", sortOrder: 5);
        var bottom = t.Canvas("Bottom", sortOrder: 0);
        t.Element("TopImage", top, new Vector2(10, 10)).AddComponent<Image>();
        var panel = t.Element("Panel", bottom, new Vector2(400, 300));
        panel.AddComponent<Image>();
        var label = t.Create("Label", panel);
        label.AddComponent<Text>().Value = "hello";
        t.Element("Later", bottom, new Vector2(10, 10)).AddComponent<Image>();
        var hidden = t.Element("Hidden", bottom, new Vector2(10, 10));
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        t.World.Ui.SetScreenSize(1920, 1080);

        var names = new List<string>();
        // An item carries either an image or a text, so the name is taken from whichever is
        // present.
        foreach (var item in t.World.Ui.BuildDrawList())
            names.Add((item.Image as Component ?? item.Text!).Name + ":" + item.Kind);
        Assert.Equal(new[] { "Panel:Image", "Label:Text", "Later:Image", "TopImage:Image" }, names);
        var text = t.World.Ui.BuildDrawList()[1];
        // The window is 1.5 times the reference, and font sizes scale with it: 24 becomes 36.
        Assert.Equal(24f * 1.5f, text.FontSize);
        // The 400 × 300 panel scales to 600 × 450 and is centred at (960, 540), which puts its
        // corner at (660, 315).
        AssertBox(new UiBox(660, 315, 600, 450), text.Box, "label fills the panel");
    }

    /// <summary>
    /// The amount counts only when Filled is set, and is limited to the range 0 to 1: 0.3 of 400
    /// gives 120, 1.7 gives the full 400 and -0.5 gives 0. The item stays in the draw list even at
    /// zero width.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, 400f)]
    [InlineData(true, 0.3f, 120f)]
    [InlineData(true, 1.7f, 400f)]
    [InlineData(true, -0.5f, 0f)]
    public void FilledImageDrawsItsLeftPart(bool filled, float amount, float width)
    {
        var t = new SceneTestWorld();
        var bar = t.Element("Bar", t.Canvas(), new Vector2(400, 20));
        var image = bar.AddComponent<Image>();
        image.Filled = filled;
        image.FillAmount = amount;
        var item = t.World.Ui.BuildDrawList()[0];
        // Box keeps the full size however little is filled; only FillBox shrinks, and it keeps the
        // left edge.
        AssertBox(new UiBox(440, 350, 400, 20), item.Box, "whole bar");
        AssertBox(new UiBox(440, 350, width, 20), item.FillBox, "filled part");
    }

    private static UiBox Box(float[] v) => new(v[0], v[1], v[2], v[3]);

    internal static void AssertBox(UiBox expected, UiBox actual, string what)
    {
        // The tolerance absorbs float rounding from scaling. A NaN in either box fails, because
        // comparing it with < gives false.
        var close = MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f;
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }
}
