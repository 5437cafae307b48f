using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;
using Gridiron.Engine.Timing;

namespace Gridiron.Game.Services;

/// <summary>What the advertising service reports about an ad.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName, string CreativeId)
{
    /// <summary>Leaves the ad unit out: it is an account setting, never written to a log.</summary>
    public override string ToString() => $"AdInfo {{ NetworkName = {NetworkName}, CreativeId = {CreativeId} }}";
}

/// <summary>What the advertising service reports about a failure.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>The interstitial advertising service the game talks to.</summary>
/// <remarks>Its event lists belong to the process: handlers stay registered until removed, across scene loads.</remarks>
public interface IAdvertisingSdk
{
    /// <summary>Raised once the service has initialised.</summary>
    event Action? SdkInitialized;

    /// <summary>An interstitial finished loading.</summary>
    event Action<string, AdInfo>? InterstitialLoaded;

    /// <summary>An interstitial failed to load.</summary>
    event Action<string, AdError>? InterstitialLoadFailed;

    /// <summary>An interstitial is on screen.</summary>
    event Action<string, AdInfo>? InterstitialDisplayed;

    /// <summary>The player clicked the interstitial.</summary>
    event Action<string, AdInfo>? InterstitialClicked;

    /// <summary>The player closed the interstitial.</summary>
    event Action<string, AdInfo>? InterstitialHidden;

    /// <summary>An interstitial could not be shown.</summary>
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>Sets the account key (a build setting; never logged or shown).</summary>
    void SetSdkKey(string key);

    /// <summary>Initialises the service (no ad units named).</summary>
    void Initialize();

    /// <summary>Starts loading an interstitial for an ad unit.</summary>
    void LoadInterstitial(string adUnitId);

    /// <summary>True when an interstitial is loaded for the ad unit.</summary>
    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows the loaded interstitial of an ad unit.</summary>
    void ShowInterstitial(string adUnitId);
}

/// <summary>Settings of the house advertising stand-in.</summary>
public sealed record HouseAdvertisingOptions
{
    /// <summary>Real seconds from a load request to the card being ready.</summary>
    public float LoadSeconds { get; init; } = 0.5f;

    /// <summary>Chance (0..1) that a load fails; for tests and the soak.</summary>
    public float LoadFailureChance { get; init; }

    /// <summary>Chance (0..1) that a display fails; for tests and the soak.</summary>
    public float DisplayFailureChance { get; init; }

    /// <summary>Close the card by itself after this many real seconds (headless runs); null waits for the player.</summary>
    public float? AutoCloseSeconds { get; init; }

    /// <summary>Seed of the stand-in's own failure draws, so soaks repeat.</summary>
    public int Seed { get; init; } = 7;
}

/// <summary>
/// The house interstitial: the game's own full-screen card (the next fixture and a tip) standing in for an
/// advertising network. It loads after a short delay, is drawn by the desktop over the frozen match while
/// <see cref="IsShowing"/>, and raises hidden when closed. No network is reached.
/// </summary>
public sealed class HouseAdvertising : IAdvertisingSdk, ITickedService
{
    private readonly RandomSource random;
    private readonly Dictionary<string, double> loadsDueAt = [];
    private readonly HashSet<string> ready = [];
    private double now;
    private double? autoCloseAt;
    private int shown;

    /// <summary>Creates the stand-in.</summary>
    public HouseAdvertising(HouseAdvertisingOptions? options = null)
    {
        Options = options ?? new HouseAdvertisingOptions();
        random = new RandomSource(Options.Seed);
    }

    /// <inheritdoc/>
    public event Action? SdkInitialized;

    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialLoaded;

    /// <inheritdoc/>
    public event Action<string, AdError>? InterstitialLoadFailed;

    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialDisplayed;

    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialClicked;

    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialHidden;

    /// <inheritdoc/>
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    /// <summary>The stand-in's settings; replace them to make loads or displays fail.</summary>
    public HouseAdvertisingOptions Options { get; set; }

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>True once a key has been set (the key itself is not kept anywhere readable).</summary>
    public bool HasKey { get; private set; }

    /// <summary>How many times <see cref="Initialize"/> ran.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>How many loads were requested.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>The ad unit whose card is on screen, or null.</summary>
    public string? ShowingAdUnit { get; private set; }

    /// <summary>True while the card is on screen.</summary>
    public bool IsShowing => ShowingAdUnit is not null;

    /// <summary>The card's lines (set by the game before showing, e.g. the next fixture and a tip).</summary>
    public IReadOnlyList<string> CardLines { get; set; } = ["Gridiron", "Thanks for playing!"];

    /// <summary>How many cards have been shown.</summary>
    public int ShownCount => shown;

    /// <inheritdoc/>
    public void SetSdkKey(string key) => HasKey = !string.IsNullOrEmpty(key);

    /// <inheritdoc/>
    public void Initialize()
    {
        IsInitialized = true;
        InitializeCount++;
        SdkInitialized?.Invoke();
    }

    /// <inheritdoc/>
    public void LoadInterstitial(string adUnitId)
    {
        LoadRequests++;
        if (!ready.Contains(adUnitId))
        {
            loadsDueAt[adUnitId] = now + Options.LoadSeconds;
        }
    }

    /// <inheritdoc/>
    public bool IsInterstitialReady(string adUnitId) => ready.Contains(adUnitId);

    /// <inheritdoc/>
    public void ShowInterstitial(string adUnitId)
    {
        if (IsShowing || !ready.Remove(adUnitId))
        {
            return;
        }

        var info = Info(adUnitId);
        if (Draw(Options.DisplayFailureChance))
        {
            InterstitialDisplayFailed?.Invoke(adUnitId, new AdError(-23, "The house card could not be displayed."), info);
            return;
        }

        ShowingAdUnit = adUnitId;
        shown++;
        autoCloseAt = Options.AutoCloseSeconds is { } s ? now + s : null;
        InterstitialDisplayed?.Invoke(adUnitId, info);
    }

    /// <summary>The player closed the card (the desktop's close button, the bot, a test).</summary>
    public void Close()
    {
        if (ShowingAdUnit is not { } unit)
        {
            return;
        }

        ShowingAdUnit = null;
        autoCloseAt = null;
        InterstitialHidden?.Invoke(unit, Info(unit));
    }

    /// <summary>The player clicked the card's body.</summary>
    public void Click()
    {
        if (ShowingAdUnit is { } unit)
        {
            InterstitialClicked?.Invoke(unit, Info(unit));
        }
    }

    /// <inheritdoc/>
    public void Tick(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        now = time.RealTime;
        if (loadsDueAt.Count > 0)
        {
            foreach (var (unit, due) in loadsDueAt)
            {
                if (due <= now)
                {
                    loadsDueAt.Remove(unit);
                    if (Draw(Options.LoadFailureChance))
                    {
                        InterstitialLoadFailed?.Invoke(unit, new AdError(204, "No house card to fill this request."));
                    }
                    else
                    {
                        ready.Add(unit);
                        InterstitialLoaded?.Invoke(unit, Info(unit));
                    }

                    // One completion per frame keeps the enumeration valid after a removal.
                    break;
                }
            }
        }

        if (autoCloseAt is { } at && now >= at)
        {
            Close();
        }
    }

    private bool Draw(float chance) => chance > 0f && (chance >= 1f || random.Value < chance);

    private static AdInfo Info(string unit) => new(unit, "House", "gridiron-card");
}
