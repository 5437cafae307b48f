/*
 * Checks the match sheet that StatsManager fills, from three directions. Scripted plays feed it
 * events directly, with stub carriers placed at known yards, and compare the whole sheet as one
 * line of text. A match played by a bot is checked against the final score and against the sound
 * cues, which count the same events independently. The last test puts one defender beside the ball
 * holder and follows the credit for the tackle to his slot and roster.
 */
using System.Globalization;
using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;
using Gridiron.Game.Autoplay;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

/// <summary>A match's numbers: counted from its events as the game raises them, in yards of the field.</summary>
public sealed class MatchNumbersTests
{
    /// <summary>
    /// World units per yard. StatsManager and Move both use it, so a script's yards come back as
    /// the same yards in the sheet.
    /// </summary>
    private const float yard = 0.48f;

    // "H0@10": the user's player on spot 0, 10 yards up the field his side attacks; "A2": the opponent's spot 2.
    // The sheet reads side by side: touchdowns, passes thrown/completed, longest run@by, longest pass@by, tackles,
    // then each spot's touchdowns.catches.tackles.
    public static TheoryData<string, string, string> Plays => new()
    {
        {
            "a run ended by a tackle",
            "take H0@0; move H0@35; tackle H0 by A2",
            "H 0 0/0 run 35@0 pass 0@-1 tk 0 [0.0.0 0.0.0 0.0.0 0.0.0 0.0.0] | A 0 0/0 run 0@-1 pass 0@-1 tk 1 [0.0.0 0.0.0 0.0.1 0.0.0 0.0.0]"
        },
        {
            "a pass, the run after the catch, a touchdown",
            "take H3@-10; move H3@0; throw H3; move H1@20; arrive H1; move H1@60; score H1",
            "H 1 1/1 run 40@1 pass 20@3 tk 0 [0.0.0 1.1.0 0.0.0 0.0.0 0.0.0] | A 0 0/0 run 0@-1 pass 0@-1 tk 0 [0.0.0 0.0.0 0.0.0 0.0.0 0.0.0]"
        },
        {
            "a blocked pass back to the passer, who then runs on",
            "take H0@0; throw H0; arrive H0; move H0@12; tackle H0 by A0",
            "H 0 1/0 run 12@0 pass 0@-1 tk 0 [0.0.0 0.0.0 0.0.0 0.0.0 0.0.0] | A 0 0/0 run 0@-1 pass 0@-1 tk 1 [0.0.1 0.0.0 0.0.0 0.0.0 0.0.0]"
        },
        {
            "a pass backwards is completed for 0 yards; ground lost is no run",
            "take H2@30; throw H2; move H4@25; arrive H4; move H4@20; tackle H4 by A1",
            "H 0 1/1 run 0@-1 pass 0@2 tk 0 [0.0.0 0.0.0 0.0.0 0.0.0 0.1.0] | A 0 0/0 run 0@-1 pass 0@-1 tk 1 [0.0.0 0.0.1 0.0.0 0.0.0 0.0.0]"
        },
        {
            "the opponent attacks the other way; the user's defender tackles",
            "take A1@5; move A1@30; throw A1; move A3@45; arrive A3; move A3@50; tackle A3 by H0",
            "H 0 0/0 run 0@-1 pass 0@-1 tk 1 [0.0.1 0.0.0 0.0.0 0.0.0 0.0.0] | A 0 1/1 run 25@1 pass 15@1 tk 0 [0.0.0 0.0.0 0.0.0 0.1.0 0.0.0]"
        },
        {
            "the longest of several runs stands; a tackle by nobody on the roster counts for the side only",
            "take H0@0; move H0@10; throw H0; move H1@10; arrive H1; move H1@40; tackle H1 by none; take H2@0; move H2@20; score H2",
            "H 1 1/1 run 30@1 pass 0@0 tk 0 [0.0.0 0.1.0 1.0.0 0.0.0 0.0.0] | A 0 0/0 run 0@-1 pass 0@-1 tk 1 [0.0.0 0.0.0 0.0.0 0.0.0 0.0.0]"
        },
    };

    /// <summary>
    /// Each script runs against a bare host with no scenes, so the only events StatsManager
    /// receives are those the script raises. Distances come from where a carrier stands at each
    /// event. In the touchdown row H3 throws at 0 and H1 catches at 20, a 20-yard pass; H1 then
    /// scores at 60, a 40-yard run that beats H3's earlier 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plays))]
    public void ScriptedPlays_GiveTheirKnownNumbers(string play, string script, string expected)
    {
        using var t = new GameTestHost(registerScenes: false);
        var scores = new ScoreRepo();
        var root = new SceneObject("Stats");
        var stats = root.AddBehaviour(new StatsManager { scoreRepo = scores, yardLength = yard });
        t.Host.Add(root);
        var players = new Dictionary<string, StubCarrier>();
        foreach (var side in "HA")
        {
            for (var slot = 0; slot < RosterRepo.Size; slot++)
            {
                var o = new SceneObject($"{side}{slot}");
                var carrier = o.AddBehaviour(new StubCarrier());
                // The tag's side and slot are what tie a carrier to a line of the sheet; no named
                // player is needed here.
                o.AddBehaviour(new PlayerTag()).Set(side == 'H', slot, null);
                t.Host.Add(o);
                players[$"{side}{slot}"] = carrier;
            }
        }

        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            // Steps such as "throw H0" have no yards and yield NaN, which is never used because
            // only take and move read it.
            var (who, at) = Spot(words[1]);
            var p = players[who];
            switch (words[0])
            {
                case "take":
                    // The carrier is moved before the event, so his run is measured from the spot
                    // where he takes the ball.
                    Move(p, who, at);
                    stats.BallTaken(p);
                    break;
                case "move":
                    // Raises no event: the new place counts only when the next throw, arrival,
                    // tackle or score reads it.
                    Move(p, who, at);
                    break;
                case "throw":
                    stats.PassThrown(p);
                    break;
                case "arrive":
                    stats.PassArrived(p);
                    break;
                case "tackle":
                    // The stranger carries no PlayerTag, so the tackle adds to the defending
                    // side's total but to no slot.
                    stats.Tackled(p, words[3] == "none" ? new SceneObject("Stranger") : players[words[3]].SceneObject);
                    break;
                case "score":
                    stats.Scored(p);
                    break;
                default:
                    throw new ArgumentException(step);
            }
        }

        Assert.Equal(expected, Format(stats.Sheet));
        // The repository must hold the very sheet being counted, not a copy that could fall
        // behind.
        Assert.Same(stats.Sheet, scores.matchSheet);
        // The play's description only labels the case in the test results; the discard marks it as
        // used.
        _ = play;
    }

    [Fact]
    public void AutoplayedMatch_CountsEveryTouchdownPassAndTackleTheGameMade()
    {
        // A fixed seed and a short clock keep the match repeatable and brief.
        using var t = MatchTestScene.Load(new MatchTuning { TotalTime = 40f }, seed: 11);
        var cues = new CueCounter();
        t.Host.Services.Register<ISoundCues>(cues);
        var bot = new AutoplayBot(t.Host, t.Content!.Scores);
        t.WithInput(bot);
        var game = GameManager.instance!;
        Assert.True(t.RunUntil(() => game.IsTimeUp, 400f), "the match never ended");
        t.RunFor(0.2f);

        var sheet = t.Content.Scores.matchSheet;
        var score = t.Content.Scores.matchScore;
        Assert.Same(StatsManager.instance!.Sheet, sheet);
        // A touchdown is worth six points, so a score of 12 must match two touchdowns in the
        // sheet.
        Assert.Equal((score.homeScore / 6, score.awayScore / 6), (sheet.Home.Touchdowns, sheet.Away.Touchdowns));
        Assert.Equal(cues.Count(SoundCue.Touchdown), sheet.Home.Touchdowns + sheet.Away.Touchdowns);
        Assert.Equal(cues.Count(SoundCue.Tackle), sheet.Home.Tackles + sheet.Away.Tackles);
        Assert.Equal(cues.Count(SoundCue.Pass), sheet.Home.PassesThrown + sheet.Away.PassesThrown);

        // Every pass's flight ends in a catch cue, at its receiver (a completion) or back at the passer.
        Assert.Equal(cues.Count(SoundCue.Pass), cues.Count(SoundCue.Catch));
        // The lower bound of one makes sure the match had a completed pass, so the sums below are
        // not just comparing zeros.
        Assert.InRange(sheet.Home.PassesCompleted + sheet.Away.PassesCompleted, 1, cues.Count(SoundCue.Catch));
        foreach (var side in new[] { sheet.Home, sheet.Away })
        {
            // Each side's totals must equal the sum over its players, which holds here because
            // every tackler and scorer has a slot.
            Assert.Equal(side.Touchdowns, side.Players.Sum(p => p.Touchdowns));
            Assert.Equal(side.PassesCompleted, side.Players.Sum(p => p.Catches));
            Assert.Equal(side.Tackles, side.Players.Sum(p => p.Tackles));
            Assert.InRange(side.LongestRun, 0, 140);
        }

        // The range above admits zero, so this rules out a sheet that recorded no runs for the
        // user's side.
        Assert.True(sheet.Home.LongestRun > 0, "the user's side never gained ground");
    }

    [Fact]
    public void Tackle_IsCreditedToTheNamedDefenderWhoseBodyTouchedTheHolder()
    {
        using var t = MatchTestScene.Load(new MatchTuning { FirstSide = SideManager.Offence });
        var roster = CarrierManager.instance!;
        Assert.True(t.RunUntil(() => roster.currentCarrier is not null, 6f), "the ball was never handed out");
        var defenders = DefenderManager.instance!.defenders;
        // Ends the defenders' own play, so that the one placed next to the holder below is the one
        // who touches him.
        defenders.ForEach(d => d.EndPlay());
        var holder = roster.currentCarrier!;
        var holderTag = holder.SceneObject.GetBehaviour<PlayerTag>()!;
        // Single throws unless exactly one defender has slot 2, so the expected credit is
        // unambiguous.
        var tackler = defenders.Select(d => d.SceneObject.GetBehaviour<PlayerTag>()!).Single(tag => tag.slot == 2);
        Assert.True(holderTag.label!.Enabled, "the holder's name is not shown over him");
        Assert.Equal(t.Content!.Rosters.PlayerOf(TeamUnit.UserTeamName, holderTag.slot)!.Label, holderTag.label.Text);

        // Half a unit is about one yard from the holder, close enough for the bodies to touch
        // within the time allowed below.
        tackler.SceneObject.Position = holder.Position + new Vector3(0f, 0f, 0.5f);
        Assert.True(t.RunUntil(() => !holder.IsCarryingBall(), 1f), "the defender never tackled the holder");

        var away = t.Content.Scores.matchSheet.Away;
        Assert.Equal(1, away.Tackles);
        Assert.Equal([0, 0, 1, 0, 0], away.Players.Select(p => p.Tackles));
        Assert.False(holderTag.label.Enabled);
        // The tackler's player must appear in exactly one roster, and that roster must belong to
        // the away team.
        Assert.Equal(t.Content.Scores.matchScore.awayName, Assert.Single(t.Content.Rosters.list, r => r.Players.Contains(tackler.player!)).Team);
    }

    /// <summary>
    /// Splits a script word into player and yards: "H3@-10" gives H3 and -10, while "A2" gives A2
    /// and NaN. Parsing is culture-invariant, so the scripts read the same on any machine.
    /// </summary>
    private static (string Who, float Yards) Spot(string word)
    {
        var at = word.IndexOf('@', StringComparison.Ordinal);
        return at < 0 ? (word, float.NaN) : (word[..at], float.Parse(word[(at + 1)..], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The sides attack in opposite directions along z, so yards are mirrored for A: H0@10 stands
    /// at z = 4.8 and A1@30 at z = -14.4.
    /// </summary>
    private static void Move(StubCarrier p, string who, float yards) =>
        p.SceneObject.Position = new Vector3(0f, 0f, (who[0] == 'H' ? 1f : -1f) * yards * yard);

    private static string Format(MatchSheet s) => Side(s.Home, "H") + " | " + Side(s.Away, "A");

    /// <summary>
    /// Writes one side in the layout that the Plays rows expect. A player index of -1 after the @
    /// means that nobody holds that record, as in "run 0@-1".
    /// </summary>
    private static string Side(SideSheet s, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"{name} {s.Touchdowns} {s.PassesThrown}/{s.PassesCompleted} run {s.LongestRun}@{s.LongestRunBy} pass {s.LongestPass}@{s.LongestPassBy} tk {s.Tackles} [")
        + string.Join(" ", s.Players.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Touchdowns}.{p.Catches}.{p.Tackles}"))) + "]";

    /// <summary>A carrier that holds whatever the script says: only his spot and place matter to the numbers.</summary>
    private sealed class StubCarrier : Behaviour, ICarrier
    {
        public SceneObject? GetCarryPoint() => null;

        public void SetCarryPoint(SceneObject point)
        {
        }

        public void SetAnimator(Animator animator)
        {
        }

        public void SetRigController(RigController rigController)
        {
        }

        public bool IsCarrier() => true;

        /// <summary>
        /// Stays true even after a throw or tackle, so the numbers have to follow the events and
        /// not this answer.
        /// </summary>
        public bool IsCarryingBall() => true;

        public void GotCaught()
        {
        }
    }

    /// <summary>Counts the sounds the game asks for: each is played where its event happens.</summary>
    private sealed class CueCounter : ISoundCues
    {
        private readonly Dictionary<string, int> counts = [];

        /// <summary>
        /// Count gives 0 for a cue not heard before, so the first play of a cue stores 1 without
        /// any setup.
        /// </summary>
        public void Play(string cue) => counts[cue] = Count(cue) + 1;

        public int Count(string cue) => counts.GetValueOrDefault(cue);
    }
}
