/*
 * Checks how a button turns pointer input into clicks, tints its image, and passes a click on to
 * code listeners and to bindings that name a method on a target. Each test builds a fresh world
 * with a canvas, then either moves the pointer and steps frames, calls Click directly, or clicks
 * by name. Results are read from recorded call lists and from the world's log, so the order and
 * number of entries matter as much as their text. Pointer clicks and clicks by name write a
 * "clicked" line with the button's path, while a direct Click leaves the log empty.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// Half of the 1280×720 reference resolution, which is where an element without an offset has
    /// its middle.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// What lies over the bottom button in PressHitsTheTopMostWidget; each value changes one
    /// property of the covering element.
    /// </summary>
    public enum Cover
    {
        InteractableButton,
        NonInteractableButton,
        InactiveButton,
        DisabledButtonWithImage,
        BlockingImage,
        ImageLettingPressesThrough,
        LabelText,
        RaycastText,
    }

    /// <summary>
    /// An empty expected name means that nobody is clicked: the cover swallows the press and the
    /// button below does not get it. An inactive cover lets the press through, but a disabled
    /// button does not, because its image still catches it.
    /// </summary>
    [Theory]
    [InlineData(Cover.InteractableButton, "top")]
    [InlineData(Cover.NonInteractableButton, "")]
    [InlineData(Cover.InactiveButton, "bottom")]
    [InlineData(Cover.DisabledButtonWithImage, "")]
    [InlineData(Cover.BlockingImage, "")]
    [InlineData(Cover.ImageLettingPressesThrough, "bottom")]
    [InlineData(Cover.LabelText, "bottom")]
    [InlineData(Cover.RaycastText, "")]
    public void PressHitsTheTopMostWidget(Cover cover, string clicked)
    {
        var t = new SceneTestWorld();
        var canvas = t.Canvas();
        var clicks = new List<string>();
        var bottom = t.Button("Bottom", canvas, new Vector2(200, 100));
        bottom.AddListener(() => clicks.Add("bottom"));
        // Created after the bottom button and smaller, yet also centred, so a press at Centre lies
        // inside both.
        var over = t.Element("Over", canvas, new Vector2(100, 50));
        switch (cover)
        {
            case Cover.InteractableButton or Cover.NonInteractableButton or Cover.InactiveButton or Cover.DisabledButtonWithImage:
                over.AddComponent<Image>();
                var top = over.AddComponent<Button>();
                top.AddListener(() => clicks.Add("top"));
                top.Interactable = cover != Cover.NonInteractableButton;
                top.Enabled = cover != Cover.DisabledButtonWithImage;
                over.SetActive(cover != Cover.InactiveButton);
                break;
            case Cover.BlockingImage or Cover.ImageLettingPressesThrough:
                over.AddComponent<Image>().RaycastTarget = cover == Cover.BlockingImage;
                break;
            case Cover.LabelText or Cover.RaycastText:
                // A label inside the bottom button passes the press on to it; a text that catches presses elsewhere blocks.
                if (cover == Cover.LabelText)
                    over.Transform.SetParent(bottom.Transform, keepWorldPose: false);
                // The label is no raycast target, so the press lands on the image of the button it
                // was moved into. The raycast text stays a sibling above that button and takes the
                // press itself.
                over.AddComponent<Text>().RaycastTarget = cover == Cover.RaycastText;
                break;
        }

        t.Click(Centre);

        Assert.Equal(clicked == "" ? Array.Empty<string>() : new[] { clicked }, clicks);
        // The log must agree with the listeners: a swallowed press leaves no "clicked" line
        // either.
        Assert.Equal(clicked != "", t.Log.Lines.Any(l => l.StartsWith("clicked ")));
    }

    [Fact]
    public void LaterSiblingsAndHigherCanvasesAreOnTop()
    {
        var t = new SceneTestWorld();
        var clicks = new List<string>();
        // The front canvas is created first, so creation order would put it at the back; only its
        // higher sort order places it on top.
        var front = t.Canvas("Front", sortOrder: 2);
        var back = t.Canvas("Back", sortOrder: 1);
        t.Button("First", back, new Vector2(100, 100)).AddListener(() => clicks.Add("first"));
        t.Button("Second", back, new Vector2(100, 100)).AddListener(() => clicks.Add("second"));
        t.Click(Centre);
        var overlay = t.Button("Overlay", front, new Vector2(100, 100));
        overlay.AddListener(() => clicks.Add("overlay"));
        t.Click(Centre);
        // The parent is the Front canvas. With it off, the same press reaches Second again, which
        // gives the third entry in the list.
        overlay.SceneObject.Parent!.SetActive(false);
        t.Click(Centre);
        Assert.Equal(new[] { "second", "overlay", "second" }, clicks);
        Assert.Contains("clicked Front/Overlay", t.Log.Lines);
    }

    /// <summary>
    /// The buttons are 100 wide and sit 200 either side of 640, so A spans x 390 to 490 and B spans
    /// 790 to 890. Both raise the same counter, so a click on the wrong button would show as well.
    /// </summary>
    [Fact]
    public void AClickNeedsPressAndReleaseOverTheSameButton()
    {
        var t = new SceneTestWorld();
        var canvas = t.Canvas();
        var clicks = 0;
        t.Button("A", canvas, new Vector2(100, 100), new Vector2(-200, 0)).AddListener(() => clicks++);
        t.Button("B", canvas, new Vector2(100, 100), new Vector2(200, 0)).AddListener(() => clicks++);
        var input = t.World.Input;

        input.SetPointer(new Vector2(440, 360));
        input.SetPointerButton(PointerButton.Left, true);
        // A frame runs after each pointer change so that the interface sees press, move and
        // release as separate steps.
        t.Frames(1);
        input.SetPointer(new Vector2(840, 360));
        t.Frames(1);
        input.SetPointerButton(PointerButton.Left, false);
        t.Frames(1);
        Assert.Equal(0, clicks);

        // This point lies in the gap between the two buttons.
        t.Click(new Vector2(640, 360));
        Assert.Equal(0, clicks);

        input.SetPointer(new Vector2(440, 360));
        input.TapPointer(PointerButton.Left);
        t.Frames(2);
        Assert.Equal(1, clicks);

        // A captured pointer steers the view and presses nothing.
        input.PointerCaptured = true;
        // The same point gave a click just before, so only the capture can explain the unchanged
        // count.
        t.Click(new Vector2(440, 360));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The drawn colour is the image's own colour times a factor for the state: 0.9 for hover, 0.7
    /// for pressed and 0.5 for disabled, which also lowers alpha to 0.6. Green starts at 0.5 to
    /// show that the tint multiplies, for example 0.5 × 0.7 = 0.35.
    /// </summary>
    [Fact]
    public void TintFollowsHoverPressAndInteractable()
    {
        var t = new SceneTestWorld();
        var button = t.Button("B", t.Canvas(), new Vector2(100, 100));
        button.SceneObject.GetComponent<Image>()!.Color = new Color(1, 0.5f, 1);
        var input = t.World.Input;
        // The draw list is rebuilt on each call, so the colour belongs to the current state. Index
        // 0 is the button's image, the one thing on the canvas.
        Color Drawn() => t.World.Ui.BuildDrawList()[0].Color;

        input.SetPointer(new Vector2(10, 10));
        t.Frames(1);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal(new Color(1, 0.5f, 1), Drawn());

        input.SetPointer(Centre);
        t.Frames(1);
        Assert.Equal(ButtonState.Hover, button.State);
        Assert.Equal(new Color(0.9f, 0.45f, 0.9f), Drawn());

        input.SetPointerButton(PointerButton.Left, true);
        t.Frames(1);
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(new Color(0.7f, 0.35f, 0.7f), Drawn());

        // Dragged off while held: no longer pressed-looking, and no click on release.
        input.SetPointer(new Vector2(10, 10));
        t.Frames(1);
        // While the press is held, the state is Hover and not Normal, even though the pointer is
        // outside the button.
        Assert.Equal(ButtonState.Hover, button.State);

        input.SetPointerButton(PointerButton.Left, false);
        button.Interactable = false;
        t.Frames(1);
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 0.6f), Drawn());
    }

    /// <summary>
    /// Listeners and the binding write to one shared list, which is what makes their relative order
    /// visible.
    /// </summary>
    [Fact]
    public void ClickCallsSnapshotOfListenersThenBindingsAndOnlyWhenClickable()
    {
        var t = new SceneTestWorld();
        var button = t.Button("B", t.Canvas(), new Vector2(100, 100));
        var target = t.Create("Target").AddComponent<BindingTarget>();
        var calls = target.Calls;
        button.Bindings = [new ClickBinding { Target = target, Method = nameof(BindingTarget.Plain) }];
        void Second() => calls.Add("second");
        // The listener adds another one during the click. Second must not run in that same click,
        // since the listeners to call were fixed when it began.
        button.AddListener(() =>
        {
            calls.Add("first");
            button.AddListener(Second);
        });

        Assert.True(button.Click());
        Assert.Equal(new[] { "first", "Plain()" }, calls);
        calls.Clear();
        // This drops Second too but leaves the binding, so a click that wrongly got through would
        // still add "Plain()" to the list. Each condition below is restored before the next is
        // tried, so each refusal has a single cause.
        button.RemoveAllListeners();
        button.Interactable = false;
        Assert.False(button.Click());
        button.Interactable = true;
        button.Enabled = false;
        Assert.False(button.Click());
        button.Enabled = true;
        button.SceneObject.Parent!.SetActive(false);
        Assert.False(button.Click());
        Assert.Empty(calls);
    }

    /// <summary>
    /// Receives the calls made through bindings. Its methods differ in parameter type, overloads
    /// and visibility, and each records its name and argument as text.
    /// </summary>
    public sealed class BindingTarget : Behaviour
    {
        public List<string> Calls = new();

        public void Plain() => Calls.Add("Plain()");

        public void Flag(bool on) => Calls.Add($"Flag({on})");

        public void Level(int index) => Calls.Add($"Level({index})");

        /// <summary>
        /// Invariant formatting keeps the decimal point, so the expected "Volume(0.25)" matches
        /// under a culture that writes a comma.
        /// </summary>
        public void Volume(float value) => Calls.Add(FormattableString.Invariant($"Volume({value})"));

        public void Open(string name) => Calls.Add($"Open({name})");

        public void Open(int index) => Calls.Add($"Open(#{index})");

        private void Hidden() => Calls.Add("Hidden()");
    }

    /// <summary>
    /// The argument may be converted between number types when nothing is lost: 2f reaches Level as
    /// 2, and 2 reaches Volume as a float. Open is chosen by argument type, and a private method
    /// can be called too.
    /// </summary>
    [Theory]
    [InlineData("Plain", null, "Plain()")]
    [InlineData("Hidden", null, "Hidden()")]
    [InlineData("Flag", true, "Flag(True)")]
    [InlineData("Level", 3, "Level(3)")]
    [InlineData("Level", 2f, "Level(2)")]
    [InlineData("Volume", 0.25f, "Volume(0.25)")]
    [InlineData("Volume", 2, "Volume(2)")]
    [InlineData("Open", "Shop", "Open(Shop)")]
    [InlineData("Open", 4, "Open(#4)")]
    public void BindingsCallTheNamedMethodWithTheirArgument(string method, object? argument, string call)
    {
        var t = new SceneTestWorld();
        var button = t.Button("B", t.Canvas(), new Vector2(100, 100));
        var target = t.Create("Target").AddComponent<BindingTarget>();
        button.Bindings = [new ClickBinding { Target = target, Method = method, Argument = argument }];
        button.Click();
        button.Click();
        Assert.Equal(new[] { call, call }, target.Calls);
        Assert.Empty(t.Log.Lines);
    }

    /// <summary>
    /// A null argument means a call without parameters, so Flag is refused. Level refuses 2.5f,
    /// which has no whole value, although it accepts 2f.
    /// </summary>
    [Theory]
    [InlineData("Missing", null, true, "has no method 'Missing'")]
    [InlineData("Level", "three", true, "Level has no overload with one String parameter")]
    [InlineData("Level", 2.5f, true, "Level has no overload with one Single parameter")]
    [InlineData("Plain", 1, true, "Plain has no overload with one Int32 parameter")]
    [InlineData("Flag", null, true, "Flag has no overload with no parameters")]
    [InlineData("", null, true, "names no method")]
    [InlineData("Plain", null, false, "has no target")]
    public void BadBindingLogsOnceAndTheRestStillRun(string method, object? argument, bool hasTarget, string reason)
    {
        var t = new SceneTestWorld();
        var button = t.Button("B", t.Canvas(), new Vector2(100, 100));
        var target = t.Create("Target").AddComponent<BindingTarget>();
        var listened = 0;
        button.AddListener(() => listened++);
        button.Bindings =
        [
            new ClickBinding { Target = hasTarget ? target : null, Method = method, Argument = argument },
            new ClickBinding { Target = target, Method = nameof(BindingTarget.Flag), Argument = false },
        ];
        // Click reports that the button was clickable, so it returns true even though a binding
        // fails.
        Assert.True(button.Click());
        Assert.True(button.Click());
        Assert.Equal(2, listened);
        Assert.Equal(new[] { "Flag(False)", "Flag(False)" }, target.Calls);
        // Two clicks give one line, which names the binding by its index in the array.
        var line = Assert.Single(t.Log.Lines);
        Assert.StartsWith("'Canvas/B': binding 0 (", line);
        Assert.Contains(reason, line);
        Assert.True(button.Bindings[0].IsBroken);
    }

    [Fact]
    public void ABindingToADestroyedTargetIsSkippedWithOneLine()
    {
        var t = new SceneTestWorld();
        var button = t.Button("B", t.Canvas(), new Vector2(100, 100));
        var target = t.Create("Target").AddComponent<BindingTarget>();
        button.Bindings = [new ClickBinding { Target = target, Method = "Plain" }];
        button.Click();
        // The binding worked once before this, so the later skip comes from the destroyed target
        // and not from a bad method name.
        t.World.Destroy(target.SceneObject);
        t.Frames(1);
        button.Click();
        button.Click();
        Assert.Single(target.Calls);
        Assert.Contains("skipped, its target is destroyed", Assert.Single(t.Log.Lines));
    }

    /// <summary>
    /// A target inside the cloned panel is replaced by its counterpart in the copy, while a target
    /// outside it stays shared. The arguments 1 and 2 tell the two bindings apart.
    /// </summary>
    [Fact]
    public void ClonedButtonBindsToTheClonedTarget()
    {
        var t = new SceneTestWorld();
        var canvas = t.Canvas();
        var panel = t.Create("Panel", canvas);
        var target = panel.AddComponent<BindingTarget>();
        var button = t.Button("B", panel, new Vector2(100, 100));
        var outside = t.Create("Outside").AddComponent<BindingTarget>();
        button.Bindings =
        [
            new ClickBinding { Target = target, Method = "Level", Argument = 1 },
            new ClickBinding { Target = outside, Method = "Level", Argument = 2 },
        ];
        var copy = t.World.Clone(panel, Vector3.Zero, Quaternion.Identity, canvas.Transform);
        copy.FindChild("B")!.GetComponent<Button>()!.Click();
        Assert.Empty(target.Calls);
        Assert.Equal(new[] { "Level(1)" }, copy.GetComponent<BindingTarget>()!.Calls);
        Assert.Equal(new[] { "Level(2)" }, outside.Calls);
    }

    [Fact]
    public void ClickByNameFindsTheActiveInteractableButton()
    {
        var t = new SceneTestWorld();
        var canvas = t.Canvas();
        var clicks = new List<string>();
        var hiddenPanel = t.Create("Hidden", canvas);
        // This Play comes first in the hierarchy, so a search that ignored the active state would
        // return it instead of the one in the menu.
        t.Button("Play", hiddenPanel, new Vector2(10, 10)).AddListener(() => clicks.Add("hidden play"));
        hiddenPanel.SetActive(false);
        var menu = t.Create("Menu", canvas);
        t.Button("Play", menu, new Vector2(10, 10)).AddListener(() => clicks.Add("menu play"));
        var locked = t.Button("Locked", menu, new Vector2(10, 10));
        locked.Interactable = false;
        t.Button("Off", hiddenPanel, new Vector2(10, 10));

        Assert.Same(menu.FindChild("Play")!.GetComponent<Button>(), t.World.Ui.FindButton("Play"));
        Assert.True(t.World.Ui.ClickButtonByName("Play"));
        Assert.False(t.World.Ui.ClickButtonByName("Locked"));
        Assert.False(t.World.Ui.ClickButtonByName("Off"));
        Assert.False(t.World.Ui.ClickButtonByName("Nowhere"));
        Assert.Equal(new[] { "menu play" }, clicks);
        // One line per ClickButtonByName call, in call order; FindButton adds none. A refusal also
        // gives the reason it found, with the full path when such a button exists.
        Assert.Equal(new[]
        {
            "clicked Canvas/Menu/Play",
            "click-button Locked: no active, interactable button of that name ('Canvas/Menu/Locked' is not interactable)",
            "click-button Off: no active, interactable button of that name ('Canvas/Hidden/Off' is inactive)",
            "click-button Nowhere: no active, interactable button of that name (no scene object of that name carries a button)",
        }, t.Log.Lines);
    }
}
