using Dezar.Engine;
using Dezar.Platform;

namespace Dezar.Game.Outreach;

/// <summary>
/// The star-rating panel offered after a completed level while the player has not rated: one to five stars, then
/// submit (four or five open the store page) or close. Either way the level-complete panel follows.
/// </summary>
public class RateUs_Panel : Component
{
    private static readonly Color ChosenStar = new(1f, 0.92157f, 0.01569f, 1f);

    private int stars;
    public Button? closeBtn;
    public Button? submitbtn;
    public Button[] starButtons = Array.Empty<Button>();

    /// <summary>The stars chosen so far (0 until the player picks).</summary>
    public int Stars => stars;

    protected override void OnFirstFrame()
    {
        if (closeBtn.IsLive())
            closeBtn.AddListener(Cancel);
        if (submitbtn.IsLive())
            submitbtn.AddListener(submit);
    }

    public void review(int _stars)
    {
        stars = _stars;
        GameFeedback.PlaySound(SoundType.btn_click);
        foreach (var star in starButtons)
            SetStarColour(star, Color.White);
        for (var i = 0; i < _stars && i < starButtons.Length; i++)
            SetStarColour(starButtons[i], ChosenStar);
        if (submitbtn.IsLive())
            submitbtn.Interactable = true;
    }

    public void submit()
    {
        if (stars >= 4)
        {
            World.Links.OpenUrl(World.Links.StorePageAddress);
            CallAfter(panelactive, 0.009f);
        }
        else
            CallAfter(panelactive, 0.006f);
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.ReviewedKey, 1);
    }

    public void panelactive()
    {
        if (!UiController.instance.IsLive())
            return;
        UiController.instance.ShowRateUsPanael(false);
        UiController.instance.ShowGameCompletePanel();
    }

    public void Cancel()
    {
        GameFeedback.PlaySound(SoundType.btn_click);
        if (!UiController.instance.IsLive())
            return;
        UiController.instance.ShowRateUsPanael(false);
        UiController.instance.ShowGameCompletePanel();
    }

    private static void SetStarColour(Button? star, Color colour)
    {
        var image = star.IsLive() ? star.GetComponent<Image>() : null;
        if (image != null)
            image.Color = colour;
    }
}
