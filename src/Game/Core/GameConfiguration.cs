using Dezar.Engine;

namespace Dezar.Game.Core;

/// <summary>
/// Names every key of the preferences store and offers thin typed accessors over it. The accessors are
/// class-wide; they reach the store bound by <see cref="Bind"/> (the game's world binds its own at start-up).
/// </summary>
public class GameConfiguration : Component
{
    public static readonly string CashKey = "Cash";
    public static readonly string GoldKey = "Gold";
    public static readonly string CoinsKey = "Coins";
    public static readonly string GemsKey = "Gems";
    public static readonly string GunKey = "Gun";
    public static readonly string SelectedItemKey = "SelectedItem";
    public static readonly string XPKey = "XP";
    public static readonly string SelectedLevelKey = "SelectedLevel";
    public static readonly string CompletedLevelsKey = "CompletedLevels";
    public static readonly string SelectedModeKey = "SelectedMode";
    public static readonly string SelectedEnvironmentKey = "SelectedEnvironment";
    public static readonly string SoundKey = "Sound";
    public static readonly string MusicKey = "Music";
    public static readonly string ReviewedKey = "Reviewed";
    public static readonly string GiveRewardKey = "Rewarded";
    public static readonly string FirstTimePlayedKey = "FirstTimePlayed";

    private static PreferencesStore? _store;

    /// <summary>The store the class-wide accessors use. A world binds its own when the game starts.</summary>
    public static PreferencesStore Store => _store ?? throw new InvalidOperationException("no preferences store is bound");

    public static void Bind(PreferencesStore store) => _store = store;

    public static void SetIntegerKeyValue(string key, int val) => Store.SetInt(key, val);

    public static int GetIntegerKeyValue(string key) => Store.GetInt(key, 0);

    /// <summary>Adds to a stored amount (coins, a currency), held within the 32-bit range: see <see cref="PreferencesStore.AddInt"/>.</summary>
    public static int AddIntegerKeyValue(string key, int delta) => Store.AddInt(key, delta, 0);

    public static void SetStringKeyValue(string key, string val) => Store.SetString(key, val);

    public static string GetStringKeyValue(string key) => Store.GetString(key, " ");

    public static void SetFloatKeyValue(string key, float val) => Store.SetFloat(key, val);

    public static float GetFloatKeyValue(string key) => Store.GetFloat(key, 0f);

    protected override void OnCreated()
    {
        Bind(World.Prefs);
        World.MarkSurvivesSceneLoads(SceneObject);
    }
}
