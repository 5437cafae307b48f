using Gridiron.Engine.Animation;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Match;

/// <summary>
/// At the end of a play swaps the players on the field for presentation copies: the named side's remaining carriers
/// dance, every defender stands idle in the other team's kit, and the copies leave after a second of real time.
/// </summary>
public sealed class DanceManager : Behaviour
{
    /// <summary>The team table (dance and idle models).</summary>
    public TeamRepo? teamRepo;

    /// <summary>The match score record (the two teams' names).</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>The roster of the user's carriers.</summary>
    public CarrierManager? carrierManager;

    /// <summary>The defender roster.</summary>
    public DefenderManager? defenderManager;

    /// <summary>The roster of the computer's carriers.</summary>
    public CarrierAIManager? carrierAIManager;

    private const float showTime = 1f;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's dance manager.</summary>
    public static DanceManager? instance => SceneInstance<DanceManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<DanceManager>.TryClaim(this);

    /// <summary>Celebrates the end of a play: "Home" or "Away" names the side whose carriers dance.</summary>
    public void StartDance(string team)
    {
        List<SceneObject> dancers;
        string dancingTeam;
        string idleTeam;
        if (team == "Home")
        {
            dancers = carrierManager.IsAlive() ? carrierManager.GetCarrierObjects() : [];
            dancingTeam = scoreRepo?.GetHomeName() ?? string.Empty;
            idleTeam = scoreRepo?.GetAwayName() ?? string.Empty;
        }
        else if (team == "Away")
        {
            dancers = carrierAIManager.IsAlive() ? carrierAIManager.GetCarrierObjects() : [];
            dancingTeam = scoreRepo?.GetAwayName() ?? string.Empty;
            idleTeam = scoreRepo?.GetHomeName() ?? string.Empty;
        }
        else
        {
            return;
        }

        var others = defenderManager.IsAlive() ? defenderManager.GetDefenderObjects() : [];
        var danceModel = teamRepo?.GetUnit(dancingTeam)?.danceModel;
        var idleModel = teamRepo?.GetUnit(idleTeam)?.idleModel;

        var danceCopies = new List<SceneObject>(dancers.Count);
        foreach (var dancer in dancers)
        {
            var copy = Swap(dancer, danceModel);
            if (copy is not null)
            {
                copy.GetBehaviourInChildren<Animator>()?.SetBool("Dance", true);
                danceCopies.Add(copy);
            }
        }

        var idleCopies = new List<SceneObject>(others.Count);
        foreach (var other in others)
        {
            var copy = Swap(other, idleModel);
            if (copy is not null)
            {
                idleCopies.Add(copy);
            }
        }

        StartRoutine(DanceOp(danceCopies));
        StartRoutine(DanceOp(idleCopies));
    }

    // The copy takes only the player's position; it faces the default way whatever way he faced.
    private SceneObject? Swap(SceneObject player, Func<SceneObject>? model)
    {
        if (!player.IsAlive())
        {
            return null;
        }

        SceneObject? copy = model is null ? null : Host.Instantiate(model, player.Position);
        player.SetActive(false);
        return copy;
    }

    private IEnumerator<Wait> DanceOp(List<SceneObject> objects)
    {
        yield return Wait.RealSeconds(showTime);
        foreach (var o in objects)
        {
            Host.Destroy(o);
        }
    }
}
