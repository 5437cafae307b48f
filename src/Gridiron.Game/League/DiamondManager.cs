using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>
/// Owns the diamond balance, the game's only currency: loads it, changes it, stores every change at once and shows
/// it on every balance label of the menu. Also pays the season-end reward for a final rank.
/// </summary>
public sealed class DiamondManager : Behaviour
{
    /// <summary>The preference key of the balance.</summary>
    // Kept name: a saved preference key; an old career is read by it.
    public const string DiamondKey = "Diamond";

    /// <summary>The rank reward table.</summary>
    public LeagueDiamondRepo? leagueDiamondRepo;

    /// <summary>Every label of the menu that shows the balance.</summary>
    public List<Text> diamondTexts = [];

    /// <summary>The balance; always what is stored under "Diamond".</summary>
    public int currentDiamond;

#pragma warning disable IDE1006 // the game's managers name their singleton "instance"
    /// <summary>The scene's diamond balance.</summary>
    public static DiamondManager? instance => SceneInstance<DiamondManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate()
    {
        SceneInstance<DiamondManager>.TryClaim(this);
        if (Prefs.HasKey(DiamondKey))
        {
            currentDiamond = Prefs.GetInt(DiamondKey);
        }
        else
        {
            Prefs.SetInt(DiamondKey, 0);
            currentDiamond = 0;
        }
    }

    /// <inheritdoc/>
    public override void OnStart() => SetUI();

    /// <summary>The balance.</summary>
    public int GetDiamond() => currentDiamond;

    /// <summary>Adds to the balance (stopping at the largest balance rather than wrapping), stores it and refreshes the labels.</summary>
    public void IncreaseDiamond(int amount)
    {
        currentDiamond = Saturating.Add(currentDiamond, amount);
        Prefs.SetInt(DiamondKey, currentDiamond);
        SetUI();
    }

    /// <summary>Takes from the balance, stores it and refreshes the labels; the caller checks the balance suffices.</summary>
    public void DecreaseDiamond(int amount)
    {
        currentDiamond = Saturating.Subtract(currentDiamond, amount);
        Prefs.SetInt(DiamondKey, currentDiamond);
        SetUI();
    }

    /// <summary>Pays the reward of a final rank; a rank the table lacks pays nothing (the table logs it).</summary>
    public void SetEndSeasonDiamond(int rank)
    {
        var row = leagueDiamondRepo?.GetUnit(rank);
        if (row is not null)
        {
            IncreaseDiamond(row.diamond);
        }
    }

    /// <summary>The reward of a final rank without paying it; 0 for a rank the table lacks.</summary>
    public int GetEarnedDiamondEnd(int rank) => leagueDiamondRepo?.GetUnit(rank)?.diamond ?? 0;

    /// <summary>Shows the balance on every balance label.</summary>
    public void SetUI()
    {
        var text = currentDiamond.ToString(CultureInfo.InvariantCulture);
        foreach (var label in diamondTexts)
        {
            if (label.IsAlive())
            {
                label.Value = text;
            }
        }
    }
}
