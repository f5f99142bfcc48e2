/*
 * Runs the game twice on the same sample scene, once with its usual content and once with a copy
 * that holds an extra model file, and compares how much red each screenshot shows. Shoot starts
 * the game and returns the picture's path; Screenshot.Share turns the picture into a share of red
 * pixels. The plain run is the baseline, so red already in the view does not count as success.
 */
using System.Globalization;
using System.Numerics;
using Dezar.Engine;
using Dezar.Game.Assets;
using Color = Dezar.Engine.Rendering.Color;

namespace Dezar.Desktop.Tests;

/// <summary>An artist's model file under content/models, named like a built-in model, is what the game draws in its
/// place, with no code: the witch's cloak replaced by a red block of its size, seen in the first of the sample views.</summary>
[Collection("Window")]
public class ReplacedModelWindowTests
{
    /// <summary>
    /// Compares channels by ratio, so the block still counts when shaded: r 0.2 with g and b 0.05
    /// passes, as 0.2 &gt; 0.125. The floor of 0.08 drops nearly black pixels.
    /// </summary>
    private const string RedPixel = "r > 0.08 && r > 2.5 * g && r > 2.5 * b";

    private static readonly Screenshot.Region Centre = new(440, 160, 400, 460);

    private static string Shoot(string dir, string name, string? content)
    {
        var shot = Path.Combine(dir, name + ".png");
        var args = new List<string>
        {
            "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable, "--scene", "Sample.Views", "--data-dir", Path.Combine(dir, name),
            "--fixed-dt", "0.02", "--quit-after", "1.2", "--screenshot-at", string.Create(CultureInfo.InvariantCulture, $"0.9:{shot}"),
        };
        if (content != null)
            args.AddRange(["--content", content]);
        var r = GameProcess.Run("xvfb-run", args, TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        return shot;
    }

    [Fact]
    public void AModelFileNamedLikeABuiltInModelIsWhatTheSceneDraws()
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        var dir = GameProcess.TempFolder("replaced-model");
        var content = Path.Combine(dir, "content");
        GameProcess.CopyFolder(ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder"), content);
        var cloak = ModelLibrary.Create("Witch.Cloak");
        // Vector3.Min and Max work per component, so folding them over the vertices gives the
        // corners of the cloak's bounding box.
        var (min, max) = (cloak.Positions.Aggregate(Vector3.Min), cloak.Positions.Aggregate(Vector3.Max));
        var block = new MeshBuilder { Color = new Color(1f, 0.05f, 0.05f) };
        block.Box((min + max) / 2, max - min, 0f, 0);
        Directory.CreateDirectory(Path.Combine(content, AssetFiles.ModelFolder));
        File.WriteAllBytes(Path.Combine(content, AssetFiles.ModelFolder, "Witch.Cloak.glb"), ModelFile.WriteGlb(block.Build("Witch.Cloak")));

        var plain = Screenshot.Share(Shoot(dir, "plain", null), Centre, RedPixel);
        var replaced = Screenshot.Share(Shoot(dir, "replaced", content), Centre, RedPixel);

        // The margin is an absolute share: 0.05 of the 400 by 460 region is 9,200 pixels.
        Assert.True(replaced > plain + 0.05, $"the red block covers {replaced:P1} of the view's centre, the witch's own cloak {plain:P1}");
    }
}
