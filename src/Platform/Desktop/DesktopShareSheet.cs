/*
 * Offers a shared text to the player as a panel built from interface widgets. startActivity checks
 * the intent, closes an earlier sheet and builds a new one in the active scene; the buttons and
 * the Escape key then lead to Copy, Email or Close, and each of these takes the panel down. The
 * one shared state is the reference to the open sheet, which can outlive the object itself when
 * the scene goes.
 */
using System.Numerics;
using Dezar.Engine;
using Dezar.Platform.Share;

namespace Dezar.Platform.Desktop;

/// <summary>
/// The desktop's share sheet: a panel over the window listing what the player can do with the shared text — copy
/// it to the clipboard, or open it as an e-mail draft — or cancel. It belongs to the scene it opened in.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string CopiedNotice = "Invitation copied";

    private readonly World _world;
    /// <summary>
    /// May still point to an object destroyed with its scene, so it is read through OrNone or
    /// IsLive and not by a plain null test.
    /// </summary>
    private SceneObject? _sheet;

    public DesktopShareSheet(World world) => _world = world;

    /// <summary>The open sheet, or none.</summary>
    public SceneObject? Sheet => _sheet.OrNone();

    public void startActivity(ShareIntent intent)
    {
        var text = intent.GetExtra(ShareIntent.EXTRA_TEXT);
        var scene = _world.ActiveScene;
        // Needs a send action, plain text, a text and an active scene. A refused intent leaves a
        // sheet that is already open untouched, since Close comes after this test.
        if (intent.Action != ShareIntent.ACTION_SEND || intent.Type != "text/plain" || text == null || scene == null)
        {
            _world.Log.Write("share: nothing to share");
            return;
        }
        // The field holds one sheet: without this, the earlier panel would stay on screen and its
        // own Cancel would destroy the newer one.
        Close();
        _sheet = Build(scene, text);
        _world.Log.Write("share: the share sheet is open");
    }

    private SceneObject Build(Scene scene, string text)
    {
        var root = scene.CreateObject("ShareSheet");
        root.AddComponent<Canvas>().SortOrder = 1000;
        // Sits on the sheet's root, so the key is watched just as long as the panel exists.
        root.AddComponent<CloseOnEscape>().Sheet = this;
        // With fill set, Element ignores the size and offset, so the two zeros have no effect.
        var shade = Element(scene, root, "Shade", Vector2.Zero, Vector2.Zero, fill: true);
        shade.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.72f);
        var window = Element(scene, shade, "Window", new Vector2(600, 420), Vector2.Zero);
        window.AddComponent<Image>().Color = Hex("#0B0B10FF");
        Label(scene, window, "Heading", "Share the game", 34, new Vector2(540, 50), new Vector2(0, -165), "#D8C9A8");
        Label(scene, window, "Invitation", text, 20, new Vector2(540, 110), new Vector2(0, -80), "#B8B2A4");
        // The buttons stand 70 apart and are 54 high, which leaves 16 between them; another row
        // needs a taller window.
        AddButton(scene, window, "ShareCopyBtn", "Copy invitation", new Vector2(0, 20), "#6B1E1E", () => Copy(text));
        AddButton(scene, window, "ShareEmailBtn", "Send by e-mail", new Vector2(0, 90), "#4A1010", () => Email(text));
        AddButton(scene, window, "ShareCancelBtn", "Cancel", new Vector2(0, 160), "#2A2E3A", Close);
        return root;
    }

    private void Copy(string text)
    {
        _world.Services.Clipboard.SetText(text);
        _world.Log.Write("share: the invitation is on the clipboard");
        Close();
        _world.Services.PostNotice(CopiedNotice);
    }

    /// <summary>
    /// The text comes from the button's closure, so it is still at hand once the sheet is closed.
    /// No result comes back from the draft, hence a log line that speaks of asking.
    /// </summary>
    private void Email(string text)
    {
        Close();
        _world.Links.OpenMailDraft(_world.Services.ProductName, text);
        _world.Log.Write("share: an e-mail draft was asked for");
    }

    public void Close()
    {
        // A sheet that went with its scene is not destroyed twice; clearing the field makes a
        // second Close do nothing.
        if (_sheet.IsLive())
            _world.Destroy(_sheet);
        _sheet = null;
    }

    /// <summary>
    /// A colour text that does not parse gives white and no error.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var colour) ? colour : Color.White;

    private static SceneObject Element(Scene scene, SceneObject parent, string name, Vector2 size, Vector2 offset, bool fill = false)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UiRect>();
        if (fill)
            rect.Fill();
        else
        {
            rect.Size = size;
            rect.Offset = offset;
        }
        return obj;
    }

    private static void Label(Scene scene, SceneObject parent, string name, string value, float fontSize, Vector2 size, Vector2 offset, string colour)
    {
        var text = Element(scene, parent, name, size, offset).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = Hex(colour);
    }

    private static void AddButton(Scene scene, SceneObject parent, string name, string label, Vector2 offset, string colour, Action click)
    {
        var obj = Element(scene, parent, name, new Vector2(320, 54), offset);
        obj.AddComponent<Image>().Color = Hex(colour);
        obj.AddComponent<Button>().AddListener(click);
        var caption = scene.CreateObject("Label", obj.Transform);
        // The caption fills the button's rectangle, so it follows the size set above.
        caption.AddComponent<UiRect>().Fill();
        var text = caption.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 26;
        text.Color = Hex("#E8E2D0");
    }

    /// <summary>Esc closes the sheet, as it closes a system dialog.</summary>
    private sealed class CloseOnEscape : Component
    {
        public DesktopShareSheet? Sheet;

        protected override void OnFrame()
        {
            if (World.Input.WasKeyPressed(Key.Escape))
                Sheet?.Close();
        }
    }
}
