namespace Flipside.Platform;

/// <summary>Where a banner sits in the window; the numbers are the display-ad network's own.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>Banner sizes the display-ad network serves.</summary>
public enum AdSize { Banner, MediumRectangle }

/// <summary>What a video ended as; the numbers are the video-ad network's own.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>The kinds of ad the in-window networks draw; tests withhold fill per kind.</summary>
public enum AdFormat { Banner, MediumRectangle, Interstitial, Rewarded, Video, RewardedVideo, MediationVideo }

/// <summary>A display-ad request. The game sends empty ones: no targeting, no keywords.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}

public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>What a display-ad rewarded ad pays, as the network reports it.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
}

/// <summary>The display-ad network's start-up answer; the game ignores it.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(bool ready) => Ready = ready;
    public bool Ready { get; }
}

/// <summary>The mediation network's rewarded placement: a reward name and amount.</summary>
public sealed class MediationPlacement
{
    public MediationPlacement(string placementName, string rewardName, int rewardAmount)
    {
        PlacementName = placementName;
        RewardName = rewardName;
        RewardAmount = rewardAmount;
    }
    public string PlacementName { get; }
    public string RewardName { get; }
    public int RewardAmount { get; }
    public override string ToString() => $"{PlacementName}: {RewardAmount} {RewardName}";
}

/// <summary>The mediation network's error: a code and a description.</summary>
public sealed class MediationError
{
    public MediationError(int code, string description) { Code = code; Description = description; }
    public int Code { get; }
    public string Description { get; }
    public override string ToString() => $"{Code}: {Description}";
}

/// <summary>What the mediation network reports about one shown ad.</summary>
public sealed class ImpressionData
{
    public ImpressionData(string adUnit, string adNetwork, string placement)
    {
        AdUnit = adUnit;
        AdNetwork = adNetwork;
        Placement = placement;
        AllData = $"{{\"adUnit\":\"{adUnit}\",\"adNetwork\":\"{adNetwork}\",\"placement\":\"{placement}\"}}";
    }
    public string AdUnit { get; }
    public string AdNetwork { get; }
    public string Placement { get; }
    /// <summary>The raw data string, as the network sent it.</summary>
    public string AllData { get; }
    public override string ToString() => $"adUnit {AdUnit}, network {AdNetwork}, placement {Placement}";
}

/// <summary>The analytics service's answer to its dependency check; 0 is available.</summary>
public enum DependencyStatus
{
    Available = 0,
    ServiceDisabled = 1,
    InvalidSetup = 2,
    MissingComponent = 3,
    NoPermission = 4,
    UpdateRequired = 5,
    Updating = 6,
    /// <summary>A failure of no more specific kind; what the status holds before any check.</summary>
    Unknown = 7,
}

/// <summary>The calls the video-ad network makes on its listener, from its own thread.</summary>
public interface IVideoAdListener
{
    void OnVideoAdReady(string placementId);
    void OnVideoAdDidError(string message);
    void OnVideoAdDidStart(string placementId);
    void OnVideoAdDidFinish(string placementId, ShowResult result);
}
