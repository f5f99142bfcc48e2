/*
 * Draws a house ad and passes on the player's presses, while the backend that owns it keeps the
 * time and decides whether a press counts. The constructor builds the whole tree, hidden, and
 * prepares the countdown and network texts. For an ad, Show picks the name and one creative,
 * SetCountdown then sets the text and the buttons whenever the whole second changes, and Hide puts
 * the card away for the next ad. The creatives are laid out once from the showcase, so later
 * changes to it do not reach them.
 */
using System.Numerics;
using Dezar.Engine;
using Dezar.Platform.Ads;
using Color = Dezar.Engine.Rendering.Color;

namespace Dezar.Platform.Desktop;

/// <summary>
/// The full-screen card of a house ad, made of interface widgets on a canvas above every other: a backdrop that takes
/// every press, the network's name in the top-left corner, the countdown in the top-right, one of the game's own
/// creatives (another level, the store's torches, the level map, as the game describes them) and the Skip and Close
/// buttons. It is built once, in the scene that survives loads, and shown and hidden for each ad.
/// </summary>
internal sealed class HouseAdCard
{
    /// <summary>
    /// The backend takes its running count modulo this number, so the constructor must fill as many
    /// slots: with 3, the ads go 0, 1, 2, 0. A larger value without another creative would leave an
    /// empty slot for Show to trip over.
    /// </summary>
    public const int CreativeCount = 3;
    public const int SortOrder = 1000;

    private static readonly Color Ink = new(0.91f, 0.89f, 0.82f);
    private static readonly Color Dim = new(0.62f, 0.66f, 0.75f);
    private static readonly Color Ember = new(1f, 0.78f, 0.35f);

    private readonly World _world;
    private readonly HouseAdShowcase _showcase;
    private readonly SceneObject _root;
    private readonly Text _network;
    private readonly Text _countdown;
    private readonly SceneObject[] _creatives = new SceneObject[CreativeCount];
    private readonly Button _skip;
    private readonly Button _close;
    /// <summary>
    /// Countdown texts indexed by the whole seconds left, so that a new second picks a ready
    /// string.
    /// </summary>
    private readonly string[] _rewardIn;
    private readonly string[] _closeIn;
    /// <summary>
    /// First index is the network's number, second is 0 for a rewarded video and 1 for an
    /// interstitial.
    /// </summary>
    private readonly string[,] _names = new string[3, 2];

    /// <summary>
    /// The longest countdown must cover both ad formats, as it sizes the text tables; the backend
    /// passes the larger of its two durations.
    /// </summary>
    public HouseAdCard(World world, HouseAdShowcase showcase, Action onSkip, Action onClose, float longestCountdown)
    {
        _world = world;
        _showcase = showcase;
        var scene = world.PersistentScene;
        _root = scene.CreateObject("HouseAd");
        // Switched off before the children are added, so nothing shows until the first ad.
        _root.SetActive(false);
        _root.AddComponent<Canvas>().SortOrder = SortOrder;

        // Anchors from zero to one stretch the backdrop over the whole canvas. It stays a raycast
        // target, which keeps presses from the game's interface beneath.
        Image(Child(_root, "AdBackdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), new Color(0.02f, 0.03f, 0.05f));
        _network = Label(Child(_root, "AdNetworkName", Vector2.Zero, Vector2.Zero, new Vector2(640, 40), new Vector2(24, 18), Vector2.Zero), "", 24, Ember, TextAlignment.Left);
        // Anchor and pivot are both the top-right corner, so the offset of -24 moves the text
        // inwards from the right edge.
        _countdown = Label(Child(_root, "AdCountdown", Vector2.UnitX, Vector2.UnitX, new Vector2(360, 40), new Vector2(-24, 18), Vector2.UnitX), "", 26, Ink, TextAlignment.Right);

        var card = Child(_root, "AdCard", Half, Half, new Vector2(1040, 560), new Vector2(0, 14));
        Image(card, new Color(0.08f, 0.1f, 0.17f));
        // On stretched anchors the size is a difference from the parent: -12 makes the frame 1028
        // by 548 inside the card's 1040 by 560, an edge of 6 all round.
        Image(Child(card, "Frame", Vector2.Zero, Vector2.One, new Vector2(-12, -12), Vector2.Zero), new Color(0.12f, 0.15f, 0.25f), raycast: false);
        _creatives[0] = AnotherLevel(card);
        _creatives[1] = StoreTorches(card);
        _creatives[2] = LevelMap(card);

        // Skip and Close share one place on the card; SetCountdown never has both active.
        _skip = ButtonOn(card, "AdSkipBtn", "Skip", new Color(0.25f, 0.28f, 0.38f), onSkip);
        _close = ButtonOn(card, "AdCloseBtn", "Close", new Color(0.42f, 0.12f, 0.12f), onClose);

        // Rounded up with one second to spare: 5 seconds give 6, so the tables hold the seven
        // entries 0 to 6.
        var longest = (int)MathF.Ceiling(longestCountdown) + 1;
        _rewardIn = new string[longest + 1];
        _closeIn = new string[longest + 1];
        for (var i = 0; i <= longest; i++)
        {
            _rewardIn[i] = i == 0 ? "Reward earned" : $"Reward in {i}";
            _closeIn[i] = i == 0 ? "" : $"Close in {i}";
        }
        // Covers the network numbers 0 to 2; a further network needs a larger table here, or Show
        // would index past its end.
        for (var n = 0; n < 3; n++)
        {
            _names[n, 0] = $"{AdNetworks.NetworkName((AdNetworkKind)n)}: rewarded video";
            _names[n, 1] = $"{AdNetworks.NetworkName((AdNetworkKind)n)}: ad";
        }
    }

    private static Vector2 Half => new(0.5f, 0.5f);

    /// <summary>
    /// Leaves the countdown and buttons as the last ad left them, so SetCountdown has to follow at
    /// once, as it does in the backend's Present.
    /// </summary>
    public void Show(AdNetworkKind network, AdFormat format, int creative)
    {
        _network.Value = _names[(int)network, format == AdFormat.RewardedVideo ? 0 : 1];
        // Switches the others off in the same pass, so the previous ad's creative does not stay
        // visible.
        for (var i = 0; i < _creatives.Length; i++)
            _creatives[i].SetActive(i == creative);
        _root.SetActive(true);
    }

    public void Hide() => _root.SetActive(false);

    /// <summary>
    /// A rewarded video offers Skip while its countdown runs and Close once it has ended; an interstitial offers
    /// Close once its shorter countdown has ended.
    /// </summary>
    public void SetCountdown(AdFormat format, int seconds)
    {
        var texts = format == AdFormat.RewardedVideo ? _rewardIn : _closeIn;
        // Clamped to the table: a negative count reads as zero, and with seven entries a count of
        // 9 would show "Reward in 6".
        _countdown.Value = texts[Math.Clamp(seconds, 0, texts.Length - 1)];
        _skip.SceneObject.SetActive(format == AdFormat.RewardedVideo && seconds > 0);
        _close.SceneObject.SetActive(seconds <= 0);
    }

    // ---- the creatives ----

    private SceneObject AnotherLevel(SceneObject card)
    {
        var c = Creative(card, "AnotherLevel");
        // The picture spans 60 to 500 across, which leaves 40 before the texts that start at 540.
        var picture = Child(c, "Picture", Vector2.Zero, Vector2.Zero, new Vector2(440, 380), new Vector2(60, 60), Vector2.Zero);
        Image(picture, new Color(0.05f, 0.07f, 0.16f), raycast: false);
        Image(Child(picture, "Moon", Vector2.Zero, Vector2.Zero, new Vector2(64, 64), new Vector2(330, 36), Vector2.Zero), new Color(0.93f, 0.93f, 0.85f), "joystick_knob");
        // Anchored to the picture's bottom edge, where negative offsets go up. The snow is 90 high
        // and the walls start at 80, so the house stands 10 deep in it.
        Image(Child(picture, "Snow", new Vector2(0, 1), Vector2.One, new Vector2(0, 90), Vector2.Zero, new Vector2(0.5f, 1)), new Color(0.82f, 0.86f, 0.93f));
        Image(Child(picture, "Walls", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(220, 130), new Vector2(-20, -80), new Vector2(0.5f, 1)), new Color(0.36f, 0.24f, 0.16f));
        // Four strips make a stepped roof: widths 250, 190, 130 and 70, each 22 higher than the
        // last. The first lies at -210, the top of the walls (80 + 130).
        for (var i = 0; i < 4; i++)
            Image(Child(picture, $"Roof{i}", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(250 - i * 60, 22), new Vector2(-20, -210 - i * 22), new Vector2(0.5f, 1)), new Color(0.2f, 0.14f, 0.12f));
        Image(Child(picture, "Chimney", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(26, 60), new Vector2(50, -240), new Vector2(0.5f, 1)), new Color(0.3f, 0.18f, 0.14f));
        Image(Child(picture, "WindowLeft", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(44, 40), new Vector2(-90, -140), new Vector2(0.5f, 1)), Ember);
        Image(Child(picture, "WindowRight", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(44, 40), new Vector2(50, -140), new Vector2(0.5f, 1)), new Color(0.5f, 0.85f, 0.35f));
        Image(Child(picture, "Door", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(40, 70), new Vector2(-20, -80), new Vector2(0.5f, 1)), new Color(0.14f, 0.09f, 0.07f));
        // The remainders scatter the flakes the same way on every build. Flake 4 is 19 wide and
        // lies at x 20 + 188 = 208 and y 20 + 332 % 250 = 102.
        for (var i = 0; i < 9; i++)
            Image(Child(picture, $"Flake{i}", Vector2.Zero, Vector2.Zero, new Vector2(14 + i % 3 * 5), new Vector2(20 + i * 47 % 400, 20 + i * 83 % 250), Vector2.Zero), new Color(1, 1, 1, 0.8f), "snowflake");

        Heading(c, _showcase.NextLevel.Title, _showcase.NextLevel.Tagline);
        Label(Child(c, "Call", Vector2.Zero, Vector2.Zero, new Vector2(480, 40), new Vector2(540, 330), Vector2.Zero), "Play it from the level selection", 26, Ember, TextAlignment.Left);
        return c;
    }

    private SceneObject StoreTorches(SceneObject card)
    {
        var c = Creative(card, "StoreTorches");
        Label(Child(c, "Title", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(900, 56), new Vector2(0, 40), new Vector2(0.5f, 0)), _showcase.Store.Title, 40, Ink);
        Label(Child(c, "Tagline", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(900, 34), new Vector2(0, 100), new Vector2(0.5f, 0)), _showcase.Store.Tagline, 22, Dim);
        string[] stats = { "Brightness", "Reach", "Beam" };
        // Four torches stand 240 apart; more stand closer, so that the row keeps to the card.
        var torchStep = _showcase.Torches.Count > 4 ? 720f / (_showcase.Torches.Count - 1) : 240f;
        for (var t = 0; t < _showcase.Torches.Count; t++)
        {
            var (name, brightness, reach, beam) = _showcase.Torches[t];
            // Four columns start at 50, 290, 530 and 770, and the last ends at 990 of the card's
            // 1040. With more torches the step shrinks and the last still starts at 770.
            var column = Child(c, $"Torch{t}", Vector2.Zero, Vector2.Zero, new Vector2(220, 300), new Vector2(50 + t * torchStep, 160), Vector2.Zero);
            Image(column, new Color(0.1f, 0.13f, 0.22f), raycast: false);
            // Brightness sets both size and opacity: 50 gives a glow 70 wide at 0.6, and 100 gives
            // 100 wide at 0.85.
            Image(Child(column, "Glow", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(40 + brightness * 0.6f), new Vector2(0, 20), new Vector2(0.5f, 0)), new Color(1f, 0.85f, 0.45f, 0.35f + brightness / 200f), "joystick_knob");
            Label(Child(column, "Name", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(210, 32), new Vector2(0, 136), new Vector2(0.5f, 0)), name, 22, Ink);
            // Must keep the order of the stat names, since one index reads both arrays.
            int[] values = { brightness, reach, beam };
            for (var s = 0; s < stats.Length; s++)
            {
                // Rows start at 186, 222 and 258; the last label ends at 282, inside the column's
                // 300.
                var y = 186 + s * 36;
                Label(Child(column, stats[s], Vector2.Zero, Vector2.Zero, new Vector2(90, 24), new Vector2(10, y), Vector2.Zero), stats[s], 16, Dim, TextAlignment.Left);
                Image(Child(column, stats[s] + "Bar", Vector2.Zero, Vector2.Zero, new Vector2(100, 12), new Vector2(106, y + 6), Vector2.Zero), new Color(0.2f, 0.23f, 0.32f), raycast: false);
                // Lies exactly over its dark track and is filled by the stat's share of 100, so a
                // value of 75 covers three quarters.
                var bar = Image(Child(column, stats[s] + "Fill", Vector2.Zero, Vector2.Zero, new Vector2(100, 12), new Vector2(106, y + 6), Vector2.Zero), Ember, raycast: false);
                bar.Filled = true;
                bar.FillAmount = values[s] / 100f;
            }
        }
        return c;
    }

    private SceneObject LevelMap(SceneObject card)
    {
        var c = Creative(card, "LevelMap");
        Label(Child(c, "Title", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(900, 56), new Vector2(0, 40), new Vector2(0.5f, 0)), _showcase.Map.Title, 40, Ink);
        Label(Child(c, "Tagline", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(900, 34), new Vector2(0, 100), new Vector2(0.5f, 0)), _showcase.Map.Tagline, 22, Dim);
        // Five levels stand 195 apart; more stand closer, so that the map keeps to the card.
        var points = new Vector2[_showcase.Levels.Count];
        // Five levels run from x 130 to 910, and a longer row ends at 910 too. The division is
        // reached with six or more levels, so a single level does not divide by zero.
        var levelStep = points.Length > 5 ? 780f / (points.Length - 1) : 195f;
        for (var i = 0; i < _showcase.Levels.Count; i++)
            points[i] = new Vector2(130 + i * levelStep, i % 2 == 0 ? 300 : 220);
        // Stops one short, as a path joins a level to the next; with one level or none there is no
        // path.
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            // Seven dots, leaving out both ends, which are the node centres. Between (130, 300)
            // and (325, 220) the fourth lies at (227.5, 260). The paths are made before the nodes
            // so that the nodes cover the dots nearest to them.
            for (var d = 1; d < 8; d++)
            {
                var p = Vector2.Lerp(a, b, d / 8f);
                Image(Child(c, $"Path{i}_{d}", Vector2.Zero, Vector2.Zero, new Vector2(8), p, Half), new Color(0.55f, 0.6f, 0.72f, 0.7f), raycast: false);
            }
        }
        for (var i = 0; i < _showcase.Levels.Count; i++)
        {
            var node = Child(c, $"Level{i}", Vector2.Zero, Vector2.Zero, new Vector2(76), points[i], Half);
            // The first level is lit and the later ones carry a lock by position alone; the
            // player's progress is not read.
            Image(node, i == 0 ? Ember : new Color(0.3f, 0.34f, 0.46f), "joystick_knob");
            Label(Child(node, "Number", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30, i == 0 ? new Color(0.1f, 0.07f, 0.05f) : Ink);
            Label(Child(c, $"LevelName{i}", Vector2.Zero, Vector2.Zero, new Vector2(190, 30), points[i] + new Vector2(0, 62), Half), _showcase.Levels[i], 20, Ink);
            // Anchor and pivot at one mean the bottom-right corner, and the offset pushes the lock
            // 4 beyond the node's edge.
            if (i > 0)
                Image(Child(node, "Lock", Vector2.One, Vector2.One, new Vector2(30), new Vector2(4, 4), Vector2.One), Ink, "lock");
        }
        return c;
    }

    /// <summary>
    /// Spans the card so that its children can use card coordinates, and stays hidden until Show
    /// picks it.
    /// </summary>
    private static SceneObject Creative(SceneObject card, string name)
    {
        var c = Child(card, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        c.SetActive(false);
        return c;
    }

    private static void Heading(SceneObject creative, string title, string tagline)
    {
        Label(Child(creative, "Title", Vector2.Zero, Vector2.Zero, new Vector2(460, 60), new Vector2(540, 90), Vector2.Zero), title, 40, Ink, TextAlignment.Left);
        Label(Child(creative, "Tagline", Vector2.Zero, Vector2.Zero, new Vector2(440, 140), new Vector2(540, 160), Vector2.Zero), tagline, 24, Dim, TextAlignment.Left);
    }

    private Button ButtonOn(SceneObject card, string name, string label, Color color, Action onClick)
    {
        // Hangs from the middle of the card's bottom edge, 22 above it.
        var obj = Child(card, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(240, 56), new Vector2(0, -22), new Vector2(0.5f, 1));
        Image(obj, color);
        var button = obj.AddComponent<Button>();
        button.AddListener(onClick);
        Label(Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), label, 26, Ink);
        // Hidden until SetCountdown decides which button the ad offers.
        obj.SetActive(false);
        return button;
    }

    // ---- widgets ----

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        // The parent must already belong to a scene, as the child is created in that same one.
        var obj = parent.Scene!.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Size = size;
        rect.Offset = offset;
        // The pivot is the point of the rectangle that the offset places, its centre unless the
        // caller names another.
        rect.Pivot = pivot ?? Half;
        return obj;
    }

    private Image Image(SceneObject obj, Color color, string? sprite = null, bool raycast = true)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        // A sprite turns the raycast target off whatever the caller passed, so moon, flakes,
        // glows, nodes and locks let presses through.
        if (sprite != null)
        {
            image.Sprite = _world.Assets.GetSprite(sprite);
            image.RaycastTarget = false;
        }
        return image;
    }

    private static Text Label(SceneObject obj, string value, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}
