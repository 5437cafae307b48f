/*
 * Builds scene objects that each carry one service behaviour and adds them to the host it is
 * given. The match and menu methods are separate entry points; both need the content's service
 * settings and stop with an exception without them. Nothing is kept between calls, so each call
 * adds a new set of objects.
 */
using Gridiron.Engine;
using Gridiron.Engine.Scene;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Services;

/// <summary>The service objects each scene holds: built again every time the scene loads.</summary>
public static class ServiceObjects
{
    /// <summary>
    /// The card picks a line by remainder of this array's length, so tips can be added freely, but
    /// an empty array would divide by zero.
    /// </summary>
    private static readonly string[] tips =
    [
        "Tip: let go of the stick to pass to the lit team-mate.",
        "Tip: run away from the nearest defender, not just forward.",
        "Tip: a range upgrade widens the pass cone's reach.",
        "Tip: a speed upgrade helps your defender too.",
    ];

    /// <summary>The match scene's: the interstitial's manager and card, and the screenshot key.</summary>
    public static void AddToMatch(GameHost host, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        // Checked before the first Add, so a failure leaves the host without a partial set.
        var settings = content.Services ?? throw new InvalidOperationException("The content has no service settings.");
        var ads = new SceneObject("AdManager");
        var scores = content.Scores;
        // The lines are built when cardLines is called, not here, so they show the scores of that
        // moment. The tip index uses whole division: 12 - 6 gives 18 / 6 = 3, the fourth tip; a
        // total of 24 gives 4 % 4 = 0, the first again.
        ads.AddBehaviour(new AdManager(settings)
        {
            cardLines = () =>
            [
                "Full time",
                $"{scores.GetHomeName()} {scores.GetHomeScore()} - {scores.GetAwayScore()} {scores.GetAwayName()}",
                string.Empty,
                tips[(scores.GetHomeScore() + scores.GetAwayScore()) / 6 % tips.Length],
            ],
        });
        host.Add(ads);
        host.Add(Card());
        host.Add(Screenshots());
    }

    /// <summary>The menu scene's: the services' start-up and the screenshot key.</summary>
    public static void AddToMenu(GameHost host, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        var settings = content.Services ?? throw new InvalidOperationException("The content has no service settings.");
        var startUp = new SceneObject("AdjustManager");
        startUp.AddBehaviour(new AdjustManager(settings));
        host.Add(startUp);
        host.Add(Screenshots());
    }

    private static SceneObject Card()
    {
        var o = new SceneObject("HouseAdCard");
        o.AddBehaviour(new HouseAdCard());
        return o;
    }

    private static SceneObject Screenshots()
    {
        var o = new SceneObject("SS");
        o.AddBehaviour(new SS());
        return o;
    }
}
