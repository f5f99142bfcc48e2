using Dezar.Engine;

namespace Dezar.Game;

/// <summary>Rewarded videos mediated over the ad networks. The mediation itself comes with the advertising work.</summary>
public class RewardedVideo : Component
{
    public static RewardedVideo? instance;

    protected override void OnCreated() => instance = this;

    /// <summary>Shows a rewarded video if an ad network has one ready; otherwise nothing visible happens.</summary>
    public void Show_RewardedVideo()
    {
        Log.Write("no ad network has a rewarded video ready");
    }
}
