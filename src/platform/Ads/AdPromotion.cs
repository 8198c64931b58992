namespace Flipside.Platform;

/// <summary>What an in-window ad shows: one of the game's own promotions.</summary>
public enum PromotionArt { Environment, Bike, NewModes }

public sealed class AdPromotion
{
    public string title = "Flipside";
    public string tagline = "";
    public string action = "Play now";
    public Color top = new(0.16f, 0.35f, 0.75f);
    public Color bottom = new(0.05f, 0.08f, 0.2f);
    public Color accent = new(1f, 0.72f, 0.1f);
    public PromotionArt art;
    /// <summary>What the art shows: the bike (by showroom index) or the course (a level id, "classic:E:L").</summary>
    public int bike = -1;
    public string course = "";
    /// <summary>What its button does (the game's own place it promotes); null: nothing.</summary>
    public Action? act;
}

/// <summary>
/// Where the ads' pictures come from: the game's own bikes and courses posed out of sight for a
/// camera the desktop draws into the ad's frame (see <see cref="Camera.onRequest"/>).
/// </summary>
public interface IAdStage
{
    /// <summary>Poses the picture for this promotion (a rewarded video: its ride at the video's time); the camera to draw it with, or null.</summary>
    Camera? Pose(AdPromotion promotion, FullScreenAd? ad);
}
