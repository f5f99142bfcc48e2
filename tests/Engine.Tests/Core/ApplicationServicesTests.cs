/*
 * Checks the names, data path, clipboard and quit request that a world over a temporary folder
 * offers through its services.
 */
namespace Dezar.Engine.Tests.Core;

public class ApplicationServicesTests
{
    [Fact]
    public void ServicesDescribeTheApplication()
    {
        using var folder = new TempFolder();
        using var t = new FixedFrameWorld(folder.Path);
        var services = t.World.Services;
        Assert.Equal("Escape from Dezar", services.ProductName);
        Assert.Equal("org.escapefromdezar.game", services.ApplicationIdentifier);
        Assert.Equal(folder.Path, services.PersistentDataPath);
        Assert.False(services.IsEditor);

        // The text is not kept, and the log gives only its length: "invitation" has 10 characters.
        services.Clipboard.SetText("invitation");
        Assert.Equal("", services.Clipboard.GetText());
        Assert.Contains("clipboard: there is none here; 10 characters were not copied", t.Log.Lines);

        services.Quit();
        Assert.True(services.QuitRequested);
    }
}
