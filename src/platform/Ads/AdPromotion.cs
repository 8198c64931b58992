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
}
