/*
 * Puts the menu together in one pass: first the whole tree of screens, then the managers that
 * write into it, then the button clicks, and last the hand-over to the host. BuildScreens returns
 * a MenuUI, a bag of references to the labels, slots, rows and buttons, and Build copies from it
 * into the managers' fields. The managers reach one another through those fields too, so each is
 * created before the ones that take it, and the flow manager comes after the managers it opens
 * screens with. Once running, a click calls a manager method, or shows or hides an overlay
 * directly. The small helpers at the end fix how panels, labels, slots and buttons are made and
 * placed, in pixels from their parent's top left corner.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Presentation;
using Gridiron.Game.Services;

namespace Gridiron.Game.Scenes;

/// <summary>
/// Builds the menu scene: a top bar with the season and the balance, the five league screens laid out on a
/// 1280×720 frame, and the league's managers wired to them.
/// </summary>
/// <remarks>
/// Controls lead one way per visit (end of match → results → table → today's matches), so the screens that pay
/// or score open once per visit.
/// </remarks>
public static partial class MenuScene
{
    /// <summary>Fixtures a week holds in the eight-team league.</summary>
    public const int FixturesPerWeek = 4;

    /// <summary>
    /// Also the text colour on the accent-coloured buttons (PLAY, BUY, CONTINUE), so a change here
    /// must stay readable on AccentColor as well as behind the panels.
    /// </summary>
    internal static readonly Color BackgroundColor = new(10, 16, 30);
    internal static readonly Color BarColor = new(16, 24, 42, 250);
    /// <summary>
    /// Shared by the panels and the strip behind the league notice; the strip hides the captions
    /// under it only because it has the same colour as the panel around it.
    /// </summary>
    internal static readonly Color PanelColor = new(20, 30, 52);
    internal static readonly Color CardColor = new(30, 42, 68, 255);
    internal static readonly Color AccentColor = new(245, 197, 24);
    internal static readonly Color TextColor = new(236, 240, 247);
    internal static readonly Color MutedColor = new(143, 163, 191);
    internal static readonly Color DiamondColor = new(80, 214, 255);
    internal static readonly Color SecondaryButtonColor = new(46, 62, 96);

    /// <summary>Builds the scene with the shipped tuning.</summary>
    public static void Build(GameHost host, GameContent content) => Build(host, content, new MenuTuning());

    /// <summary>Builds the scene with the given tuning (tests vary it).</summary>
    public static void Build(GameHost host, GameContent content, MenuTuning tuning)
    {
        // All three are checked before anything is built, so a missing argument throws with no
        // half-made scene left in the host.
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(tuning);

        // The texts name the keys by the game's actions: they are there before anything is drawn.
        PlayControls.DefineIn(host.Input.Actions);
        // Has to come before the managers: their set-up reads labels, slots and buttons out of ui,
        // and those properties are null until the builders have filled them.
        var ui = BuildScreens(content);
        var league = host.Services.Get<LeagueStore>();

        var managers = new SceneObject("LeagueManagers");
        // AddBehaviour attaches the behaviour, takes a callback that fills its fields, and returns
        // the behaviour, which is how later managers get hold of earlier ones.
        var repo = managers.AddBehaviour(new RepoManager(), r =>
        {
            r.scoreRepo = content.Scores;
            r.teamRepo = content.Teams;
        });
        var week = managers.AddBehaviour(new WeekManager(), w => w.league = league);
        // The one DiamondManager in the menu: the end-of-match, season and upgrade managers are
        // all given this instance, so earning and spending meet in the same balance.
        var diamonds = managers.AddBehaviour(new DiamondManager(), d =>
        {
            d.leagueDiamondRepo = content.LeagueDiamonds;
            // AddRange takes over the labels the list holds at that moment; a balance label added
            // to ui.BalanceTexts afterwards would not reach the manager.
            d.diamondTexts.AddRange(ui.BalanceTexts);
        });
        var fixtures = managers.AddBehaviour(new FixtureManager(), f =>
        {
            f.teamRepo = content.Teams;
            f.fixtureRepo = content.Fixtures;
            // Eight slots for four fixtures, home before away: fixture k sits at 2k and 2k + 1, so
            // the third match (k = 2) uses slots 4 and 5.
            f.teamTexts.AddRange(ui.TodaySlots);
        });
        var results = managers.AddBehaviour(new ScoreRandomizer(), s =>
        {
            // Takes the fixture manager itself and not a copy of the pairings, so fixtures must be
            // created above this block.
            s.fixtureManager = fixtures;
            s.teamTexts.AddRange(ui.ResultNameSlots);
            s.scoreTexts.AddRange(ui.ResultScoreSlots);
            s.scoreRepo = content.Scores;
            s.teamRepo = content.Teams;
        });
        var table = managers.AddBehaviour(new LeaderboardManager(), l =>
        {
            l.teamRepo = content.Teams;
            // The season manager below gets these same rows, so two managers hold the labels of
            // one table.
            l.leaderboard.AddRange(ui.TableRows);
            l.fixtureRepo = content.Fixtures;
            l.league = league;
        });
        var endMatch = managers.AddBehaviour(new EndMatchManager(), e =>
        {
            e.score = content.Scores;
            e.conditionText = ui.ConditionText;
            e.scoreText = ui.ScoreText;
            e.diamondText = ui.EarnedText;
            e.diamondManager = diamonds;
            e.league = league;
            e.sheet = ui.Sheet;
            e.teamRepo = content.Teams;
        });
        var season = managers.AddBehaviour(new SeasonManager(), s =>
        {
            s.teamRepo = content.Teams;
            s.leaderboard.AddRange(ui.TableRows);
            s.fixtureRepo = content.Fixtures;
            s.rankText = ui.RankText;
            s.diamondText = ui.RewardText;
            s.seasonTexts.AddRange(ui.SeasonTexts);
            s.diamondManager = diamonds;
            s.league = league;
            s.seasonPlayerText = ui.SeasonPlayerText;
            s.seasonPlayerLine = ui.SeasonPlayerLine;
            s.topScorerText = ui.TopScorerText;
            s.topScorerLine = ui.TopScorerLine;
            s.recordText = ui.SeasonRecordText;
        });
        // The buy buttons go in as fields beside the price and level labels; their clicks are
        // attached separately, further down, to RangeUpgrade and SpeedUpgrade.
        var upgrades = managers.AddBehaviour(new UpgradeManager(), u =>
        {
            u.rangeLevelText = ui.Range.Level;
            u.speedLevelText = ui.Speed.Level;
            u.rangeDiamondText = ui.Range.Price;
            u.speedDiamondText = ui.Speed.Price;
            // The starting prices come from the tuning and not from the content, so a test can
            // vary them without touching the league's data.
            u.initialRangeCost = tuning.InitialRangeCost;
            u.initialSpeedCost = tuning.InitialSpeedCost;
            u.rangeButton = ui.Range.Buy;
            u.speedButton = ui.Speed.Buy;
            u.diamondManager = diamonds;
        });
        managers.AddBehaviour(new DifficultyLabel { label = ui.DifficultyText, reasonLabel = ui.LevelReasonText, forced = tuning.Difficulty, forcedAuto = tuning.AutoDifficulty });
        // Unlike its neighbours this behaviour is not created here: ui already carries it from the
        // building of the screens, and it only joins the managers' object now.
        managers.AddBehaviour(ui.LevelSuggestion, s => s.forced = tuning.Difficulty);
        var history = managers.AddBehaviour(new HistoryManager(), h =>
        {
            h.league = league;
            h.teamRepo = content.Teams;
            h.rows.AddRange(ui.HistoryRows);
            h.emptyNote = ui.HistoryEmpty;
            h.pageText = ui.HistoryPage;
            h.newerButton = ui.HistoryNewer;
            h.olderButton = ui.HistoryOlder;
        });
        var leaders = managers.AddBehaviour(new LeadersManager(), l =>
        {
            l.league = league;
            l.teamRepo = content.Teams;
            l.columns.AddRange(ui.LeaderColumns);
            l.emptyNote = ui.LeadersEmpty;
        });
        var records = managers.AddBehaviour(new RecordsManager(), r =>
        {
            r.league = league;
            r.rows.AddRange(ui.RecordRows);
        });
        // Takes both the screens it switches between and the managers that fill them, so week,
        // fixtures, results, table, season, upgrades, history, leaders and records must all exist
        // by now.
        var flow = managers.AddBehaviour(new MainUIManager(), m =>
        {
            m.todaysMatches = ui.TodaysMatches;
            m.matchResults = ui.MatchResults;
            m.leaderboard = ui.Leaderboard;
            m.endGame = ui.EndGame;
            m.nextSeason = ui.NextSeason;
            m.weekManager = week;
            m.fixtureManager = fixtures;
            m.scoreManager = results;
            m.endManager = endMatch;
            m.leaderboardManager = table;
            m.seasonManager = season;
            m.scoreRepo = content.Scores;
            m.teamRepo = content.Teams;
            // On this manager the field takes the UpgradeManager, while the field of the same name
            // on the end-of-match and season managers takes the DiamondManager.
            m.diamondManager = upgrades;
            // This is the whole aside and not just the button: switching it off removes the points
            // rules and CONTINUE together.
            m.leaderboardContinue = ui.TableAside;
            m.todayWeekText = ui.TodayWeekText;
            m.leagueNotice = ui.LeagueNotice;
            m.playButton = ui.Play;
            m.resultsWeekText = ui.ResultsWeekText;
            m.league = league;
            m.history = ui.History;
            m.historyManager = history;
            m.leaders = ui.Leaders;
            m.leadersManager = leaders;
            m.records = ui.Records;
            m.recordsManager = records;
        });
        // No other manager is wired to this one; being attached to the managers' object above is
        // all it needs.
        _ = repo;
        // Both calls are handed flow, so they stand after its creation; the first also needs the
        // managers' object, to which more behaviours can be added until the host gets it.
        BuildCareerScreens(ui, managers, flow);
        BuildTeamScreen(ui, managers, content, flow, league);

        // The weekly round runs along these handlers: PLAY opens the match, the end-of-match
        // CONTINUE opens the results, the results' CONTINUE opens the table, and ContinueFromTable
        // decides what follows.
        ui.Play.Clicked += flow.OpenMatch;
        // TABLE, the results' CONTINUE and the back buttons of the leaders and records screens
        // share this one handler, so a change to OpenLeaderbord affects all four ways in.
        ui.ShowTable.Clicked += flow.OpenLeaderbord;
        ui.EndContinue.Clicked += flow.OpenMatchResults;
        ui.ResultsContinue.Clicked += flow.OpenLeaderbord;
        ui.TableContinue.Clicked += flow.ContinueFromTable;
        ui.ShowHistory.Clicked += flow.OpenHistory;
        ui.HistoryBack.Clicked += flow.OpenTodaysMatches;
        ui.HistoryNewer.Clicked += history.Newer;
        ui.HistoryOlder.Clicked += history.Older;
        ui.NewSeason.Clicked += flow.GoNextSeason;
        ui.ShowLeaders.Clicked += flow.OpenLeaders;
        ui.ShowRecords.Clicked += flow.OpenRecords;
        ui.LeadersBack.Clicked += flow.OpenLeaderbord;
        ui.RecordsBack.Clicked += flow.OpenLeaderbord;
        ui.Range.Buy.Clicked += upgrades.RangeUpgrade;
        ui.Speed.Buy.Clicked += upgrades.SpeedUpgrade;
        // The card is switched on directly and not through the flow manager, so the screen under
        // it stays as it was and is there again when the card closes.
        ui.HowToPlay.Clicked += () => ui.HowToPlayCard.SetActive(true);
        // The service is looked up at each click and not while building, so the menu can be built
        // whether or not a settings screen is present.
        ui.Settings.Clicked += () =>
        {
            // The window keeps the settings and draws their screen; a run without one has none to show.
            if (host.Services.Get<ISettingsScreen>() is { } screen)
            {
                screen.Open();
            }
            else
            {
                host.Log.Info("No settings screen in a run without a window.");
            }
        };
        ui.HowToPlayClose.Clicked += () => ui.HowToPlayCard.SetActive(false);
        // This only shows the question; the host is told to quit by the confirm button's handler
        // below.
        ui.Quit.Clicked += () => ui.QuitPrompt.SetActive(true);
        ui.StayButton.Clicked += () => ui.QuitPrompt.SetActive(false);
        ui.QuitConfirm.Clicked += () =>
        {
            host.Log.Info("Quit from the menu.");
            host.Quit();
        };

        // The screens exist before the managers are created: the season labels are written at creation.
        host.Add(ui.Root);
        host.Add(managers);
        Services.ServiceObjects.AddToMenu(host, content);
    }

    /// <summary>
    /// The order of the calls matters: the level suggestion is built into the results screen and
    /// the table links follow the table, so each needs what an earlier call stored in ui.
    /// </summary>
    private static MenuUI BuildScreens(GameContent content)
    {
        var ui = new MenuUI();
        var root = ui.Root;
        var canvas = root.AddBehaviour(new Canvas());

        var background = Node("Background", root);
        // A child of the root and not of the frame, so it also covers the parts of the window
        // outside the 1280×720 frame.
        background.AddBehaviour(new Image { Color = BackgroundColor }).StretchToParent();

        // Every screen is laid out on one 1280×720 frame centred in the window.
        var frame = Frame("Frame", root);

        BuildTopBar(frame, ui, content);
        ui.TodaysMatches = BuildTodaysMatches(frame, ui, content.Teams);
        ui.EndGame = BuildEndGame(frame, ui, content);
        ui.MatchResults = BuildResults(frame, ui);
        BuildLevelSuggestion(ui.MatchResults, ui);
        ui.Leaderboard = BuildTable(frame, ui, content);
        BuildTableLinks(ui);
        ui.NextSeason = BuildNextSeason(frame, ui);
        ui.History = BuildHistory(frame, ui);
        ui.Leaders = BuildLeaders(frame, ui);
        ui.Records = BuildRecords(frame, ui);

        // Over every screen while it is open.
        ui.HowToPlayCard = BuildHowToPlay(root, ui);
        BuildQuitPrompt(root, ui);

        // A portrait window stacks each screen's panels in one column, and fits the cards to themselves.
        var stack = root.AddBehaviour(new PanelStack());
        // TopBar is found by name and the result is taken as present: renaming the panel in
        // BuildTopBar alone would end in a null reference here. The table and the next-season
        // panel share one group because they can stand side by side, at x 40 to 800 and 830 to
        // 1240; the other groups hold one screen each.
        stack.Arrange(canvas, frame.GetBehaviour<UIElement>()!, frame.FindChild("TopBar")!.GetBehaviour<UIElement>()!,
            [[ui.TodaysMatches], [ui.EndGame], [ui.MatchResults], [ui.Leaderboard, ui.NextSeason], [ui.History]]);
        // The second argument is the name of a panel inside the card, so it must match the name
        // given in BuildHowToPlay, and likewise QuitPanel in BuildQuitPrompt.
        stack.Card(ui.HowToPlayCard, "HowToPlayPanel");
        stack.Card(ui.QuitPrompt, "QuitPanel");
        return ui;
    }

    /// <summary>The lines of the how-to-play card, in order; headers are in capitals.</summary>
    public static readonly string[] HowToPlayLines =
    [
        "ATTACKING",
        "Hold the mouse button and drag: your runner, in the red notched ring, runs that way.",
        "Let go to pass to the team-mate in the dashed ring. Nobody lit? The ball stays with you.",
        "Tackled? The ball goes to a team-mate by itself: the play ends when your last runner is down.",
        "Run the ball into the far end zone for a touchdown: 6 points.",
        "Call a play at each countdown: " + PlayControls.KeyCap(PlayAction.CallFirst) + " " + PlayControls.KeyCap(PlayAction.CallSecond) + " "
            + PlayControls.KeyCap(PlayAction.CallThird) + " or click a card. Three alike in a row get read.",
        PlayControls.KeyCap(PlayAction.Sprint) + " sprints on the blue bar; " + PlayControls.KeyCap(PlayAction.Sidestep) + " or the "
            + PlayControls.MouseName(PlayAction.Sidestep) + " sidesteps (defending: dives).",
        "DEFENDING",
        "Drag to steer your defender on the yellow diamond into the ball holder,",
        "who stands in the violet double ring. A tackled holder's ball goes to another attacker:",
        "the play ends when the last one is down. \"Your tackle!\" says a stop was yours.",
        "KEYS",
        "{SteerUp} {SteerLeft} {SteerDown} {SteerRight} steer, {Pass} passes, {Pause} pauses; CONTROLS in SETTINGS changes them.",
    ];

    // A card over the whole window, opened from the week's screen and closed by its button (or Escape).
    private static SceneObject BuildHowToPlay(SceneObject root, MenuUI ui)
    {
        var card = Overlay("HowToPlayCard", root, 215);
        var frame = Frame("HowToPlayFrame", card);
        var panel = Panel("HowToPlayPanel", frame, 150, 36, 980, 648, PanelColor, 20f);
        Panel("HowToPlayStripe", panel, 0, 0, 980, 8, AccentColor, 4f);
        Label("HowToPlayTitle", panel, "HOW TO PLAY", 40, 24, 900, 50, 36, AccentColor, TextAlignment.Left);
        var y = 92f;
        for (var i = 0; i < HowToPlayLines.Length; i++)
        {
            var line = HowToPlayLines[i];
            // A header is a line that upper-casing leaves unchanged, so one lower-case letter
            // makes it a body line. The last line mentions keys in capitals but has lower-case
            // letters too, and stays body text.
            var header = line == line.ToUpperInvariant();
            // Headers get 10 extra pixels above them, except the first, which already has the
            // title's spacing.
            if (header && i > 0)
            {
                y += 10f;
            }

            Label($"HowToPlayLine{i}", panel, line, 40, y, 900, 34, header ? 22 : 21, header ? MutedColor : TextColor, TextAlignment.Left);
            // With 13 lines, 3 of them headers, y ends at 92 + 13 × 35 + 2 × 10 = 567, just above
            // the button at 578. One more line would run from 567 to 601 and reach into the
            // button's height.
            y += 35f;
        }

        ui.HowToPlayClose = MakeButton("HowToPlayCloseButton", panel, "GOT IT", 720, 578, 220, 60, AccentColor, BackgroundColor, 26);
        // The card's one button answers both the default and the cancel key, because there is
        // nothing to choose between.
        ui.HowToPlayClose.IsDefault = true;
        ui.HowToPlayClose.IsCancel = true;
        card.SetActive(false);
        return card;
    }

    private static void BuildTopBar(SceneObject frame, MenuUI ui, GameContent content)
    {
        // The bar is 72 high and its bottom 4 pixels are the stripe, which is why the title and
        // season labels are 68 high: their text centres in the part above the stripe.
        var bar = Panel("TopBar", frame, 0, 0, 1280, 72, BarColor, 0f);
        var stripe = Panel("TopStripe", bar, 0, 68, 1280, 4, AccentColor, 0f);
        _ = stripe;
        Label("Title", bar, "GRIDIRON LEAGUE", 40, 0, 420, 68, 30, AccentColor, TextAlignment.Left);
        // The first of the labels that show the season; BuildNextSeason adds another to the same
        // list. Both start at the first season's text, until the season manager writes them.
        ui.SeasonTexts.Add(Label("SeasonLabel", bar, SeasonManager.SeasonLabel(SeasonManager.FirstSeason), 440, 0, 290, 68, 26, TextColor, TextAlignment.Center));
        _ = content;
        // The corner radius is half the height (21 of 42), which rounds the ends fully; the icon
        // inside does the same with 10 of 20 and becomes a circle.
        var wallet = Panel("Wallet", bar, 1040, 14, 200, 42, CardColor, 21f);
        Panel("DiamondIcon", wallet, 14, 11, 20, 20, DiamondColor, 10f);
        ui.BalanceTexts.Add(Label("BalanceLabel", wallet, "0", 44, 0, 140, 42, 26, TextColor, TextAlignment.Left));
    }

    private static SceneObject BuildTodaysMatches(SceneObject frame, MenuUI ui, TeamRepo teams)
    {
        var screen = Screen("TodaysMatches", frame);
        var list = Panel("FixturesPanel", screen, 40, 100, 740, 590, PanelColor, 16f);
        ui.TodayWeekText = Label("WeekHeader", list, "WEEK 1", 32, 20, 676, 44, 30, AccentColor, TextAlignment.Left);
        Label("FixturesCaption", list, "TODAY'S MATCHES", 32, 62, 676, 28, 18, MutedColor, TextAlignment.Left);
        // Shares its line with the caption on the left: both end at x 708, but one is aligned left
        // and the other right, so short texts do not meet.
        ui.DifficultyText = Label("DifficultyLabel", list, DifficultyLabel.Text(Difficulty.Normal), 360, 62, 348, 28, 18, MutedColor, TextAlignment.Right);
        // Starts empty, so nothing shows beside the week header until the difficulty label, which
        // holds this as reasonLabel, gives a reason.
        ui.LevelReasonText = Label("LevelReasonLabel", list, "", 300, 24, 408, 30, 16, AccentColor, TextAlignment.Right);

        // Over the caption, shown only while the league's file cannot be saved: why PLAY is off.
        var notice = Panel("LeagueNoticePanel", list, 24, 58, 692, 50, PanelColor, 0f);
        // ui keeps the label, but it is the panel around it that gets hidden below. Setting the
        // text is not enough to show the notice; its parent has to be switched on as well.
        ui.LeagueNotice = Label("LeagueNotice", notice, "", 8, 0, 676, 50, 17, AccentColor, TextAlignment.Left);
        ui.LeagueNotice.Overflow = TextOverflow.Wrap;
        notice.SetActive(false);
        for (var k = 0; k < FixturesPerWeek; k++)
        {
            // Rows start at 112, 228, 344 and 460: 96 high with a gap of 20. The last ends at 556,
            // just above the note at 558, so a fifth row would not fit this panel.
            var y = 112 + (k * 116);
            // The colour goes by position and not by team: row 0 has the user's colour whatever
            // names its slots hold, so the user's own match belongs in the first two slots.
            var row = Panel($"Fixture{k}", list, 24, y, 692, 96, k == 0 ? LeaderboardManager.UserRowColor : CardColor, 12f);
            // Each name over its team's character, the bars towards the "VS".
            var home = Slot($"Home{k}", row, 20, 0, 290, 78, 26, TextAlignment.Right);
            // The away slot mirrors the home slot around the 72 pixels of the "VS": home spans 20
            // to 310, away 382 to 672, leaving 20 free at each side of the 692-wide row.
            var away = Slot($"Away{k}", row, 382, 0, 290, 78, 26, TextAlignment.Left);
            ui.TodaySlots.Add(home);
            Label($"Vs{k}", row, "VS", 310, 0, 72, 96, 22, AccentColor, TextAlignment.Center);
            ui.TodaySlots.Add(away);
            // The tag is given the name's label and not a team, since the slots are still empty
            // while the screen is built. Its right edge, 90 + 220 = 310, meets the end of the home
            // name.
            CharacterTag(row, $"HomeCharacter{k}", teams, SlotText(home), 90, 64, 220, 20, 16, barFirst: false);
            CharacterTag(row, $"AwayCharacter{k}", teams, SlotText(away), 382, 64, 220, 20, 16, barFirst: true);
        }

        Label("FixturesCharacterNote", list, CharacterNote, 32, 558, 676, 28, 16, MutedColor, TextAlignment.Left);

        var shop = Panel("UpgradePanel", screen, 820, 100, 420, 400, PanelColor, 16f);
        Label("UpgradeHeader", shop, "UPGRADES", 28, 20, 364, 44, 30, AccentColor, TextAlignment.Left);
        Label("UpgradeCaption", shop, "Each level adds 1% for your team", 28, 62, 364, 28, 18, MutedColor, TextAlignment.Left);
        // The two cards are 124 high at 112 and 256, which leaves 20 between them and 20 under the
        // second in the 400-high panel.
        ui.Range = UpgradeCard("Range", shop, "PASS RANGE", 112);
        ui.Speed = UpgradeCard("Speed", shop, "RUN SPEED", 256);

        // TABLE and PLAY end at 690, level with the fixtures panel (100 + 590), and together span
        // the upgrade panel's width, 820 to 1240.
        ui.ShowTable = MakeButton("TableButton", screen, "TABLE", 820, 580, 150, 110, SecondaryButtonColor, TextColor, 26);
        ui.Play = MakeButton("PlayButton", screen, "PLAY", 990, 580, 250, 110, AccentColor, BackgroundColor, 42);
        ui.Play.IsDefault = true;
        ui.ShowHistory = MakeButton("HistoryButton", screen, "PAST SEASONS", 820, 516, 205, 48, SecondaryButtonColor, TextColor, 20);
        ui.Settings = MakeButton("SettingsButton", screen, "SETTINGS", 1035, 516, 205, 48, SecondaryButtonColor, TextColor, 20);

        // In the top bar, beside the balance; Escape on this screen asks the same.
        ui.Quit = MakeButton("QuitButton", screen, "QUIT", 920, 14, 100, 42, SecondaryButtonColor, TextColor, 20);
        ui.Quit.CornerRadius = 21f;
        ui.Quit.IsCancel = true;

        // Beside it, the card that says how to play.
        ui.HowToPlay = MakeButton("HowToPlayButton", screen, "HOW TO PLAY", 744, 14, 164, 42, SecondaryButtonColor, TextColor, 18);
        ui.HowToPlay.CornerRadius = 21f;
        return screen;
    }

    /// <summary>
    /// The name only prefixes the objects' names ("Range" gives RangeCard, RangeLevel, RangeButton)
    /// and must differ between cards; the title is what the player reads. Level and price start as
    /// placeholders for the upgrade manager to overwrite.
    /// </summary>
    private static UpgradeUI UpgradeCard(string name, SceneObject shop, string title, float y)
    {
        var card = Panel(name + "Card", shop, 24, y, 372, 124, CardColor, 12f);
        Label(name + "Title", card, title, 20, 14, 220, 36, 24, TextColor, TextAlignment.Left);
        var level = Label(name + "Level", card, "LV.1", 20, 60, 120, 48, 32, AccentColor, TextAlignment.Left);
        Panel(name + "PriceIcon", card, 136, 76, 16, 16, DiamondColor, 8f);
        var price = Label(name + "Price", card, "0", 158, 60, 100, 48, 24, TextColor, TextAlignment.Left);
        var buy = MakeButton(name + "Button", card, "BUY", 256, 34, 100, 60, AccentColor, BackgroundColor, 24);
        // Level and price are both Text, so swapping them would still compile and show each number
        // in the other's place.
        return new UpgradeUI(level, price, buy);
    }

    private static SceneObject BuildResults(SceneObject frame, MenuUI ui)
    {
        var screen = Screen("MatchResults", frame);
        var panel = Panel("ResultsPanel", screen, 190, 104, 900, 520, PanelColor, 20f);
        ui.ResultsWeekText = Label("ResultsHeader", panel, "WEEK 1 RESULTS", 0, 20, 900, 48, 30, AccentColor, TextAlignment.Center);
        for (var k = 0; k < FixturesPerWeek; k++)
        {
            // Rows at 84, 170, 256 and 342, each 72 high; the last ends at 414 and leaves 22
            // pixels above CONTINUE at 436.
            var y = 84 + (k * 86);
            var row = Panel($"Result{k}", panel, 40, y, 820, 72, CardColor, 12f);
            // Names and scores go into two lists in the same home, away order, so one index means
            // one team in both: for the second result (k = 1) home is 2 and away is 3.
            ui.ResultNameSlots.Add(Slot($"ResultHome{k}", row, 16, 0, 290, 72, 24, TextAlignment.Right));
            ui.ResultScoreSlots.Add(Slot($"ResultHomeScore{k}", row, 318, 0, 70, 72, 32, TextAlignment.Center));
            // The dash covers 388 to 432, centred on 410, the middle of the 820-wide row, with a
            // 70-wide score on either side.
            Label($"ResultDash{k}", row, "-", 388, 0, 44, 72, 28, MutedColor, TextAlignment.Center);
            ui.ResultScoreSlots.Add(Slot($"ResultAwayScore{k}", row, 432, 0, 70, 72, 32, TextAlignment.Center));
            ui.ResultNameSlots.Add(Slot($"ResultAway{k}", row, 514, 0, 290, 72, 24, TextAlignment.Left));
        }

        ui.ResultsContinue = MakeButton("ResultsContinueButton", panel, "CONTINUE", 320, 436, 260, 64, AccentColor, BackgroundColor, 28);
        return screen;
    }

    private static SceneObject BuildTable(SceneObject frame, MenuUI ui, GameContent content)
    {
        var screen = Screen("Leaderboard", frame);
        var panel = Panel("TablePanel", screen, 40, 96, 760, 600, PanelColor, 20f);
        Label("TableHeader", panel, "LEAGUE TABLE", 28, 14, 500, 44, 30, AccentColor, TextAlignment.Left);

        // Played, won, drawn, lost, for, against and the difference beside the points, each column's heading over it.
        const float nameX = 84, nameWidth = 224;
        (string Name, string Heading, float X, float Width)[] columns =
        [
            ("Played", "P", 310, 40), ("Won", "W", 350, 40), ("Drawn", "D", 390, 40), ("Lost", "L", 430, 40),
            ("For", "FOR", 474, 64), ("Against", "AGAINST", 538, 90), ("Difference", "+/-", 628, 58), ("Points", "PTS", 686, 56),
        ];
        Label("ColRank", panel, "#", 28, 62, 48, 28, 18, MutedColor, TextAlignment.Center);
        Label("ColTeam", panel, "TEAM", nameX, 62, nameWidth, 28, 18, MutedColor, TextAlignment.Left);
        // The headings lie on the panel while the cells lie on the rows, so one list of positions
        // serves both only with the 16-pixel shift made in Cell.
        foreach (var c in columns)
        {
            Label($"Col{c.Name}", panel, c.Heading, c.X, 62, c.Width, 28, 18, MutedColor, TextAlignment.Center);
        }

        for (var i = 0; i < ContentLoader.LeagueSize; i++)
        {
            // Each row takes 58 pixels, 50 for itself and 8 of gap. With eight teams the last
            // starts at 96 + 7 × 58 = 502 and ends at 552, clear of the note at 562.
            var y = 96 + (i * 58);
            var row = Panel($"Row{i}", panel, 16, y, 728, 50, LeaderboardManager.RowColor, 10f);
            // The rank belongs to the place and not to the team: it is written once here, and
            // teams move by having other names written into the rows. The invariant culture keeps
            // the number's form the same on every machine.
            Label($"RowRank{i}", row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 12, 0, 48, 50, 22, AccentColor, TextAlignment.Center);
            Text Cell(int column, float size, Color colour)
            {
                var c = columns[column];
                // Rows start 16 pixels into the panel, so 16 is taken off to bring the cell under
                // its heading: Points is at 686 on the panel and 670 in the row.
                return Label($"Row{c.Name}{i}", row, "0", c.X - 16, 0, c.Width, 50, size, colour, TextAlignment.Center);
            }

            // The name over the team's character.
            var teamName = Label($"RowTeam{i}", row, "", nameX - 16, 2, nameWidth, 30, 22, TextColor, TextAlignment.Left);
            CharacterTag(row, $"RowCharacter{i}", content.Teams, teamName, nameX - 16, 31, 180, 16, 14, barFirst: false, TextAlignment.Left);
            // The numbers passed to Cell are positions in columns, so adding or moving a column
            // there means renumbering here. The row's image goes along too, which lets the holder
            // of the unit recolour the row.
            ui.TableRows.Add(new LeaderboardUnit
            {
                row = i + 1,
                teamName = teamName,
                played = Cell(0, 21, TextColor),
                won = Cell(1, 21, TextColor),
                drawn = Cell(2, 21, TextColor),
                lost = Cell(3, 21, TextColor),
                pa = Cell(4, 21, TextColor),
                pc = Cell(5, 21, TextColor),
                difference = Cell(6, 21, TextColor),
                point = Cell(7, 24, AccentColor),
                background = row.GetBehaviour<Image>(),
            });
        }

        // Why a team on the user's points may stand above him: nothing but the points, then the league's own order.
        Label("TableNote", panel, LeaderboardManager.RankingNote(content.Teams), 28, 562, 704, 30, 16, MutedColor, TextAlignment.Left);

        // The aside makes way for the next-season panel at the season's close.
        var aside = Screen("TableAside", screen);
        // Takes the same place as the next-season panel (x 830, y 96, 410 wide), so only one of
        // the two can be shown at a time.
        var side = Panel("TableSide", aside, 830, 96, 410, 200, PanelColor, 20f);
        Label("RulesHeader", side, "POINTS", 28, 16, 354, 40, 26, AccentColor, TextAlignment.Left);
        Label("RulesWin", side, "Win 3   Draw 1   Loss 0", 28, 64, 354, 36, 22, TextColor, TextAlignment.Left);
        Label("RulesTie", side, "Your team is highlighted", 28, 100, 354, 30, 18, MutedColor, TextAlignment.Left);
        Label("CharacterNote", side, CharacterNote, 28, 134, 354, 52, 16, MutedColor, TextAlignment.Left).Overflow = TextOverflow.Wrap;
        ui.TableAside = aside;
        // Sits in the aside and not on the table screen, so it goes away with the rules when the
        // next-season panel takes over and NEW SEASON leads on instead.
        ui.TableContinue = MakeButton("TableContinueButton", aside, "CONTINUE", 900, 604, 270, 84, AccentColor, BackgroundColor, 30);
        ui.TableContinue.IsCancel = true;
        return screen;
    }

    private static SceneObject BuildNextSeason(SceneObject frame, MenuUI ui)
    {
        // A screen of its own and not a part of the table, so it can be switched on beside the
        // table, which stays visible to its left.
        var screen = Screen("NextSeason", frame);
        var panel = Panel("NextSeasonPanel", screen, 830, 96, 410, 600, PanelColor, 20f);
        Panel("NextSeasonStripe", panel, 0, 0, 410, 8, AccentColor, 4f);
        Label("SeasonOverHeader", panel, "SEASON COMPLETE", 0, 20, 410, 40, 30, AccentColor, TextAlignment.Center);
        Label("RankCaption", panel, "FINAL RANK", 0, 64, 410, 24, 18, MutedColor, TextAlignment.Center);
        ui.RankText = Label("RankLabel", panel, "-", 0, 86, 410, 76, 64, TextColor, TextAlignment.Center);
        var reward = Panel("RewardCard", panel, 40, 166, 330, 60, CardColor, 14f);
        Label("RewardCaption", reward, "REWARD", 20, 0, 130, 60, 22, MutedColor, TextAlignment.Left);
        Panel("RewardIcon", reward, 170, 20, 20, 20, DiamondColor, 10f);
        ui.RewardText = Label("RewardLabel", reward, "0", 198, 0, 120, 60, 32, DiamondColor, TextAlignment.Left);
        // The reward card ends at 226 and the next caption starts at 456, which leaves this call
        // 230 pixels of the panel's height.
        BuildHonours(panel, ui);
        Label("NextSeasonCaption", panel, "UP NEXT", 0, 456, 410, 22, 16, MutedColor, TextAlignment.Center);
        ui.SeasonTexts.Add(Label("NextSeasonLabel", panel, SeasonManager.SeasonLabel(SeasonManager.FirstSeason), 0, 478, 410, 36, 26, TextColor, TextAlignment.Center));
        ui.NewSeason = MakeButton("NewSeasonButton", panel, "NEW SEASON", 55, 522, 300, 64, AccentColor, BackgroundColor, 30);
        return screen;
    }

    // Over everything, hidden until asked: the window dims and only its two buttons can be pressed.
    private static void BuildQuitPrompt(SceneObject root, MenuUI ui)
    {
        var prompt = Overlay("QuitPrompt", root, 200);
        var frame = Frame("QuitFrame", prompt);
        // Centred by its numbers: 390 + 500 + 390 = 1280 across and 220 + 280 + 220 = 720 down, so
        // a change of size needs a new position too.
        var panel = Panel("QuitPanel", frame, 390, 220, 500, 280, PanelColor, 20f);
        Label("QuitHeader", panel, "QUIT GRIDIRON?", 0, 36, 500, 48, 34, AccentColor, TextAlignment.Center);
        Label("QuitCaption", panel, "Your week, diamonds and upgrades are kept.", 30, 92, 440, 30, 18, MutedColor, TextAlignment.Center);
        ui.StayButton = MakeButton("StayButton", panel, "STAY", 40, 170, 200, 72, SecondaryButtonColor, TextColor, 28);
        // STAY holds both the default and the cancel role, so neither key can confirm quitting;
        // that takes the QUIT button itself.
        ui.StayButton.IsCancel = true;
        ui.StayButton.IsDefault = true;
        ui.QuitConfirm = MakeButton("QuitConfirmButton", panel, "QUIT", 260, 170, 200, 72, AccentColor, BackgroundColor, 28);
        ui.QuitPrompt = prompt;
        prompt.SetActive(false);
    }

    /// <summary>
    /// Takes the name first, like the other helpers here, while UiLayout.Child wants the parent
    /// first.
    /// </summary>
    private static SceneObject Node(string name, SceneObject parent) => UiLayout.Child(parent, name);

    // The 1280×720 frame the screens and the cards over them are laid out on, centred in the window.
    private static SceneObject Frame(string name, SceneObject parent)
    {
        var frame = Node(name, parent);
        var rect = frame.AddBehaviour(new UIElement());
        // Only the anchor and a fixed size are set, never a stretch, so what is inside can count
        // on 1280×720 coordinates whatever the window's shape.
        rect.AnchorTo(new Vector2(0.5f, 0.5f));
        rect.Size = new Vector2(1280, 720);
        return frame;
    }

    // Over the whole window: it dims what lies under it and takes every press, so only its own buttons work. A canvas
    // of its own, drawn over the screens, lets its card fit the window by itself.
    private static SceneObject Overlay(string name, SceneObject root, byte dim)
    {
        var overlay = Node(name, root);
        overlay.AddBehaviour(new Canvas());
        // RaycastTarget is what makes the image take the presses; without it the buttons of the
        // screen below would still answer. The dim value is the colour's opacity: 200 of 255
        // covers about 78 percent, 215 about 84.
        overlay.AddBehaviour(new Image { Color = new Color(4, 8, 16, dim), RaycastTarget = true }).StretchToParent();
        return overlay;
    }

    // A screen fills the frame; hiding it hides all it holds.
    private static SceneObject Screen(string name, SceneObject frame)
    {
        var screen = Node(name, frame);
        // The element has no image, so a screen paints nothing itself, and because it fills the
        // frame, positions on a screen are the frame's own.
        screen.AddBehaviour(new UIElement()).StretchToParent();
        return screen;
    }

    // The menu's screens are laid out from the frame's top left corner.
    private static void Place(UIElement e, float x, float y, float w, float h) =>
        UiLayout.Place(e, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>
    /// Returns the scene object and not the image, because callers mostly use a panel as the parent
    /// of what comes next.
    /// </summary>
    private static SceneObject Panel(string name, SceneObject parent, float x, float y, float w, float h, Color color, float corner) =>
        UiLayout.Panel(parent, name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), color, corner).SceneObject;

    private static Text Label(string name, SceneObject parent, string value, float x, float y, float w, float h, float size, Color color, TextAlignment alignment) =>
        UiLayout.Label(parent, name, value, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), size, color, alignment);

    // A slot the managers fill: the label sits on the slot's first child.
    private static SceneObject Slot(string name, SceneObject parent, float x, float y, float w, float h, float size, TextAlignment alignment)
    {
        var slot = Node(name, parent);
        Place(slot.AddBehaviour(new UIElement()), x, y, w, h);
        // The label has the slot's full size and must stay its first child: SlotText reads
        // Children[0], so a child added before it would be taken for the label.
        var label = Label(name + "Text", slot, "", 0, 0, w, h, size, TextColor, alignment);
        label.Effect = TextEffect.Shadow;
        return slot;
    }

    // The label a slot made by Slot shows.
    private static Text SlotText(SceneObject slot) => slot.Children[0].GetBehaviour<Text>()!;

    private static Button MakeButton(string name, SceneObject parent, string label, float x, float y, float w, float h, Color color, Color textColor, float size)
    {
        var o = Node(name, parent);
        // Hover and press colours are mixed from the given colour, a fifth of the way to white or
        // black: a red value of 46 becomes about 88 on hover and about 37 when pressed. The
        // disabled colour is the same for all buttons, so an unusable PLAY looks like any other.
        var button = o.AddBehaviour(new Button
        {
            Text = label,
            FontSize = size,
            TextColor = textColor,
            NormalColor = color,
            HoverColor = Color.Lerp(color, Color.White, 0.2f),
            PressedColor = Color.Lerp(color, Color.Black, 0.2f),
            DisabledColor = new Color(70, 78, 96, 200),
            CornerRadius = 14f,
        });
        // The button is itself a UI element, so it is placed directly and needs no separate one on
        // its object.
        Place(button, x, y, w, h);
        return button;
    }

    private sealed record UpgradeUI(Text Level, Text Price, Button Buy);

    private sealed partial class MenuUI
    {
        /// <summary>
        /// Made together with the MenuUI, so it is there before any builder runs; the builders hang
        /// everything else under it.
        /// </summary>
        public SceneObject Root { get; } = new("MenuCanvas");

        /// <summary>
        /// The null! on this and the properties below only quiets the compiler: until its builder
        /// has run, each one really is null.
        /// </summary>
        public SceneObject TodaysMatches { get; set; } = null!;

        public SceneObject EndGame { get; set; } = null!;

        public SceneObject MatchResults { get; set; } = null!;

        public SceneObject Leaderboard { get; set; } = null!;

        public SceneObject NextSeason { get; set; } = null!;

        /// <summary>
        /// Lies inside the Leaderboard screen, so hiding the table hides it too, while it can also
        /// be hidden alone.
        /// </summary>
        public SceneObject TableAside { get; set; } = null!;

        /// <summary>
        /// The lists exist from the start and have no setter; builders add to them and managers
        /// copy the entries out.
        /// </summary>
        public List<Text> BalanceTexts { get; } = [];

        public List<Text> SeasonTexts { get; } = [];

        /// <summary>
        /// Holds slots and not labels: the text is on each slot's first child.
        /// </summary>
        public List<SceneObject> TodaySlots { get; } = [];

        public List<SceneObject> ResultNameSlots { get; } = [];

        public List<SceneObject> ResultScoreSlots { get; } = [];

        /// <summary>
        /// In table order: entry i is the row that shows rank i + 1.
        /// </summary>
        public List<LeaderboardUnit> TableRows { get; } = [];

        public Text TodayWeekText { get; set; } = null!;

        public Text LeagueNotice { get; set; } = null!;

        public Text ResultsWeekText { get; set; } = null!;

        public Text ConditionText { get; set; } = null!;

        public Text ScoreText { get; set; } = null!;

        public Text EarnedText { get; set; } = null!;

        public Text RankText { get; set; } = null!;

        public Text RewardText { get; set; } = null!;

        public UpgradeUI Range { get; set; } = null!;

        public UpgradeUI Speed { get; set; } = null!;

        public Button Play { get; set; } = null!;

        public Button ShowTable { get; set; } = null!;

        public Button EndContinue { get; set; } = null!;

        public Button ResultsContinue { get; set; } = null!;

        public Button TableContinue { get; set; } = null!;

        public Button NewSeason { get; set; } = null!;

        public Button HowToPlay { get; set; } = null!;

        public Button HowToPlayClose { get; set; } = null!;

        /// <summary>
        /// Hangs from the root and not from a screen, so switching screens does not hide it; its
        /// own button does.
        /// </summary>
        public SceneObject HowToPlayCard { get; set; } = null!;

        public Button Quit { get; set; } = null!;

        public SceneObject QuitPrompt { get; set; } = null!;

        public Button StayButton { get; set; } = null!;

        public Button QuitConfirm { get; set; } = null!;

        public SceneObject History { get; set; } = null!;

        public List<HistoryUnit> HistoryRows { get; } = [];

        public SceneObject HistoryEmpty { get; set; } = null!;

        public Text HistoryPage { get; set; } = null!;

        public Button ShowHistory { get; set; } = null!;

        public Button Settings { get; set; } = null!;

        /// <summary>
        /// Shows the Normal difficulty's text from the start, until the DifficultyLabel behaviour
        /// that holds it writes another.
        /// </summary>
        public Text DifficultyText { get; set; } = null!;

        public Text LevelReasonText { get; set; } = null!;

        public Button HistoryNewer { get; set; } = null!;

        public Button HistoryOlder { get; set; } = null!;

        public Button HistoryBack { get; set; } = null!;
    }
}
