using System.Globalization;
using Gridiron.Engine.Storage;

namespace Gridiron.Game.League.Records;

/// <summary>
/// Weighs the rosters and the numbers of a read league.json against the content and the rest of the league, after
/// <see cref="LeagueRepair"/> has mended the league itself: what does not fit is left out (a roster's gaps are drawn
/// afresh later), and every mend goes into the one warning of the load.
/// </summary>
/// <remarks>
/// What must hold in a league the game wrote itself: one roster per team of the content, its shirt numbers one of a
/// kind; a match's sheet adds up to its score, no side completing more passes than it threw nor its players scoring
/// more touchdowns than it did; the season's tallies name the content's teams, each player once, and there are none
/// before the season's first match; no record comes from a match or a season not yet played.
/// </remarks>
internal static class StatsRepair
{
    /// <summary>Copies the numbers of <paramref name="saved"/> into the mended <paramref name="league"/>, mending them.</summary>
    public static void Mend(LeagueFile saved, LeagueFile league, SchemaReport report, List<string> teamNames)
    {
        league.Rosters = Rosters(saved.Rosters, report, teamNames);
        if (league.Pending is { Sheet: { } sheet } pending && Unsound(sheet, pending) is { } why)
        {
            report.Add("pending.sheet", why + " (left out)");
            pending.Sheet = null;
        }

        league.SeasonStats = Tallies(saved.SeasonStats, report, teamNames, played: league.Pending is not null || league.Week > 1);
        league.Records = Records(saved.Records, report, league);
    }

    private static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    // One roster per content team, numbers one of a kind; a save with none (from before rosters) says nothing.
    private static List<TeamRoster> Rosters(List<TeamRoster> saved, SchemaReport report, List<string> teamNames)
    {
        var kept = new List<TeamRoster>(teamNames.Count);
        foreach (var r in saved)
        {
            if (!teamNames.Contains(r.Team))
            {
                report.Add("rosters", $"hold a roster of \"{r.Team}\", a team the content does not list (left out)");
                continue;
            }

            if (kept.Exists(k => k.Team == r.Team))
            {
                report.Add("rosters", $"hold two rosters of {r.Team} (the second left out)");
                continue;
            }

            var players = new List<RosterPlayer>(r.Players.Count);
            foreach (var p in r.Players)
            {
                if (!RosterRepo.IsSoundName(p.Name))
                {
                    report.Add("rosters", Say($"give {r.Team}'s #{p.Number} the name \"{p.Name}\" (drawn afresh)"));
                }
                else if (players.Exists(q => q.Number == p.Number))
                {
                    report.Add("rosters", Say($"give two of {r.Team}'s players the number {p.Number} (the second drawn afresh)"));
                }
                else
                {
                    players.Add(p);
                }
            }

            if (r.Players.Count < RosterRepo.Size)
            {
                report.Add("rosters", Say($"hold {r.Players.Count} sound players of {r.Team}, not {RosterRepo.Size} (the rest drawn afresh)"));
            }

            kept.Add(new TeamRoster { Team = r.Team, Players = players });
        }

        if (saved.Count > 0)
        {
            foreach (var team in teamNames)
            {
                if (!kept.Exists(k => k.Team == team))
                {
                    report.Add("rosters", $"lack {team}'s (drawn afresh)");
                }
            }
        }

        return kept;
    }

    // A sheet that does not add up, or null when it does.
    private static string? Unsound(MatchSheet sheet, PendingResult p)
    {
        foreach (var (side, score, name) in new[] { (sheet.Home, p.HomeScore, "home"), (sheet.Away, p.AwayScore, "away") })
        {
            if (side.Touchdowns * LeagueSchema.TouchdownPoints != score)
            {
                return Say($"counts {side.Touchdowns} {name} touchdowns for a score of {score}");
            }

            if (side.PassesCompleted > side.PassesThrown)
            {
                return Say($"completes {side.PassesCompleted} {name} passes of {side.PassesThrown} thrown");
            }

            var slots = new HashSet<int>();
            var touchdowns = 0;
            foreach (var player in side.Players)
            {
                touchdowns += player.Touchdowns;
                if (!slots.Add(player.Slot))
                {
                    return Say($"lists the {name} side's spot {player.Slot} twice");
                }
            }

            if (touchdowns > side.Touchdowns)
            {
                return Say($"gives the {name} players {touchdowns} touchdowns of the side's {side.Touchdowns}");
            }
        }

        return null;
    }

    private static List<PlayerTally> Tallies(List<PlayerTally> saved, SchemaReport report, List<string> teamNames, bool played)
    {
        var kept = new List<PlayerTally>(saved.Count);
        if (!played)
        {
            if (saved.Count > 0)
            {
                report.Add("seasonStats", "hold numbers before the season's first match (cleared)");
            }

            return kept;
        }

        foreach (var t in saved)
        {
            if (!teamNames.Contains(t.Team))
            {
                report.Add("seasonStats", $"name \"{t.Team}\", a team the content does not list (left out)");
            }
            else if (kept.Exists(k => k.Team == t.Team && k.Slot == t.Slot))
            {
                report.Add("seasonStats", Say($"list {t.Team}'s spot {t.Slot} twice (the second left out)"));
            }
            else
            {
                kept.Add(t);
            }
        }

        return kept;
    }

    // A record from a match or season the career has not reached yet cannot stand.
    private static CareerRecords Records(CareerRecords saved, SchemaReport report, LeagueFile league)
    {
        CareerBest? Check(CareerBest? best, string name)
        {
            if (best is not null && best.Match > league.MatchNumber)
            {
                report.Add("records." + name, Say($"was set in match {best.Match}, but the career has played {league.MatchNumber} (left out)"));
                return null;
            }

            return best;
        }

        var records = new CareerRecords
        {
            MostTouchdowns = Check(saved.MostTouchdowns, "mostTouchdowns"),
            LongestRun = Check(saved.LongestRun, "longestRun"),
            LongestPass = Check(saved.LongestPass, "longestPass"),
            BiggestWin = Check(saved.BiggestWin, "biggestWin"),
            BestSeason = saved.BestSeason,
        };
        if (records.BestSeason is { } best && best.Number > league.SeasonNumber)
        {
            report.Add("records.bestSeason", Say($"is season {best.Number} of the career, which has reached season {league.SeasonNumber} (left out)"));
            records.BestSeason = null;
        }

        return records;
    }
}
