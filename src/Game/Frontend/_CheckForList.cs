using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// The release checklist offered over the splash in a developer's run: a yes/no question, and the list behind yes. It
/// names the signing key, the ad ids and their test modes, which are the studio's business: a player's run keeps the
/// question closed.
/// </summary>
public class _CheckForList : Component
{
    public SceneObject? splashPanel;
    public SceneObject? ParentPanel;
    public SceneObject? AskingPanel;
    public Button? yes;
    public Button? no;
    public SceneObject? checkForListPanel;
    public Button? okay;

    protected override void OnCreated()
    {
        splashPanel.SetActiveIfLive(true);
        if (!World.Services.IsDeveloperRun)
            CloseChecklist();
    }

    protected override void OnFirstFrame()
    {
        if (yes.IsLive())
            yes.AddListener(OnYesBtnClick);
        if (no.IsLive())
            no.AddListener(OnNoBtnClick);
        if (okay.IsLive())
            okay.AddListener(OnOkayBtnClick);
    }

    public void OnYesBtnClick()
    {
        AskingPanel.SetActiveIfLive(false);
        checkForListPanel.SetActiveIfLive(true);
    }

    public void OnNoBtnClick() => CloseChecklist();

    public void OnOkayBtnClick() => CloseChecklist();

    private void CloseChecklist()
    {
        AskingPanel.SetActiveIfLive(false);
        checkForListPanel.SetActiveIfLive(false);
        ParentPanel.SetActiveIfLive(false);
        splashPanel.SetActiveIfLive(true);
    }
}
