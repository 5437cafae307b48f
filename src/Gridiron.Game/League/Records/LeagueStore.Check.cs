using Gridiron.Engine.Storage;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.League.Records;

// Checks: whether a league file's bytes pass this game's rules, without reading them into a league.
public sealed partial class LeagueStore
{
    /// <summary>
    /// What a league file's bytes break of its rules, as this game reads it against <paramref name="teamNames"/> (the
    /// content's teams), in the words of its warning; null when the file is sound. A file a newer game wrote is not
    /// this game's to judge, and passes: nothing is put back over it.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> bytes, List<string> teamNames)
    {
        ArgumentNullException.ThrowIfNull(teamNames);
        var report = new SchemaReport();
        var root = JsonSalvage.Read(bytes, out var fault);
        if (root is { Kind: SalvagedKind.Object } && VersionOf(root) is { } version && version is > FormatVersion and <= MaxNewerVersion)
        {
            return null;
        }

        if (fault is not null)
        {
            report.Add("", fault);
        }

        if (root is not { Kind: SalvagedKind.Object })
        {
            if (root is not null)
            {
                report.Add("", $"it holds {root.Describe()}, not the league");
            }

            return report.Summary();
        }

        var saved = LeagueSchema.File.Read(root, "", report);
        var (_, repair) = LeagueRepair.Mend(saved, true, report, teamNames, new LedgerKeys(null, 0, 0, null));
        if (repair.OtherTeams is { } stranger)
        {
            report.Add("", $"names \"{stranger}\", a team {ContentLoader.TeamsFile} does not list");
        }

        return report.Clean ? null : report.Summary();
    }
}
