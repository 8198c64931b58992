namespace Flipside.Platform;

/// <summary>Shapes an image can draw without a picture: panels, round buttons and the game's icons.</summary>
public enum ImageShape
{
    Rectangle, RoundedRectangle, Circle, Ring,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Play, Pause, Star, Cross, Check, Home, Restart, Speaker, Music, Lock, Gear, Coin, Bars,
}

public enum FillDirection { LeftToRight, BottomToTop }

/// <summary>
/// A filled shape or a picture in its rectangle. <see cref="fillAmount"/> below 1 draws only
/// that share (loading bars). Icons draw in <see cref="color"/> inside the rectangle;
/// <see cref="strikeThrough"/> crosses them out (sound off).
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float cornerRadius = 16f;
    public Texture2D? sprite;
    public float fillAmount = 1f;
    public FillDirection fillDirection = FillDirection.LeftToRight;
    /// <summary>Outline width in canvas units; 0 fills.</summary>
    public float outline;
    public bool strikeThrough;
}
