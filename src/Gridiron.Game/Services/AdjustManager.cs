using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Services;

/// <summary>
/// Starts the outside services when its object is created: attribution, advertising, social and analytics.
/// Only the social service talks back: hiding the game pauses it, showing it again resumes it.
/// </summary>
public sealed class AdjustManager : Behaviour
{
    private readonly ServiceSettings settings;
    private float scaleBeforeHide = 1f;
    private bool hidden;

    /// <summary>Creates the start-up with the build's settings.</summary>
    public AdjustManager(ServiceSettings settings) => this.settings = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>The analytics check's completion, for tests to wait on.</summary>
    public Task? AnalyticsCheck { get; private set; }

    private ISocialSdk Social => Host.Services.Get<ISocialSdk>() ?? throw new InvalidOperationException("No social service is registered on the host.");

    /// <inheritdoc/>
    public override void OnCreate()
    {
        var services = Host.Services;
        services.Get<IAttributionSdk>()?.Start(new AttributionConfig(settings.AttributionAppToken, AttributionEnvironment.Production));

        if (services.Get<IAdvertisingSdk>() is { } ads)
        {
            ads.SdkInitialized += OnAdsInitialized;
            ads.SetSdkKey(settings.AdvertisingSdkKey);
            ads.Initialize();
            ads.SdkInitialized -= OnAdsInitialized;
        }

        if (Social.IsInitialized)
        {
            Social.ActivateApp();
        }
        else
        {
            Social.Init(InitCallback, OnHideUnity);
        }

        if (services.Get<IAnalyticsSdk>() is { } analytics)
        {
            // The continuation runs on the worker that finished the check: it touches only the analytics
            // service and the log, both safe from any thread.
            var log = Log;
            AnalyticsCheck = analytics.CheckAndFixDependenciesAsync().ContinueWith(
                t => AfterDependencyCheck(t.Result, analytics, log),
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion,
                TaskScheduler.Default);
            Host.TrackBackgroundWork(AnalyticsCheck);
        }
    }

    /// <summary>The social service finished initialising.</summary>
    public void InitCallback()
    {
        if (Social.IsInitialized)
        {
            Social.ActivateApp();
        }
        else
        {
            Log.Error("Failed to Initialize the Facebook SDK");
        }
    }

    private static void AfterDependencyCheck(DependencyStatus status, IAnalyticsSdk analytics, GameLog log)
    {
        if (status == DependencyStatus.Available)
        {
            _ = analytics.DefaultInstance;
            analytics.SetAnalyticsCollectionEnabled(true);
        }
        else
        {
            // The status alone does not say what is missing: the local stand-in says what and where.
            var why = analytics is LocalAnalytics { Problem: { } problem } ? $" ({problem})" : "";
            log.Error($"Could not resolve all Firebase dependencies: {status}{why}");
        }
    }

    private void OnHideUnity(bool isGameShown)
    {
        // Coming back restores the scale from before the hide, so a finished match frozen on its time-up screen
        // stays frozen.
        if (!isGameShown)
        {
            if (!hidden)
            {
                scaleBeforeHide = Time.TimeScale;
                hidden = true;
            }

            Time.TimeScale = 0f;
        }
        else
        {
            // A "GO!" while away already set the scale the play wants: keep it, or the play stays frozen.
            Time.TimeScale = !hidden ? 1f : Time.TimeScale > 0f ? Time.TimeScale : scaleBeforeHide;
            hidden = false;
        }
    }

    private static void OnAdsInitialized()
    {
    }
}
