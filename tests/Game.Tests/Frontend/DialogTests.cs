using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Frontend;

/// <summary>
/// Every dialog of the game's own main menu is whole: an opaque window over a shade that dims the whole screen, and
/// while it is open it takes every press and every key, so nothing behind it can be pressed.
/// </summary>
[Collection("Game")]
public sealed class DialogTests : IDisposable
{
    private readonly ContentTestWorld _host = new();

    public void Dispose() => _host.Dispose();

    private void Click(string button)
    {
        Assert.True(_host.World.Ui.ClickButtonByName(button), $"no clickable {button}");
        _host.Seconds(0.02f);
    }

    private static bool Inside(SceneObject? obj, SceneObject dialog)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (ReferenceEquals(o, dialog))
                return true;
        return false;
    }

    /// <summary>The presses that open the dialog, and the button that closes it (its grandparent is the dialog's shade).</summary>
    [Theory]
    [InlineData("privacyBtn", "privacyNoBtn")]
    [InlineData("rateUsBtn", "rateNoBtn")]
    [InlineData("moreGamesBtn", "moreGameNoBtn")]
    [InlineData("exitBtn", "exitNoBtn")]
    [InlineData("settingsBtn", "settingCloseBtn")]
    [InlineData("StartBtn Level2", "cancelBtn")]
    [InlineData("StartBtn Level1", "noBtn", 600)]
    [InlineData("StartBtn toggleBtn Place2", "cancelBtn")]
    [InlineData("storeBtn nextItemBtn purchaseBtn", "closeSorryPanelBtn")]
    [InlineData("", "msgOkBtn", 0, true)]
    public void ADialogShadesTheWholeScreenHasAnOpaqueWindowAndTakesEveryPressAndKey(string opens, string close, int coins = 0, bool firstPlay = false)
    {
        _host.World.Prefs.SetInt(PlayerSettings.BrightnessKey, 50);
        _host.World.Prefs.SetInt("Coins", coins);
        _host.World.Prefs.SetInt("FirstTimePlayed", firstPlay ? 0 : 1);
        _host.World.Prefs.SetInt(LevelViewToggle.MapShownKey, 0);
        _host.World.LoadSceneNow("MainMenu");
        _host.Seconds(0.02f);
        if (firstPlay)
            Click("StartBtn");
        foreach (var press in opens.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Click(press);
        if (firstPlay)
            _host.Seconds(1.1f);

        var closeButton = _host.World.Ui.FindButton(close);
        Assert.True(closeButton != null, $"{close} is not open");
        var window = closeButton.SceneObject.Parent!;
        var shade = window.Parent!;
        var windowImage = window.GetComponent<Image>()!;
        Assert.Equal(1f, windowImage.Color.A);
        if (windowImage.Sprite is { } sprite)
        {
            // Inside its frame the window's picture is opaque: the middle row, away from the rounded ends.
            var t = sprite.Texture;
            for (var x = t.Width / 8; x < t.Width * 7 / 8; x++)
                Assert.Equal(255, t.Rgba[((t.Height / 2 * t.Width) + x) * 4 + 3]);
        }

        var ui = _host.World.Ui;
        for (var x = 8f; x < ui.ScreenSize.X; x += 80f)
            for (var y = 8f; y < ui.ScreenSize.Y; y += 60f)
            {
                var hit = ui.Raycast(new Vector2(x, y));
                Assert.True(Inside(hit, shade), $"a press at ({x}, {y}) reaches {hit?.Path ?? "nothing"} behind the dialog");
            }
        var shadeImage = shade.GetComponent<Image>()!;
        Assert.InRange(shadeImage.Color.A, 0.5f, 0.95f);

        for (var i = 0; i < 12; i++)
        {
            _host.Press(Key.Tab);
            var focused = _host.World.FindFirst<MenuNavigation>()!.Focused;
            Assert.True(focused == null || Inside(focused.SceneObject, shade), $"Tab reached {focused?.SceneObject.Path} behind the dialog");
        }

        _host.Press(Key.Escape);
        Assert.False(shade.IsLive() && shade.ActiveInHierarchy, "Esc does not close the dialog");
    }
}
