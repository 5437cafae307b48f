using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Game.League;

/// <summary>
/// Sells the range and speed upgrades; each level bought doubles the next price. The levels reach the match only
/// through the preference store, where the players read them at set-up.
/// </summary>
public sealed class UpgradeManager : Behaviour
{
    /// <summary>The preference key of the range level.</summary>
    // Kept name: a saved preference key; an old career is read by it.
    public const string RangeKey = "Range";

    /// <summary>The preference key of the speed level.</summary>
    // Kept name: a saved preference key; an old career is read by it.
    public const string SpeedKey = "Speed";

    /// <summary>Range levels bought; mirrors "Range".</summary>
    public int rangeLevel;

    /// <summary>Speed levels bought; mirrors "Speed".</summary>
    public int speedLevel;

    /// <summary>The range level label.</summary>
    public Text? rangeLevelText;

    /// <summary>The speed level label.</summary>
    public Text? speedLevelText;

    /// <summary>The price of the next range level.</summary>
    public Text? rangeDiamondText;

    /// <summary>The price of the next speed level.</summary>
    public Text? speedDiamondText;

    /// <summary>The price of the first range level.</summary>
    public int initialRangeCost = 100;

    /// <summary>The price of the first speed level.</summary>
    public int initialSpeedCost = 100;

    /// <summary>The range purchase button.</summary>
    public Button? rangeButton;

    /// <summary>The speed purchase button.</summary>
    public Button? speedButton;

    /// <summary>The diamond balance.</summary>
    public DiamondManager? diamondManager;

    /// <summary>
    /// The price of the next level: 2 to the level times the initial cost, in single precision, rounded half to even.
    /// A price beyond the 32-bit range is held at <see cref="int.MaxValue"/> and reported as out of reach.
    /// </summary>
    public static int Cost(int level, int initial, out bool outOfReach)
    {
        var price = MathF.Round(MathF.Pow(2f, level) * initial, MidpointRounding.ToEven);

        // 2^31 is the first float past the 32-bit range.
        outOfReach = !(price < 2147483648f);
        return outOfReach ? int.MaxValue : (int)price;
    }

    /// <summary>The price of the next level (see <see cref="Cost(int, int, out bool)"/>).</summary>
    public static int Cost(int level, int initial) => Cost(level, initial, out _);

    /// <inheritdoc/>
    public override void OnCreate()
    {
        rangeLevel = LoadLevel(RangeKey);
        speedLevel = LoadLevel(SpeedKey);
    }

    /// <inheritdoc/>
    public override void OnStart() => SetUI();

    /// <summary>Refreshes the levels, the prices and which purchase buttons can be pressed.</summary>
    public void SetUI()
    {
        // In 64 bits: the level after 2147483647 is 2147483648, not a negative one.
        MenuText.Set(rangeLevelText, "LV." + (rangeLevel + 1L).ToString(CultureInfo.InvariantCulture));
        MenuText.Set(speedLevelText, "LV." + (speedLevel + 1L).ToString(CultureInfo.InvariantCulture));
        var rangePrice = Cost(rangeLevel, initialRangeCost, out var rangeOut);
        var speedPrice = Cost(speedLevel, initialSpeedCost, out var speedOut);
        MenuText.Set(rangeDiamondText, rangePrice.ToString(CultureInfo.InvariantCulture));
        MenuText.Set(speedDiamondText, speedPrice.ToString(CultureInfo.InvariantCulture));
        var balance = Balance;
        Log.Info(balance.ToString(CultureInfo.InvariantCulture));
        Log.Info(rangePrice.ToString(CultureInfo.InvariantCulture));
        Log.Info(speedPrice.ToString(CultureInfo.InvariantCulture));
        if (rangeButton.IsAlive())
        {
            rangeButton.Interactable = !rangeOut && balance >= rangePrice;
        }

        if (speedButton.IsAlive())
        {
            speedButton.Interactable = !speedOut && balance >= speedPrice;
        }
    }

    /// <summary>Buys one range level if the balance covers its price.</summary>
    /// <remarks>The price and the level go into one write: a kill in between neither loses the diamonds nor gives the level away.</remarks>
    public void RangeUpgrade()
    {
        using (Prefs.Batch())
        {
            if (!TryPay(rangeLevel, initialRangeCost))
            {
                return;
            }

            rangeLevel++;
            Prefs.SetInt(RangeKey, rangeLevel);
        }

        SetUI();
    }

    /// <summary>Buys one speed level if the balance covers its price.</summary>
    public void SpeedUpgrade()
    {
        using (Prefs.Batch())
        {
            if (!TryPay(speedLevel, initialSpeedCost))
            {
                return;
            }

            speedLevel++;
            Prefs.SetInt(SpeedKey, speedLevel);
        }

        SetUI();
    }

    private int Balance => diamondManager?.GetDiamond() ?? 0;

    private bool TryPay(int level, int initial)
    {
        var price = Cost(level, initial, out var outOfReach);
        if (outOfReach || diamondManager is null || diamondManager.GetDiamond() < price)
        {
            return false;
        }

        diamondManager.DecreaseDiamond(price);
        return true;
    }

    private int LoadLevel(string key)
    {
        if (Prefs.HasKey(key))
        {
            return Prefs.GetInt(key);
        }

        Prefs.SetInt(key, 0);
        return 0;
    }
}
