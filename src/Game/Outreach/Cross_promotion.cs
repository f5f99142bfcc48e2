using Dezar.Engine;
using Dezar.Platform;

namespace Dezar.Game.Outreach;

/// <summary>
/// A promotion button for the studio's other games: its icon changes every few seconds to a game picked at random,
/// the button hides while there is no internet connection, and a press opens the page of the game on show. Only
/// one promotion runs at a time: a second one destroys itself.
/// </summary>
public class Cross_promotion : Component
{
    public const string OfflineLine = "Error. Check internet connection!";

    public static Cross_promotion? instance;

    public crosspromotionobjects[] games = Array.Empty<crosspromotionobjects>();
    public Image? promotionIcon;
    public Button? promotionBtn;
    public float delayTime = 5f;

    private crosspromotionobjects? currentGame;

    /// <summary>The game on show, or none before the first pick.</summary>
    public crosspromotionobjects? CurrentGame => currentGame;

    protected override void OnCreated()
    {
        if (!instance.IsLive())
            instance = this;
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(SceneObject);
            // A second promotion may share the live one's button; wiring it too would open two pages per press.
            return;
        }
        if (promotionBtn.IsLive())
            promotionBtn.AddListener(OnPromotionClick);
    }

    protected override void OnFirstFrame()
    {
        StartRoutine(IconRotation());
        StartRoutine(ConnectivityCheck());
    }

    private IEnumerator<Wait> IconRotation()
    {
        if (games.Length == 0)
        {
            Log.Write($"{SceneObject.Path}: no games to promote");
            yield break;
        }
        currentGame = games[World.Random.Range(0, games.Length)];
        if (promotionIcon.IsLive() && currentGame != null)
            promotionIcon.Sprite = currentGame.gameIcon;
        yield return Wait.ForSeconds(delayTime);
        StartRoutine(IconRotation());
    }

    private IEnumerator<Wait> ConnectivityCheck()
    {
        if (promotionBtn.IsLive())
        {
            // With nothing to promote the button would do nothing, so it stays hidden.
            if (World.Links.IsInternetReachable)
                promotionBtn.SceneObject.SetActive(games.Length > 0);
            else
            {
                promotionBtn.SceneObject.SetActive(false);
                Log.Write(OfflineLine);
            }
        }
        yield return Wait.ForSeconds(1f);
        StartRoutine(ConnectivityCheck());
    }

    public void OnPromotionClick()
    {
        if (currentGame != null)
            World.Links.OpenUrl(currentGame.gameLink);
    }
}
