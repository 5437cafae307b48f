using Gridiron.Engine;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Careers;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Services;

namespace Gridiron.Game.Scenes;

/// <summary>The game's composition root: loads content and registers the menu (0) and match (1) scenes.</summary>
public static class GameSetup
{
    /// <summary>The menu scene's index.</summary>
    // Kept name: the scenes are loaded by index: the menu is 0 and the match 1.
    public const int MenuScene = 0;

    /// <summary>The match scene's index.</summary>
    public const int MatchScene = 1;

    // Mixed into the game's seed for the rosters' own random source ("name" in ASCII).
    private const int rosterSeed = 0x6E616D65;

    /// <summary>The content folder of the game that runs: see <see cref="ContentDirectoryOf"/>.</summary>
    public static string DefaultContentDirectory => ContentDirectoryOf(AppContext.BaseDirectory);

    /// <summary>
    /// The content folder of a game whose executable is in <paramref name="gameDirectory"/>: content/ beside it or, for
    /// the macOS application (the executable in Gridiron.app/Contents/MacOS, with nothing beside it), the bundle's
    /// Contents/Resources/content.
    /// </summary>
    public static string ContentDirectoryOf(string gameDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameDirectory);
        var beside = Path.Combine(gameDirectory, "content");
        var game = new DirectoryInfo(Path.TrimEndingDirectorySeparator(Path.GetFullPath(gameDirectory)));
        if (!Directory.Exists(beside) && game.Name == "MacOS" && game.Parent is { Name: "Contents" } contents)
        {
            return Path.Combine(contents.FullName, "Resources", "content");
        }

        return beside;
    }

    /// <summary>Reads and checks every content file; throws <see cref="ContentException"/> naming the file and field.</summary>
    public static GameContent LoadContent(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var teams = ContentLoader.LoadTeams(directory);
        var rewards = ContentLoader.LoadRankRewards(directory);
        var difficulty = ContentLoader.LoadDifficulty(directory);
        var names = ContentLoader.LoadNames(directory);
        ContentLoader.CheckRatings(directory, teams, difficulty);
        return new GameContent(directory, teams, ContentLoader.InitialScore(teams), new FixtureRepo(), rewards)
        {
            Difficulty = difficulty,
            Services = ServiceSettings.Load(directory),
            Letters = FontLetters.Load(directory),
            Rosters = new RosterRepo(names),
        };
    }

    /// <summary>
    /// Registers both scenes on a host, and the saved league (<see cref="LeagueStore"/>) and the match in progress
    /// (<see cref="MatchResumeFile"/>) of its saves' folder among its services; the content's warnings and draws go
    /// through the host from then on.
    /// </summary>
    /// <remarks>
    /// The league is read before the first scene is built, so the scenes' behaviours find its values in place. Each
    /// scene looks the league up as it is built: another career opened in between brings its own.
    /// </remarks>
    /// <param name="host">The host.</param>
    /// <param name="content">The content both scenes share.</param>
    /// <param name="match">The match scene's tuning; none builds the shipped match.</param>
    public static void RegisterScenes(GameHost host, GameContent content, MatchTuning? match = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        content.Use(host.Log, host.Random);

        // The rosters draw from a source of their own, so drawing them moves no draw of a match or of the results.
        content.Rosters.Random = new RandomSource(unchecked(host.Options.Seed ^ rosterSeed));
        ServiceSetup.EnsureDefaults(host);
        OpenLeague(host, content);
        host.RegisterScene(MenuScene, h =>
        {
            // Another career asked for from the menu is opened here, with the old menu gone.
            h.Services.Get<CareerService>()?.ApplyPending();
            h.Services.Get<LeagueStore>()?.EnsureLoaded();
            Scenes.MenuScene.Build(h, content, new MenuTuning { Difficulty = match?.Difficulty, AutoDifficulty = match?.AutoDifficulty ?? false });
        });
        host.RegisterScene(MatchScene, h =>
        {
            h.Services.Get<LeagueStore>()?.EnsureLoaded();
            Scenes.MatchScene.Build(h, content, match ?? new MatchTuning(), h.Services.Get<MatchResumeFile>()?.TakeResume());
        });
    }

    /// <summary>
    /// Plays the careers of the host's data folder in slots (<see cref="CareerService"/>): settles the folder and opens
    /// <paramref name="slot"/>'s career, or the one last opened. Call before <see cref="RegisterScenes"/>, on a host made
    /// with <see cref="GameHostOptions.OpenSavesAtStart"/> off (the saves are read only once the career is chosen).
    /// </summary>
    public static CareerService UseCareers(GameHost host, GameContent content, int? slot)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        var dir = host.Options.DataDirectory ?? throw new InvalidOperationException("Career slots need a data folder.");
        var careers = new CareerService(host, content, new CareerSlots(dir, host.Log, host.RetakeDataFolderLock));
        host.Services.Register(careers);
        careers.Start(slot);
        return careers;
    }

    /// <summary>
    /// The league and the match in progress of the host's saves' folder, registered as the host's (replacing the last
    /// career's); the careers watch the new league for their backups.
    /// </summary>
    internal static LeagueStore OpenLeague(GameHost host, GameContent content)
    {
        var folder = host.SaveDirectory;
        var league = new LeagueStore(folder, host.Prefs, host.Log, content.Teams, content.Fixtures, content.Scores, host.RetakeDataFolderLock)
        {
            Rosters = content.Rosters,
        };
        host.Services.Register(league);
        if (folder is not null)
        {
            host.Services.Register(new MatchResumeFile(folder, host.Log, host.RetakeDataFolderLock));
        }

        host.Services.Get<CareerService>()?.Watch(league);
        return league;
    }
}

/// <summary>A content file that is missing or malformed; the message names the file and what is wrong.</summary>
public sealed class ContentException : Exception
{
    /// <summary>Creates the error.</summary>
    public ContentException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with its cause.</summary>
    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Creates an empty error.</summary>
    public ContentException()
    {
    }
}
