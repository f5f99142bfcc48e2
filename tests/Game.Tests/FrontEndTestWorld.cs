using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// A headless world with the front end built in code: the splash with its checklist (build index 0), the main menu
/// with every button and panel of the menu controller and a sound manager (1), and an empty game scene (2).
/// Each panel that a no, close or OK button closes holds the button inside a "Window" child.
/// </summary>
public sealed class FrontEndTestWorld : HeadlessGameWorld
{
    public const string PrivacyAddress = "https://example.org/privacy";
    public const string MoreGamesAddress = "https://example.org/developer";

    protected override SceneBuildList CreateScenes() =>
        new SceneBuildList()
            .Add("Splash", BuildSplash)
            .Add("MainMenu", BuildMenu)
            .Add("GamePlay", _ => { });

    public SplashScreen Splash { get; private set; } = null!;

    public _CheckForList Checklist { get; private set; } = null!;

    public MainMenuController Menu { get; private set; } = null!;

    public FrontEndTestWorld StartSplash()
    {
        World.LoadSceneNow(0);
        return this;
    }

    /// <summary>Loads the main menu and runs its first frame.</summary>
    public FrontEndTestWorld StartMenu()
    {
        World.LoadSceneNow("MainMenu");
        Frames(1);
        return this;
    }

    private void BuildSplash(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var splashPanel = scene.CreateObject("splashPanel", canvas.Transform);
        splashPanel.SetActive(false);
        var animator = splashPanel.AddComponent<Animator>();
        animator.Enabled = false;

        var parent = scene.CreateObject("ParentPanel", canvas.Transform);
        var asking = scene.CreateObject("AskingPanel", parent.Transform);
        var list = scene.CreateObject("checkForListPanel", parent.Transform);
        list.SetActive(false);

        var obj = scene.CreateObject("SplashScreen");
        Splash = obj.AddComponent<SplashScreen>();
        Splash.Splash = animator;
        Checklist = obj.AddComponent<_CheckForList>();
        Checklist.splashPanel = splashPanel;
        Checklist.ParentPanel = parent;
        Checklist.AskingPanel = asking;
        Checklist.yes = NewButton(scene, asking, "yes");
        Checklist.no = NewButton(scene, asking, "no");
        Checklist.checkForListPanel = list;
        Checklist.okay = NewButton(scene, list, "okay");
    }

    private void BuildMenu(Scene scene)
    {
        GameTestWorld.BuildSound(scene);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The scene starts after it is built, so the controller is created (and wires its buttons) with its fields set.
        var m = scene.CreateObject("MainMenu", canvas.Transform).AddComponent<MainMenuController>();

        m.MainMenuPanel = scene.CreateObject("MainMenuPanel", canvas.Transform);
        m.StartBtn = NewButton(scene, m.MainMenuPanel, "StartBtn");
        m.settingsBtn = NewButton(scene, m.MainMenuPanel, "settingsBtn");
        m.privacyBtn = NewButton(scene, m.MainMenuPanel, "privacyBtn");
        m.rateUsBtn = NewButton(scene, m.MainMenuPanel, "rateUsBtn");
        m.moreGamesBtn = NewButton(scene, m.MainMenuPanel, "moreGamesBtn");
        m.storeBtn = NewButton(scene, m.MainMenuPanel, "storeBtn");
        m.exitBtn = NewButton(scene, m.MainMenuPanel, "exitBtn");

        m.SettingsPanel = NewPanel(scene, canvas, "SettingsPanel", out var settings);
        m.settingCloseBtn = NewButton(scene, settings, "settingCloseBtn");
        m.PrivacyPanel = NewPanel(scene, canvas, "PrivacyPanel", out var privacy);
        m.privacyLink = PrivacyAddress;
        m.privacyYesBtn = NewButton(scene, privacy, "privacyYesBtn");
        m.privacyNoBtn = NewButton(scene, privacy, "privacyNoBtn");
        m.RateUsPanel = NewPanel(scene, canvas, "RateUsPanel", out var rate);
        m.rateYesBtn = NewButton(scene, rate, "rateYesBtn");
        m.rateNoBtn = NewButton(scene, rate, "rateNoBtn");
        m.MoreGamesPanel = NewPanel(scene, canvas, "MoreGamesPanel", out var more);
        m.moreGamesLink = MoreGamesAddress;
        m.moreGameYesBtn = NewButton(scene, more, "moreGameYesBtn");
        m.moreGameNoBtn = NewButton(scene, more, "moreGameNoBtn");
        m.ExitPanel = NewPanel(scene, canvas, "ExitPanel", out var exit);
        m.exitYesBtn = NewButton(scene, exit, "exitYesBtn");
        m.exitNoBtn = NewButton(scene, exit, "exitNoBtn");
        m.MsgPanel = NewPanel(scene, canvas, "MsgPanel", out var msg);
        m.msgText = scene.CreateObject("msgText", msg.Transform).AddComponent<Text>();
        m.msgOkBtn = NewButton(scene, msg, "msgOkBtn");
        m.ItemSelectionPanel = NewPanel(scene, canvas, "ItemSelectionPanel", out _);
        m.LevelSelectionPanel = NewPanel(scene, canvas, "LevelSelectionPanel", out _);
        m.LoadingScreenObj = NewPanel(scene, canvas, "LoadingScreenObj", out _);
        Menu = m;
    }

    private static SceneObject NewPanel(Scene scene, SceneObject parent, string name, out SceneObject window)
    {
        var panel = scene.CreateObject(name, parent.Transform);
        panel.AddComponent<Image>();
        window = scene.CreateObject("Window", panel.Transform);
        panel.SetActive(false);
        return panel;
    }

    private static Button NewButton(Scene scene, SceneObject parent, string name)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

}
