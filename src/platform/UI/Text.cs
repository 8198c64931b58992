namespace Flipside.Platform;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line (or lines, split on '\n') of text in its rectangle, in the system font.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 32f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>A soft dark copy under the text so it reads on any background.</summary>
    public bool shadow = true;
    /// <summary>Shrinks the size until the widest line fits the rectangle.</summary>
    public bool bestFit = true;

    public Text() => raycastTarget = false;
}
