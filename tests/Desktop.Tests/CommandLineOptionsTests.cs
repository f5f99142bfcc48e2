/*
 * Calls the argument parser directly, without starting the executable. One long command line is
 * read back value by value, the default render scale is compared with the one the README states,
 * and a table of bad command lines must each throw with a telling phrase in the message.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Dezar.Testing.Docs;

namespace Dezar.Desktop.Tests;

public class CommandLineOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // The seed's "-7" must pass as a value although it starts with a dash, while "--headless"
        // right after "--scene" is refused further down as a missing value.
        var o = CommandLineOptions.Parse(new[]
        {
            "--scene", "Sample.Room", "--data-dir", "/tmp/d", "--seed", "-7", "--fixed-dt", "0.016", "--quit-after", "4",
            "--frames", "100", "--screenshot", "a.png", "--screenshot-at", "1.5:b.png", "--screenshot-at", "2:c:/x.png",
            "--input-script", "s.txt", "--bench", "10", "--render-scale", "0.75", "--dev",
        });

        Assert.Equal(("Sample.Room", "/tmp/d", -7, 0.016f, 4.0, 100L), (o.Scene, o.DataDir, o.Seed, o.FixedDt, o.QuitAfter, o.Frames));
        Assert.Equal(("a.png", "s.txt", 10.0), (o.Screenshot, o.InputScriptPath, o.Bench));
        // Only the first colon parts time from path, so "2:c:/x.png" gives 2 and "c:/x.png";
        // repeating the option adds to the list in the order given.
        Assert.Equal(new[] { (1.5, "b.png"), (2.0, "c:/x.png") }, o.ScreenshotsAt);
        Assert.False(o.Headless);
        Assert.Equal(0.75f, o.RenderScale);
        Assert.True(o.Dev);
        // An empty command line leaves the switch off, which shows that the true above came from
        // "--dev".
        Assert.False(CommandLineOptions.Parse([]).Dev);
    }

    [Fact]
    public void WithoutTheOptionTheSceneDrawsAtTheScaleTheReadmeStates()
    {
        var readme = RepositoryDocs.Read("README.md");
        var stated = Regex.Match(readme, @"by default \(`--render-scale (\d+(?:\.\d+)?)`\)");
        Assert.True(stated.Success, "README.md no longer states the default render scale as \"by default (`--render-scale S`)\"");

        Assert.Equal(float.Parse(stated.Groups[1].Value, CultureInfo.InvariantCulture), CommandLineOptions.Parse([]).RenderScale);
    }

    [Theory]
    [InlineData("--speed 2", "unknown argument '--speed'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--seed x", "whole number")]
    [InlineData("--fixed-dt 0", "above 0")]
    [InlineData("--quit-after -1", "0 or more")]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--screenshot-at 3", "TIME:PATH")]
    [InlineData("--screenshot-at x:a.png", "number of seconds")]
    [InlineData("--headless --screenshot a.png", "need a window")]
    [InlineData("--headless --record-draws a.bin", "needs a window")]
    [InlineData("--record-draws /no/such/folder/a.bin", "does not exist")]
    [InlineData("--render-scale 0.1", "from 0.25 to 1")]
    [InlineData("--render-scale 1.5", "from 0.25 to 1")]
    [InlineData("--render-scale x", "from 0.25 to 1")]
    public void RejectsBadArgumentsWithAClearMessage(string args, string message)
    {
        // Splitting at spaces means that no single argument in the table can itself contain one.
        var error = Assert.Throws<CommandLineException>(() => CommandLineOptions.Parse(args.Split(' ')));

        Assert.Contains(message, error.Message);
    }
}
