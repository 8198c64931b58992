namespace Flipside.Game;

// Analytics start-up and events. The dependency check completes on the service's thread;
// its answer is posted to the frame queue like every network callback.
public partial class AllAdsSettings
{
    public void InitAnalytics()
    {
        var analytics = AdServices.analytics;
        analytics.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.Unknown;
            Post(() => OnAnalyticsChecked(analytics, status));
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    void OnAnalyticsChecked(IAnalyticsService analytics, DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.Available)
        {
            _ = analytics.DefaultInstance;
            analytics.CrashCollectionEnabled = true;
            Log("Enabling data collection.");
            analytics.SetAnalyticsCollectionEnabled(true);
        }
        else if (isShowLogs)
        {
            Debug.LogError($"Could not resolve all analytics dependencies: {status}");
        }
    }

    /// <summary>Sends one event by name; never throws. A watched replay or a practice run sends none.</summary>
    public void LogEvent(string name)
    {
        if (ReplayRecorder.kind != ReplayRecorder.RunKind.Normal) return;
        try
        {
            AdServices.analytics.LogEvent(name);
            Log("Logging an Event: " + name);
        }
        catch (Exception e)
        {
            Log("Exception Generated" + e);
        }
    }
}
