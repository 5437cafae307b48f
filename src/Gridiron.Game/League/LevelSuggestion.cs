using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.League;

/// <summary>
/// The first-run guide's offer of the ladder: after a career's first match won by four touchdowns or more, the week's
/// results offer the next level up with one button. Shown only where the level can be changed (the settings are kept),
/// the player has not chosen Auto or another level since, and there is a level above.
/// </summary>
public sealed class LevelSuggestion : Behaviour, IUpdate
{
    /// <summary>A first win by this many points or more is a walkover: four touchdowns.</summary>
    public const int WalkoverMargin = 4 * LeagueSchema.TouchdownPoints;

    /// <summary>The card, hidden unless offered.</summary>
    public SceneObject? card;

    /// <summary>What the card says.</summary>
    public Text? text;

    /// <summary>The one button: the next match is played on the level offered.</summary>
    public Button? button;

    /// <summary>The level every match is fixed at by a test or tool, or none; a fixed level is not the player's to change.</summary>
    public Difficulty? forced;

    private Difficulty? offered;
    private Difficulty? taken;

    /// <summary>
    /// The level to offer after the career's last match, <paramref name="last"/>, played on <paramref name="level"/>:
    /// the next one up after a first match won by four touchdowns or more; none otherwise, or at the top.
    /// </summary>
    public static Difficulty? Offer(PendingResult? last, Difficulty level)
    {
        if (last is not { Number: 1 } || last.HomeScore - last.AwayScore < WalkoverMargin)
        {
            return null;
        }

        var next = DifficultyTable.Step(level, 1);
        return next == level ? null : next;
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        if (button.IsAlive())
        {
            button.Clicked += Take;
        }

        Show();
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (button.IsAlive())
        {
            button.Clicked -= Take;
        }
    }

    /// <inheritdoc/>
    public void Update() => Show();

    private void Show()
    {
        if (taken is not null)
        {
            return;
        }

        var settings = Host.Services.Get<IGameSettings>();
        var league = Host.Services.Get<LeagueStore>();
        Difficulty? offer = null;

        // The career's level is the one its first match was played at; a player who has chosen since is not asked.
        if (forced is null && settings is { AutoDifficulty: false } && league is not null && settings.Difficulty == league.Level.Level)
        {
            offer = Offer(league.Pending, league.Level.Level);
        }

        if (offer == offered)
        {
            return;
        }

        offered = offer;
        if (card.IsAlive())
        {
            card.SetActive(offer is not null);
        }

        if (offer is { } next && league?.Pending is { } p)
        {
            var touchdowns = (p.HomeScore - p.AwayScore) / LeagueSchema.TouchdownPoints;
            Say(string.Create(CultureInfo.InvariantCulture, $"Won by {touchdowns} touchdowns: ready for a real contest? Try {next}."), $"MOVE UP TO {next.ToString().ToUpperInvariant()}");
        }
    }

    private void Take()
    {
        if (offered is not { } next || Host.Services.Get<IGameSettings>() is not { } settings || !settings.ChooseDifficulty(next))
        {
            return;
        }

        taken = next;
        Host.Log.Info($"The first-run guide's offer taken: the next match is played on {next}.");
        Say($"Your next match is on {next}. SETTINGS changes the level any time.", null);
    }

    private void Say(string line, string? action)
    {
        if (text.IsAlive())
        {
            text.Value = line;
        }

        if (button.IsAlive())
        {
            button.SceneObject.SetActive(action is not null);
            if (action is not null)
            {
                button.Text = action;
            }
        }
    }
}
