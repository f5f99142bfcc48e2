/*
 * Holds release checklist state as plain public fields, mostly a flag beside a text value; the two
 * are independent, so filling in a value leaves its flag false until something sets it.
 */
namespace Dezar.Game.Frontend;

/// <summary>The release checklist: each item's done flag and, where the item has one, its value. No code reads it.</summary>
public class __CheckList
{
    public bool gameTitleSet;
    public string gameTitle = "";
    public bool packageNameSet;
    public string packageName = "";
    public bool googleServiceFile;
    public bool keyStoreAdded;
    public bool rateUsMainmenu;
    public bool rateUsInGame;
    public bool moreGame;
    public bool shareGame;
    public bool privacyPolicy;
    public bool testModeDisabled;
    public bool admobAppIdSetInRewardedScript;
    public bool admobAppIdInSetting;
    public string admobAppID = "";
    public bool admobInterstitialIdSet;
    public string admobInterstitialID = "";
    public bool admobRewardedIdSet;
    public string admobRewardedID = "";
    public bool unityAppId;
    public bool unityTestModeDisable;
    /// <summary>
    /// A number, unlike the other ids, which are text; it differs from the flag unityAppId only in
    /// the case of its first letter, so check which one you touch.
    /// </summary>
    public int UnityAppId;
    public bool facebookAppIdInSetting;
    public string facebookAppID = "";
    public bool facebookInterstitialIdSet;
    public string facebookInterstitialID = "";
    public bool facebookRewardedIdSet;
    public string facebookRewardedID = "";
}
