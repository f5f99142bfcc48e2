/*
 * Fills a demo scene in two steps: AddAssets paints three textures pixel by pixel and registers
 * them by name, and Build looks them up under the same names, so AddAssets has to run first for
 * the lookups to succeed. Build places its meshes through Solid, which is Prop plus texture
 * settings and a box collider, or through Prop alone. It then adds lights, a sign and the player,
 * and gets the interface from BuildHud. The returned button and the player's transform go to a
 * SampleRoomProbe, which logs clicks and the distance walked.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop.Samples;

/// <summary>
/// A small dark room built in code: fog, a few lit primitives, a candle, a ceiling spot light, a player with a
/// first-person controller and camera, and a canvas with a text, a bar and a button named "TestBtn".
/// </summary>
internal static class SampleRoom
{
    public const string SceneName = "Sample.Room";
    private const string WallpaperName = "Sample.Wallpaper";
    private const string FloorName = "Sample.Floorboards";
    private const string PortraitName = "Sample.Portrait";

    public static void AddAssets(AssetLibrary assets)
    {
        assets.Add(MakeTexture(WallpaperName, 64, 64, (x, y) =>
        {
            // Stripes are 8 pixels wide, so the pattern repeats every 16; 64 is a multiple of 16,
            // which lets the texture tile without a visible edge.
            var stripe = (x / 8) % 2 == 0 ? 1f : 0.8f;
            // Each 16-pixel cell has a dot centred on its pixel (8, 8). Offset (2, 1) gives 5 and
            // is inside, (2, 2) gives 8 and is outside.
            var dot = (x % 16 - 8) * (x % 16 - 8) + (y % 16 - 8) * (y % 16 - 8) < 6 ? 0.7f : 1f;
            return new Color(0.55f * stripe * dot, 0.42f * stripe * dot, 0.36f * stripe * dot);
        }));
        assets.Add(MakeTexture(FloorName, 64, 64, (x, y) =>
        {
            var board = y / 16;
            // Each 16-pixel board has a dark top row and one dark end joint. The factor 23
            // staggers the joints: they fall at x = 0, 41, 18 and 59 for boards 0 to 3.
            var seam = y % 16 == 0 || (x + board * 23) % 64 == 0 ? 0.45f : 1f;
            // The factor stays between 0.7 and 1, so the grain only darkens; the board term shifts
            // the wave so that neighbouring boards do not line up.
            var grain = 0.85f + 0.15f * MathF.Sin((x + board * 7) * 0.4f + y * 0.1f);
            return new Color(0.45f * seam * grain, 0.31f * seam * grain, 0.2f * seam * grain);
        }));
        assets.Add(MakeTexture(PortraitName, 48, 64, (x, y) =>
        {
            if (x < 4 || y < 4 || x >= 44 || y >= 60)
                return new Color(0.5f, 0.38f, 0.1f);
            // Scales the distance from the centre (24, 26) by the radii 11 and 15, so the face is
            // the ellipse where the squares sum to less than 1.
            var fx = (x - 24) / 11f;
            var fy = (y - 26) / 15f;
            var face = fx * fx + fy * fy < 1f;
            // Covers x 18 to 21 and 27 to 30 on rows 23 and 24. The eyes lie inside the face, so
            // they must be tested before it.
            var eye = (MathF.Abs(x - 19.5f) < 2 || MathF.Abs(x - 28.5f) < 2) && MathF.Abs(y - 23.5f) < 1.5f;
            if (eye)
                return new Color(0.05f, 0.02f, 0.02f);
            return face ? new Color(0.85f, 0.8f, 0.72f) : new Color(0.12f, 0.16f, 0.14f);
        }));
    }

    public static void Build(Scene scene)
    {
        var assets = scene.World.Assets;
        var wallpaper = assets.GetTexture(WallpaperName);
        var floorboards = assets.GetTexture(FloorName);

        // Positions are box centres, so half of each thickness is added to keep the inner faces on
        // round numbers: floor at y = 0, ceiling at 3, walls at 5 and -5. Furniture and player
        // heights count from that floor.
        Solid(scene, "Floor", new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 10), new Color(0.8f, 0.8f, 0.8f), floorboards, new Vector2(6, 6));
        Solid(scene, "Ceiling", new Vector3(0, 3.1f, 0), new Vector3(10, 0.2f, 10), new Color(0.25f, 0.25f, 0.27f));
        Solid(scene, "WallNorth", new Vector3(0, 1.5f, 5.1f), new Vector3(10, 3, 0.2f), Color.White, wallpaper, new Vector2(6, 2));
        Solid(scene, "WallSouth", new Vector3(0, 1.5f, -5.1f), new Vector3(10, 3, 0.2f), Color.White, wallpaper, new Vector2(6, 2));
        Solid(scene, "WallEast", new Vector3(5.1f, 1.5f, 0), new Vector3(0.2f, 3, 10), Color.White, wallpaper, new Vector2(6, 2));
        Solid(scene, "WallWest", new Vector3(-5.1f, 1.5f, 0), new Vector3(0.2f, 3, 10), Color.White, wallpaper, new Vector2(6, 2));

        // A table on the right with things on it, a pillar and a cone on the left: +X must show on the right.
        Solid(scene, "Table", new Vector3(2, 0.4f, 2), new Vector3(1.6f, 0.8f, 0.9f), new Color(0.35f, 0.22f, 0.12f));
        // The ball's centre is its radius of 0.25 above the table top, which is at 0.4 + 0.4 =
        // 0.8.
        Prop(scene, "Ball", PrimitiveShape.Sphere, new Vector3(1.6f, 1.05f, 2), new Vector3(0.5f), new Color(0.75f, 0.1f, 0.1f));
        Prop(scene, "Lantern", PrimitiveShape.Cylinder, new Vector3(2.4f, 0.95f, 2.1f), new Vector3(0.2f, 0.075f, 0.2f), new Color(0.9f, 0.85f, 0.7f));
        Prop(scene, "Pillar", PrimitiveShape.Capsule, new Vector3(-2.5f, 1f, 2.5f), new Vector3(0.6f, 1f, 0.6f), new Color(0.6f, 0.62f, 0.7f));
        Prop(scene, "Cone", PrimitiveShape.Cone, new Vector3(-1.2f, 0.4f, 1.2f), new Vector3(0.6f, 0.8f, 0.6f), new Color(0.2f, 0.45f, 0.25f));
        // Raised 0.01 above the floor's surface; at the same height the two would flicker against
        // each other.
        Prop(scene, "Rug", PrimitiveShape.Plane, new Vector3(0, 0.01f, 0.5f), new Vector3(2.5f, 1, 1.6f), new Color(0.35f, 0.08f, 0.1f));
        // Hangs 0.02 in front of the north wall's inner face at z = 5. The 0.75 by 1 size matches
        // the 48 by 64 portrait, so it is not stretched.
        var painting = Prop(scene, "Painting", PrimitiveShape.Quad, new Vector3(-1.5f, 1.7f, 4.98f), new Vector3(0.75f, 1f, 1), Color.White);
        painting.GetComponent<MeshRenderer>()!.Texture = assets.GetTexture(PortraitName);

        var candle = Prop(scene, "Candle", PrimitiveShape.Sphere, new Vector3(2.4f, 1.1f, 2.1f), new Vector3(0.08f), new Color(1f, 0.8f, 0.4f));
        candle.GetComponent<MeshRenderer>()!.Emissive = new Color(1f, 0.7f, 0.3f);
        // The light is an object of its own, 0.2 above the candle's centre, so it does not inherit
        // the candle's tiny scale.
        var warm = scene.CreateObject("CandleLight").At(new Vector3(2.4f, 1.3f, 2.1f));
        var warmLight = warm.AddComponent<Light>();
        warmLight.Color = new Color(1f, 0.65f, 0.35f);
        warmLight.Range = 7f;
        warmLight.Intensity = 2.2f;

        var cold = scene.CreateObject("MoonLight").At(new Vector3(-3.5f, 2.5f, -1f));
        var coldLight = cold.AddComponent<Light>();
        coldLight.Color = new Color(0.45f, 0.55f, 1f);
        coldLight.Range = 6f;
        coldLight.Intensity = 0.8f;

        var spot = scene.CreateObject("CeilingSpot").At(new Vector3(-1.5f, 2.9f, 1.5f));
        // Aims almost straight down, tilted by 0.1 in X and 0.5 in Z.
        spot.Transform.LookAt(new Vector3(-1.4f, 0f, 2f));
        var spotLight = spot.AddComponent<Light>();
        spotLight.Kind = LightKind.Spot;
        spotLight.Color = new Color(0.9f, 0.9f, 1f);
        spotLight.Range = 6f;
        spotLight.Intensity = 2.5f;
        spotLight.SpotAngle = 50f;

        var sign = scene.CreateObject("ExitSign").At(new Vector3(1.5f, 2.3f, 4.95f));
        var signText = sign.AddComponent<TextMesh>();
        signText.Value = "EXIT";
        signText.Size = 0.35f;
        signText.Color = new Color(1f, 0.15f, 0.1f);

        var player = scene.CreateObject("Player").At(new Vector3(0, 0, -3));
        var head = scene.CreateObject("Head", player.Transform);
        // Local to the player, whose origin is at floor level, so the eyes start at y = 1.6 and
        // move along with the body.
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        // The angle is converted to radians; a positive turn about X tips +Z downwards, giving a
        // slight downward look.
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * MathF.PI / 180f);
        var camera = head.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.ClearColor = new Color(0.02f, 0.02f, 0.03f);
        // Same colour as the clear colour, so distant surfaces fade into the background instead of
        // standing out against it.
        camera.FogColor = new Color(0.02f, 0.02f, 0.03f);
        camera.FogDensity = 0.12f;
        camera.AmbientLight = new Color(0.05f, 0.05f, 0.07f);
        var controller = player.AddComponent<FirstPersonController>();
        controller.CameraTransform = head.Transform;

        var hud = BuildHud(scene);
        var probe = scene.CreateObject("Probe").AddComponent<SampleRoomProbe>();
        // The probe reads both fields in its first frame to add its listener and take the starting
        // position, so they must be set before then.
        probe.Button = hud;
        probe.Player = player.Transform;
    }

    private static Button BuildHud(Scene scene)
    {
        var canvasObject = scene.CreateObject("Hud");
        canvasObject.AddComponent<Canvas>();

        var title = scene.CreateObject("Title", canvasObject.Transform);
        Rect(title, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(520, 56), new Vector2(24, 24));
        title.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        var titleText = scene.CreateObject("TitleText", title.Transform);
        // Anchors on opposite corners stretch the rect with its parent, and the size is then a
        // difference: -24 leaves 12 on each side, 496 of 520.
        Rect(titleText, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-24, 0), Vector2.Zero);
        var text = titleText.AddComponent<Text>();
        text.Value = "Sample room: find the way out";
        text.FontSize = 28;
        text.Alignment = TextAlignment.Left;
        text.Color = new Color(0.9f, 0.88f, 0.8f);

        var barBack = scene.CreateObject("HealthBack", canvasObject.Transform);
        Rect(barBack, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(300, 24), new Vector2(-24, 40));
        barBack.AddComponent<Image>().Color = new Color(0.1f, 0.02f, 0.02f, 0.8f);
        var bar = scene.CreateObject("HealthBar", barBack.Transform);
        // Stretched like the title text, with a border of 3 on each side: 294 by 18 inside 300 by
        // 24.
        Rect(bar, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-6, -6), Vector2.Zero);
        var barImage = bar.AddComponent<Image>();
        barImage.Color = new Color(0.7f, 0.05f, 0.05f);
        barImage.Filled = true;
        barImage.FillAmount = 0.7f;

        // The button sits on a panel, so the mouse stays free to press it while the player walks.
        var panel = scene.CreateObject("ButtonPanel", canvasObject.Transform);
        Rect(panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(300, 84), new Vector2(0, -30));
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        var buttonObject = scene.CreateObject("TestBtn", panel.Transform);
        // Leaves 10 above and below (84 - 64 - 10 = 10) and 20 at either side of the panel.
        Rect(buttonObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(260, 64), new Vector2(0, -10));
        buttonObject.AddComponent<Image>().Color = new Color(0.32f, 0.1f, 0.1f, 0.9f);
        var button = buttonObject.AddComponent<Button>();
        var label = scene.CreateObject("Label", buttonObject.Transform);
        Rect(label, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Test button";
        labelText.FontSize = 30;
        return button;
    }

    /// <summary>
    /// Adds a new UiRect on each call, so call it once per object.
    /// </summary>
    private static void Rect(SceneObject obj, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 offset)
    {
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Size = size;
        rect.Offset = offset;
    }

    /// <summary>
    /// The size becomes the object's scale, and the collider is given no dimensions of its own
    /// here. Without a tiling the texture repeats once in each direction.
    /// </summary>
    private static SceneObject Solid(Scene scene, string name, Vector3 position, Vector3 size, Color color, Texture? texture = null, Vector2? tiling = null)
    {
        var obj = Prop(scene, name, PrimitiveShape.Box, position, size, color);
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.Texture = texture;
        renderer.TextureScale = tiling ?? Vector2.One;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>
    /// Adds no collider; use Solid for a box that needs one.
    /// </summary>
    private static SceneObject Prop(Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = scene.CreateObject(name).At(position);
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return obj;
    }

    internal static Texture MakeTexture(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                // Rows are stored one after another from y = 0, four bytes per pixel: in a 48-wide
                // texture, pixel (1, 2) starts at (2 * 48 + 1) * 4 = 388.
                var i = (y * width + x) * 4;
                // The fraction is cut off (0.55 gives 140), and clamping comes before the cast
                // because a byte would wrap: 1.2 gives 306, which would become 50 instead of 255.
                rgba[i] = (byte)Math.Clamp((int)(c.R * 255), 0, 255);
                rgba[i + 1] = (byte)Math.Clamp((int)(c.G * 255), 0, 255);
                rgba[i + 2] = (byte)Math.Clamp((int)(c.B * 255), 0, 255);
                rgba[i + 3] = (byte)Math.Clamp((int)(c.A * 255), 0, 255);
            }
        return new Texture(name, width, height, rgba);
    }
}
