using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>Shows the outcome of the user's last match and pays its diamonds, per touchdown by outcome.</summary>
/// <remarks>
/// With the saved league, a match pays once however often its screen is shown: the balance and the record of the
/// match paid go into one write. Without it, each showing pays.
/// </remarks>
public sealed class EndMatchManager : Behaviour
{
    /// <summary>The win text.</summary>
    public const string WinText = "YOU WIN!";

    /// <summary>The loss text.</summary>
    public const string LoseText = "YOU LOSE!";

    /// <summary>The draw text.</summary>
    public const string DrawText = "DEUCE!";

    /// <summary>Diamonds per touchdown for a win.</summary>
    public const int WinDiamonds = 30;

    /// <summary>Diamonds per touchdown for a loss (a loss pays more than a draw).</summary>
    public const int LoseDiamonds = 20;

    /// <summary>Diamonds per touchdown for a draw.</summary>
    public const int DrawDiamonds = 10;

    /// <summary>Points of one touchdown.</summary>
    public const int TouchdownPoints = 6;

    /// <summary>The win colour.</summary>
    public static readonly Color WinColor = new(83, 195, 30);

    /// <summary>The loss colour.</summary>
    public static readonly Color LoseColor = new(194, 22, 19);

    /// <summary>The draw colour.</summary>
    public static readonly Color DrawColor = new(180, 155, 42);

    /// <summary>The match score record.</summary>
    public ScoreRepo? score;

    /// <summary>The outcome label.</summary>
    public Text? conditionText;

    /// <summary>The score label, "h - a".</summary>
    public Text? scoreText;

    /// <summary>The diamonds-earned label.</summary>
    public Text? diamondText;

    /// <summary>The diamond balance.</summary>
    public DiamondManager? diamondManager;

    /// <summary>The saved league, which says whether the last match was paid; none: every showing pays.</summary>
    public LeagueStore? league;

    /// <summary>The match's sheet, filled from the saved league's last match.</summary>
    public MatchSheetView? sheet;

    /// <summary>The team table, whose short labels head the sheet's columns.</summary>
    public TeamRepo? teamRepo;

    /// <summary>Shows the last match's outcome and pays its diamonds.</summary>
    public void SetUI()
    {
        var record = score ?? throw new InvalidOperationException("EndMatchManager needs the match score record.");
        var h = record.matchScore.homeScore;
        var a = record.matchScore.awayScore;
        var (text, color, perTouchdown) = h > a ? (WinText, WinColor, WinDiamonds)
            : h < a ? (LoseText, LoseColor, LoseDiamonds)
            : (DrawText, DrawColor, DrawDiamonds);
        if (conditionText.IsAlive())
        {
            conditionText.Value = text;
            conditionText.Color = color;
        }

        // The user's touchdowns, none below zero, paid in 64 bits and held at the top: a score the saved league let
        // through is bounded by what a match allows, and this holds whatever set the record.
        var earned = (int)Math.Clamp((long)perTouchdown * Math.Max(0, h / TouchdownPoints), 0, int.MaxValue);
        Pay(earned);
        if (diamondText.IsAlive())
        {
            diamondText.Value = earned.ToString(CultureInfo.InvariantCulture);
        }

        if (scoreText.IsAlive())
        {
            scoreText.Value = string.Create(CultureInfo.InvariantCulture, $"{h} - {a}");
        }

        sheet?.Show(league?.Pending, league?.Rosters, teamRepo, league?.Stats.Records);
    }

    private void Pay(int earned)
    {
        if (league is null)
        {
            diamondManager?.IncreaseDiamond(earned);
            return;
        }

        if (league.IsReadOnly || league.Pending is not { } match || league.IsPaid(match))
        {
            return;
        }

        using (Prefs.Batch())
        {
            diamondManager?.IncreaseDiamond(earned);
            league.MarkPaid(match);
        }
    }
}
