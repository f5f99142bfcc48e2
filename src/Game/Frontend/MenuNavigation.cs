using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// The menu by keys alone. The top-most open dialog takes the keys (the menu itself when none is open): Esc presses
/// its close button, the arrows move a frame from button to button in that direction, Tab and Shift+Tab go through
/// them in order, and Enter or Space presses the framed one. The frame hides while the mouse is used.
/// </summary>
public class MenuNavigation : Component
{
    /// <summary>The dialogs, the top-most first (the later in the canvas, the higher).</summary>
    public MenuDialog[] Dialogs = [];

    /// <summary>Where the keys work when no dialog is open.</summary>
    public SceneObject? RootPanel;

    /// <summary>
    /// Names of other objects whose buttons the keys reach along with the menu's when no dialog is open (the links of
    /// another canvas); looked for when the menu starts.
    /// </summary>
    public string[] MoreRootPanels = [];

    /// <summary>The button Esc presses when no dialog is open (the exit prompt); empty for none.</summary>
    public string RootEscapeButton = "";

    /// <summary>An image drawn round the framed button; it should let presses through.</summary>
    public SceneObject? FocusFrame;

    /// <summary>How far the frame stands out round the button, in reference units.</summary>
    public float FrameMargin = 6f;

    private readonly List<Button> _buttons = new();
    private readonly List<SceneObject> _moreRoots = new();
    private SceneObject? _overlay;
    private SceneObject? _scope;
    private Button? _focused;
    private bool _keysInUse;

    /// <summary>The button Enter would press, or none.</summary>
    public Button? Focused => _focused.IsLive() && _focused.IsClickable ? _focused : null;

    protected override void OnFirstFrame()
    {
        foreach (var name in MoreRootPanels)
        {
            var found = FindInScene(name);
            if (found != null)
                _moreRoots.Add(found);
            else
                Log.Write($"menu keys: no object named '{name}'; the keys do not reach its buttons");
        }
        var canvas = RootPanel.IsLive() ? RootPanel.Root : null;
        foreach (var dialog in Dialogs)
        {
            if (dialog.Panel.IsLive() || dialog.PanelName.Length == 0 || canvas == null)
                continue;
            dialog.Panel = FindByName(canvas, dialog.PanelName);
            if (dialog.Panel == null)
                Log.Write($"menu keys: no panel named '{dialog.PanelName}' under '{canvas.Name}'; Esc does not close it");
        }
    }

    private SceneObject? FindInScene(string name)
    {
        var roots = SceneObject.Scene?.RootObjects;
        if (roots == null)
            return null;
        foreach (var root in roots)
        {
            if (root.Name == name)
                return root;
            if (FindByName(root, name) is { } found)
                return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Name == name)
                return child;
            if (FindByName(child, name) is { } deeper)
                return deeper;
        }
        return null;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.PointerDelta != Vector2.Zero || input.WasPointerPressed(PointerButton.Left))
            _keysInUse = false;

        var dialog = UpdateScope();
        if (_scope.IsLive() && _scope.ActiveInHierarchy)
            HandleKeys(input, dialog, _scope);
        // A key that opened or closed a dialog moves the keys there in the same frame.
        UpdateScope();
        PlaceFrame();
    }

    private MenuDialog? UpdateScope()
    {
        _overlay = OverlayAbove();
        var dialog = _overlay != null ? null : TopDialog();
        var scope = _overlay ?? dialog?.Panel ?? RootPanel;
        if (ReferenceEquals(scope, _scope))
            return dialog;
        _scope = scope;
        _focused = null;
        // Keys that opened a dialog go on in it: its first button is framed at once.
        if (_keysInUse && scope.IsLive() && scope.ActiveInHierarchy)
        {
            Collect(scope);
            if (_buttons.Count > 0)
                _focused = Start(dialog);
        }
        return dialog;
    }

    private void HandleKeys(InputState input, MenuDialog? dialog, SceneObject scope)
    {
        if (input.WasKeyPressed(Key.Escape))
        {
            // A sheet over the menu closes itself on Esc, as a system dialog does.
            if (_overlay != null)
                return;
            var name = dialog != null ? dialog.CloseButton : RootEscapeButton;
            if (name.Length > 0)
                FindIn(scope, name)?.Click();
            return;
        }
        var move = Vector2.Zero;
        if (input.WasKeyPressed(Key.Left)) move = -Vector2.UnitX;
        else if (input.WasKeyPressed(Key.Right)) move = Vector2.UnitX;
        else if (input.WasKeyPressed(Key.Up)) move = -Vector2.UnitY;
        else if (input.WasKeyPressed(Key.Down)) move = Vector2.UnitY;
        var tab = input.WasKeyPressed(Key.Tab);
        var press = input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space);
        if (move == Vector2.Zero && !tab && !press)
            return;

        Collect(scope);
        if (_buttons.Count == 0)
            return;
        var current = Focused != null && _buttons.Contains(Focused) ? Focused : null;
        if (current == null || !_keysInUse)
        {
            // The first key shows where the keys stand; it moves nothing yet, unless it presses.
            current ??= Start(dialog);
            _focused = current;
            _keysInUse = true;
            if (!press)
                return;
        }
        if (press)
        {
            current.Click();
            return;
        }
        if (tab)
        {
            var step = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? -1 : 1;
            var i = _buttons.IndexOf(current);
            _focused = _buttons[(i + step + _buttons.Count) % _buttons.Count];
            return;
        }
        _focused = Nearest(current, move) ?? current;
    }

    /// <summary>
    /// A canvas drawn over the menu's own with a button to press (a share sheet the platform opens): the keys work there
    /// while it is open. Scene roots and their children are looked at, not deeper.
    /// </summary>
    private SceneObject? OverlayAbove()
    {
        var menuCanvas = RootPanel.IsLive() ? RootPanel.Root.GetComponent<Canvas>() : null;
        var roots = SceneObject.Scene?.RootObjects;
        if (menuCanvas == null || roots == null)
            return null;
        SceneObject? best = null;
        var bestOrder = menuCanvas.SortOrder;
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (!root.ActiveInHierarchy)
                continue;
            Consider(root, menuCanvas, ref best, ref bestOrder);
            var t = root.Transform;
            for (var i = 0; i < t.ChildCount; i++)
                Consider(t.GetChild(i).SceneObject, menuCanvas, ref best, ref bestOrder);
        }
        return best;
    }

    private void Consider(SceneObject obj, Canvas menuCanvas, ref SceneObject? best, ref int bestOrder)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas == null || canvas == menuCanvas || canvas.SortOrder <= bestOrder || !obj.ActiveInHierarchy || !HasClickable(obj))
            return;
        best = obj;
        bestOrder = canvas.SortOrder;
    }

    private static bool HasClickable(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return false;
        if (obj.GetComponent<Button>() is { IsClickable: true })
            return true;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (HasClickable(t.GetChild(i).SceneObject))
                return true;
        return false;
    }

    private MenuDialog? TopDialog()
    {
        foreach (var dialog in Dialogs)
            if (dialog.Panel.IsLive() && dialog.Panel.ActiveInHierarchy)
                return dialog;
        return null;
    }

    private Button Start(MenuDialog? dialog)
    {
        if (dialog != null && dialog.FirstButton.Length > 0)
            foreach (var b in _buttons)
                if (b.SceneObject.Name == dialog.FirstButton)
                    return b;
        return _buttons[0];
    }

    /// <summary>The clickable buttons of the scope in hierarchy order, leaving out those of dialogs inside it.</summary>
    private void Collect(SceneObject scope)
    {
        _buttons.Clear();
        Walk(scope, scope);
        if (ReferenceEquals(scope, RootPanel))
            foreach (var more in _moreRoots)
                if (more.IsLive())
                    Walk(more, more);
    }

    private void Walk(SceneObject obj, SceneObject scope)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (!ReferenceEquals(obj, scope) && IsDialog(obj))
            return;
        var button = obj.GetComponent<Button>();
        if (button != null && button.IsClickable)
            _buttons.Add(button);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i).SceneObject, scope);
    }

    private bool IsDialog(SceneObject obj)
    {
        foreach (var d in Dialogs)
            if (ReferenceEquals(d.Panel, obj))
                return true;
        return false;
    }

    private static Button? FindIn(SceneObject scope, string name)
    {
        var obj = scope.Name == name ? scope : FindDescendant(scope, name);
        var button = obj?.GetComponent<Button>();
        return button != null && button.IsClickable ? button : null;
    }

    private static SceneObject? FindDescendant(SceneObject obj, string name)
    {
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy && child.Name == name && child.GetComponent<Button>() is { IsClickable: true })
                return child;
            var deeper = FindDescendant(child, name);
            if (deeper != null)
                return deeper;
        }
        return null;
    }

    /// <summary>The button nearest in the direction, the distance across the direction counting double.</summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        if (!Centre(from, out var origin))
            return null;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (ReferenceEquals(b, from) || !Centre(b, out var c))
                continue;
            var d = c - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private bool Centre(Button b, out Vector2 centre)
    {
        centre = default;
        if (!UiLayout.TryGetReferenceBox(b.SceneObject, World.Ui.ScreenSize, out var box, out _))
            return false;
        centre = box.Center;
        return true;
    }

    private void PlaceFrame()
    {
        if (!FocusFrame.IsLive())
            return;
        var target = _keysInUse ? Focused : null;
        if (target == null || !UiLayout.TryGetReferenceBox(target.SceneObject, World.Ui.ScreenSize, out var box, out _)
            || FocusFrame.Parent == null || !UiLayout.TryGetReferenceBox(FocusFrame.Parent, World.Ui.ScreenSize, out var parentBox, out _))
        {
            if (FocusFrame.ActiveSelf)
                FocusFrame.SetActive(false);
            return;
        }
        var rect = FocusFrame.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.Offset = box.Min - parentBox.Min - new Vector2(FrameMargin);
            rect.Size = box.Size + new Vector2(FrameMargin * 2f);
        }
        if (!FocusFrame.ActiveSelf)
            FocusFrame.SetActive(true);
    }
}
