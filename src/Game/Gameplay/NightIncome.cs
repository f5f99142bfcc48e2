using System.Globalization;
using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>
/// What a completed night pays in the store's three currencies, beside its coins: Cash for every night, Gold for one
/// the player finished without being caught, and Gems once every night has been finished. The store's prices are
/// set against these figures, so every torch can be had by playing.
/// </summary>
public static class NightIncome
{
    public const int CashPerNight = 400;
    public const int GoldForUncaughtNight = 100;
    public const int GemsForEveryNight = 25;

    /// <summary>One bit per night, set once that night has been finished (however it was unlocked).</summary>
    public const string NightsFinishedKey = "NightsFinished";

    /// <summary>What one completion paid.</summary>
    public readonly record struct Earnings(int Coins, int Cash, int Gold, int Gems)
    {
        /// <summary>The level-complete panel's line, with a hint when Gold was missed.</summary>
        public string Describe(bool caught)
        {
            var parts = new List<string>(4);
            Add(parts, Coins, "coins");
            Add(parts, Cash, "Cash");
            Add(parts, Gold, "Gold");
            Add(parts, Gems, "Gems");
            var text = parts.Count == 0 ? "" : "Earned " + string.Join(", ", parts.Take(parts.Count - 1)) + (parts.Count > 1 ? " and " : "") + parts[^1];
            return caught ? text + ". Escape without being caught for Gold." : text + ".";
        }

        private static void Add(List<string> parts, int amount, string currency)
        {
            if (amount > 0)
                parts.Add(amount.ToString(CultureInfo.InvariantCulture) + " " + currency);
        }
    }

    /// <summary>Pays the night's income into the preferences and returns it with the coins already paid.</summary>
    public static Earnings Pay(PreferencesStore prefs, int night, int nights, bool caught, int coins)
    {
        var cash = CashPerNight;
        var gold = caught ? 0 : GoldForUncaughtNight;
        var every = nights >= 31 ? int.MaxValue : (1 << Math.Max(nights, 0)) - 1;
        var finished = prefs.GetInt(NightsFinishedKey, 0);
        var wasEvery = (finished & every) == every;
        if (night >= 0 && night < 31)
            finished |= 1 << night;
        prefs.SetInt(NightsFinishedKey, finished);
        var gems = !wasEvery && (finished & every) == every ? GemsForEveryNight : 0;
        prefs.AddInt(GameConfiguration.CashKey, cash);
        prefs.AddInt(GameConfiguration.GoldKey, gold);
        prefs.AddInt(GameConfiguration.GemsKey, gems);
        return new Earnings(coins, cash, gold, gems);
    }
}
