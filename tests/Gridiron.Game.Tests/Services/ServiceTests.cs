/*
 * Tests the service side of the game against local implementations: interstitial cards at the end
 * of a match, the start-up of the social, attribution, advertising and analytics services,
 * screenshots, and the reading of service settings. The first two classes build a host without the
 * game's scenes and register or create only what they need, then force failures through options on
 * the local services. Managers are added as behaviours and take their services from the host, so
 * the services must be registered first. Time passes only when a test runs the host, which makes
 * delays and retries repeatable.
 */
using Gridiron.Engine;
using Gridiron.Engine.Input;
using Gridiron.Engine.Services;
using Gridiron.Engine.Timing;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Services;

public sealed class AdManagerTests : IDisposable
{
    private static readonly ServiceSettings settings = ServiceSettings.Load(GameSetup.DefaultContentDirectory);
    private readonly GameTestHost test = new(registerScenes: false);
    /// <summary>
    /// A card takes half a second to load, so running for one second makes it ready and showing at
    /// once finds none.
    /// </summary>
    private readonly HouseAdvertising ads = new(new HouseAdvertisingOptions { LoadSeconds = 0.5f });

    public AdManagerTests()
    {
        test.Host.Services.Register<IAdvertisingSdk>(ads);
        // Scene 1 holds just the managers that end a match; scene 0 is a bare menu for the match
        // to return to.
        test.Host.RegisterScene(1, BuildMatchEnd);
        test.Host.RegisterScene(0, h => h.CreateObject("menu"));
    }

    private GameHost Host => test.Host;

    public void Dispose() => test.Dispose();

    [Fact]
    public void FailedLoads_RetryAfterDoublingDelays_CappedAt64_AndResetBySuccess()
    {
        ads.Options = ads.Options with { LoadSeconds = 0f, LoadFailureChance = 1f };
        var requests = new List<double>();
        ads.InterstitialLoadFailed += (_, _) => requests.Add(Host.Time.RealTime);
        test.Load(1);

        // Eight failures give seven gaps, which add up to 190 s and fit in the 300 s limit. Frames
        // of 0.05 s make each gap slightly inexact, hence the rounding to whole seconds.
        test.RunUntil(() => requests.Count == 8, 300f, 0.05f);
        var gaps = requests.Zip(requests.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal([2.0, 4, 8, 16, 32, 64, 64], gaps);

        // One good load, then failures again: the next delay is 2 s once more.
        ads.Options = ads.Options with { LoadFailureChance = 0f };
        // The retry already waiting may be up to 64 s away, so the limit lies just above that.
        test.RunUntil(() => ads.IsInterstitialReady(settings.InterstitialAdUnitId), 70f, 0.05f);
        Assert.Equal(0, AdManager.instance!.retryAttempt);
        ads.Options = ads.Options with { LoadFailureChance = 1f };
        ads.ShowInterstitial(settings.InterstitialAdUnitId);
        // Closing the card asks for the next one, which now fails and starts a fresh series of
        // delays.
        ads.Close();
        var before = requests.Count;
        // Two more failures are needed, since the delay is the gap between them and not the time
        // from closing to the first.
        test.RunUntil(() => requests.Count == before + 2, 10f, 0.05f);
        Assert.Equal(2.0, Math.Round(requests[^1] - requests[^2]));
    }

    [Fact]
    public void ClosingTheCard_EndsTheMatchOnce_AndAsksForTheNextCardInTheSameStep()
    {
        test.Load(1);
        test.RunFor(1f);
        Assert.True(ads.IsInterstitialReady(settings.InterstitialAdUnitId));

        AdManager.instance!.ShowInter();
        Assert.True(ads.IsShowing);
        var loads = ads.LoadRequests;
        // No frame is run between this and the checks, so the week, the new load and the stopped
        // clock must all follow from Close itself.
        ads.Close();

        Assert.Equal(1, Host.Prefs.GetInt("Week"));
        Assert.Equal(loads + 1, ads.LoadRequests);
        Assert.Equal(0f, Host.Time.TimeScale);
    }

    [Fact]
    public void TwoMatchesInOneProcess_AdvanceTheWeekByExactlyTwo()
    {
        for (var match = 0; match < 2; match++)
        {
            test.Load(1);
            test.RunFor(1f);
            AdManager.instance!.ShowInter();
            ads.Close();
            // Leaves time for the return to the menu. The next pass then loads scene 1 afresh,
            // with a new pair of managers.
            test.RunFor(3.5f);
            Assert.Equal(0, Host.ActiveScene);
        }

        Assert.Equal(2, Host.Prefs.GetInt("Week"));

        // Each match scene's manager starts the service again: the earlier one went with its scene.
        Assert.Equal(2, ads.InitializeCount);
    }

    [Theory]
    [InlineData("none ready")]
    [InlineData("display fails")]
    public void MatchStillEnds_WhenNoCardCanBeShown(string fault)
    {
        test.Load(1);
        // In the other case no time passes after loading, so the card is still on its way when it
        // is asked for.
        if (fault == "display fails")
        {
            test.RunFor(1f);
            ads.Options = ads.Options with { DisplayFailureChance = 1f };
        }

        var loads = ads.LoadRequests;
        AdManager.instance!.ShowInter();

        Assert.False(ads.IsShowing);
        Assert.Equal(1, Host.Prefs.GetInt("Week"));
        // A failed showing still requests a card, just as closing one does.
        Assert.Equal(loads + 1, ads.LoadRequests);
    }

    [Fact]
    public void SecondManager_DoesNotStartTheServiceAgain_ButRegistersAndLoads_AndCannotEndTheMatchTwice()
    {
        test.Load(1);
        var second = Host.CreateObject("second ads");
        second.AddBehaviour(new AdManager(settings));
        test.RunFor(1f);

        Assert.Equal(1, ads.InitializeCount);
        // One load from each manager, although the service was initialised once.
        Assert.Equal(2, ads.LoadRequests);
        AdManager.instance!.ShowInter();
        ads.Close();
        // Both managers are registered for the closing of the card, yet the week may advance by
        // only one.
        Assert.Equal(1, Host.Prefs.GetInt("Week"));
    }

    private static void BuildMatchEnd(GameHost host)
    {
        host.CreateObject("game manager").AddBehaviour(new GameManager());
        host.CreateObject("ads").AddBehaviour(new AdManager(settings));
    }
}

public sealed class StartUpTests : IDisposable
{
    private static readonly ServiceSettings settings = ServiceSettings.Load(GameSetup.DefaultContentDirectory);
    private readonly GameTestHost test = new(registerScenes: false);

    /// <summary>
    /// Fills the host with the default services, which the tests then cast to their local types to
    /// read counters and force faults. A default of another type would make those casts throw.
    /// </summary>
    public StartUpTests() => ServiceSetup.EnsureDefaults(test.Host);

    public void Dispose() => test.Dispose();

    private WindowSocial Social => (WindowSocial)test.Host.Services.Get<ISocialSdk>()!;

    [Fact]
    public void StartUp_ReportsToEveryService_AndASecondCreationOnlyActivates()
    {
        var attribution = (LocalAttribution)test.Host.Services.Get<IAttributionSdk>()!;
        var ads = (HouseAdvertising)test.Host.Services.Get<IAdvertisingSdk>()!;
        Start();
        Start();

        Assert.Equal(AttributionEnvironment.Production, attribution.LastConfig!.Environment);
        Assert.Equal(2, attribution.StartCount);
        Assert.Equal(2, ads.InitializeCount);
        // The social service is initialised once per process of the host, while activation follows
        // each creation.
        Assert.Equal(1, Social.InitCount);
        Assert.Equal(2, Social.ActivationCount);
    }

    /// <summary>
    /// The case of 0 matters: a game that was already paused must stay paused when the window
    /// returns, not jump to 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void SocialHideAndShow_PauseAndRestoreTheScaleThatHeldBefore(float before)
    {
        Start();
        test.Host.Time.TimeScale = before;
        Social.NotifyWindowShown(false);
        Assert.Equal(0f, test.Host.Time.TimeScale);
        // A second hide arrives while the scale is already 0. It must not overwrite the remembered
        // scale, or showing the window would leave the game stopped.
        Social.NotifyWindowShown(false);
        Social.NotifyWindowShown(true);
        Assert.Equal(before, test.Host.Time.TimeScale);
    }

    [Fact]
    public void FailedSocialStart_IsLoggedInItsOwnWords()
    {
        Social.FailInitialization = true;
        Start();
        Assert.True(test.Host.Log.Contains("Failed to Initialize the Facebook SDK"));
        Assert.Equal(0, Social.ActivationCount);
    }

    [Theory]
    [InlineData(null, true, null)]
    [InlineData(DependencyStatus.UnavailableMissing, false, "Could not resolve all Firebase dependencies: UnavailableMissing")]
    public async Task AnalyticsCheck_SwitchesCollectionOn_OrLogsTheStatus(DependencyStatus? forced, bool collecting, string? logLine)
    {
        var analytics = (LocalAnalytics)test.Host.Services.Get<IAnalyticsSdk>()!;
        analytics.ForcedStatus = forced;
        var manager = Start();
        // The check runs as a task beside the frames, so it is awaited before its result is read.
        // The limit turns a check that never finishes into a TimeoutException.
        await manager.AnalyticsCheck!.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(collecting, analytics.CollectionEnabled);
        if (logLine is not null)
        {
            Assert.True(test.Host.Log.Contains(logLine));
        }
    }

    private AdjustManager Start() =>
        test.Host.CreateObject("start-up").AddBehaviour(new AdjustManager(settings));
}

public sealed class ScreenshotAndSettingsTests
{
    private sealed class CaptureProbe : IScreenCapture
    {
        public List<string> Files { get; } = [];

        public void RequestCapture(string fileName) => Files.Add(fileName);
    }

    private sealed class PressX : IInputSource
    {
        public bool Press { get; set; }

        /// <summary>
        /// Clears the flag as it presses, so setting it once gives one press on the next poll.
        /// </summary>
        public void Poll(InputState input, GameTime time)
        {
            if (Press)
            {
                input.Press(Key.X);
                Press = false;
            }
        }
    }

    [Fact]
    public void X_SavesACaptureNamedFromTheLocalTime_AndTheFolderLineIsLogged()
    {
        using var test = new GameTestHost(registerScenes: false);
        var capture = new CaptureProbe();
        var keys = new PressX();
        test.Host.Services.Register<IScreenCapture>(capture);
        test.WithInput(keys);
        var ss = test.Host.CreateObject("ss").AddBehaviour(new SS());
        // A fixed time with an afternoon hour and single digits shows that the name uses 24 hours
        // and leading zeros.
        ss.localNow = () => new DateTime(2024, 5, 6, 13, 7, 9);
        test.RunFrames(1);
        keys.Press = true;
        // The second frame has no new press and must add no capture.
        test.RunFrames(2);
        keys.Press = true;
        test.RunFrames(1);

        // Two presses at the same second give the same name, and both are still passed on.
        Assert.Equal(["1920 2024-05-06-13-07-09.png", "1920 2024-05-06-13-07-09.png"], capture.Files);
        Assert.True(test.Host.Log.Contains("folderPath " + Directory.GetCurrentDirectory() + "/Screenshots/"));
    }

    [Fact]
    public void ServiceRecords_KeepTheBuildSettingsOutOfTheirText()
    {
        var s = ServiceSettings.Load(GameSetup.DefaultContentDirectory);
        // A C# record prints its public properties by default, so these types have to keep the
        // three values out of their text themselves.
        var texts = new[]
        {
            s.ToString(),
            new AttributionConfig(s.AttributionAppToken, AttributionEnvironment.Production).ToString(),
            new AdInfo(s.InterstitialAdUnitId, "House", "gridiron-card").ToString(),
        };

        foreach (var text in texts)
        {
            Assert.DoesNotContain(s.AdvertisingSdkKey, text, StringComparison.Ordinal);
            Assert.DoesNotContain(s.InterstitialAdUnitId, text, StringComparison.Ordinal);
            Assert.DoesNotContain(s.AttributionAppToken, text, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("advertisingSdkKey", "short", "advertisingSdkKey")]
    [InlineData("interstitialAdUnitId", "A93D0B7E5C2F4186", "interstitialAdUnitId")]
    [InlineData("attributionAppToken", "kq4wzt7hnx2", "attributionAppToken")]
    [InlineData("extra", "x", "not valid")]
    public void BadSettings_NameTheFileAndField_WithoutShowingTheSecret(string field, string value, string expected)
    {
        var good = new Dictionary<string, string>
        {
            ["advertisingSdkKey"] = new string('a', 86),
            ["interstitialAdUnitId"] = "a93d0b7e5c2f4186",
            ["attributionAppToken"] = "kq4wzt7hnx2p",
        };
        // Replaces one of the good values, or adds a fourth field in the case of the unknown name,
        // so each case has a single fault.
        good[field] = value;
        var json = System.Text.Json.JsonSerializer.Serialize(good);

        var e = Assert.Throws<ContentException>(() => ServiceSettings.Parse(json, "content/services.json"));
        Assert.StartsWith("content/services.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(new string('a', 86), e.Message, StringComparison.Ordinal);
    }
}
