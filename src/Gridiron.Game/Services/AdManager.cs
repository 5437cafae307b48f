using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;

namespace Gridiron.Game.Services;

/// <summary>
/// Shows one interstitial at the end of every match and turns its closing into the end of the match; keeps one
/// interstitial loaded and retries failed loads with a growing delay.
/// </summary>
public sealed class AdManager : Behaviour
{
    /// <summary>The interstitial ad unit (a build setting).</summary>
    public string adUnitId;

    /// <summary>Failed loads since the last successful one.</summary>
    public int retryAttempt;

    private readonly string sdkKey;
    private IAdvertisingSdk? sdk;
    private bool handlersRegistered;

    /// <summary>Creates the manager with the build's settings.</summary>
    public AdManager(ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        adUnitId = settings.InterstitialAdUnitId;
        sdkKey = settings.AdvertisingSdkKey;
    }

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The first live manager of the scene.</summary>
    public static AdManager? instance => SceneInstance<AdManager>.Value;
#pragma warning restore IDE1006

    /// <summary>Lines for the house card, filled when it is shown (e.g. the score and a tip); null keeps the card's own.</summary>
    public Func<IReadOnlyList<string>>? cardLines;

    private IAdvertisingSdk Sdk => sdk ??= Host.Services.Get<IAdvertisingSdk>()
        ?? throw new InvalidOperationException("No advertising service is registered on the host.");

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (!SceneInstance<AdManager>.TryClaim(this))
        {
            return;
        }

        Sdk.SdkInitialized += OnSdkInitialized;
        Sdk.SetSdkKey(sdkKey);
        Sdk.Initialize();
    }

    /// <inheritdoc/>
    public override void OnStart() => InitializeInterstitialAds();

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        // The service's event lists outlive the scene: leave exactly one live set of handlers behind, none of ours.
        if (sdk is null)
        {
            return;
        }

        sdk.SdkInitialized -= OnSdkInitialized;
        if (handlersRegistered)
        {
            sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
            sdk.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
            sdk.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
            sdk.InterstitialClicked -= OnInterstitialClickedEvent;
            sdk.InterstitialHidden -= OnInterstitialHiddenEvent;
            sdk.InterstitialDisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
            handlersRegistered = false;
        }
    }

    /// <summary>Registers the six interstitial handlers and asks for the first load.</summary>
    public void InitializeInterstitialAds()
    {
        Sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        Sdk.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        Sdk.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        Sdk.InterstitialClicked += OnInterstitialClickedEvent;
        Sdk.InterstitialHidden += OnInterstitialHiddenEvent;
        Sdk.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        handlersRegistered = true;
        LoadInterstitial();
    }

    /// <summary>Asks the service for an interstitial.</summary>
    public void LoadInterstitial() => Sdk.LoadInterstitial(adUnitId);

    /// <summary>Shows the loaded interstitial; with none ready the match still ends, as after a failed display.</summary>
    public void ShowInter()
    {
        if (Sdk.IsInterstitialReady(adUnitId))
        {
            if (Sdk is HouseAdvertising house && cardLines is not null)
            {
                house.CardLines = cardLines();
            }

            Sdk.ShowInterstitial(adUnitId);
            return;
        }

        EndMatchAndReload();
    }

    /// <summary>The interstitial loaded: the retry count starts again.</summary>
    public void OnInterstitialLoadedEvent(string adUnit, AdInfo adInfo) => retryAttempt = 0;

    /// <summary>The load failed: try again after 2, 4, ... 64 seconds.</summary>
    public void OnInterstitialLoadFailedEvent(string adUnit, AdError error)
    {
        retryAttempt++;
        var delay = MathF.Pow(2, Math.Min(6, retryAttempt));
        StartRoutine(LoadAfter(delay));
    }

    /// <summary>The card is on screen: nothing to do.</summary>
    public void OnInterstitialDisplayedEvent(string adUnit, AdInfo adInfo)
    {
    }

    /// <summary>The card failed to show: the match ends as if it had been closed.</summary>
    public void OnInterstitialAdFailedToDisplayEvent(string adUnit, AdError error, AdInfo adInfo) => EndMatchAndReload();

    /// <summary>The card was clicked: nothing to do.</summary>
    public void OnInterstitialClickedEvent(string adUnit, AdInfo adInfo)
    {
    }

    /// <summary>The player closed the card: the match ends and the next card is loaded.</summary>
    public void OnInterstitialHiddenEvent(string adUnit, AdInfo adInfo) => EndMatchAndReload();

    private void EndMatchAndReload()
    {
        // Only the scene's own manager ends the match, so a second manager's handlers cannot advance the week twice.
        if (ReferenceEquals(instance, this))
        {
            GameManager.instance?.EndGame();
        }

        LoadInterstitial();
    }

    private IEnumerator<Wait> LoadAfter(float seconds)
    {
        // Real time: the match is frozen at time scale 0 exactly when the next card is wanted.
        yield return Wait.RealSeconds(seconds);
        LoadInterstitial();
    }

    private static void OnSdkInitialized()
    {
    }
}
