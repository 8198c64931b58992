namespace Flipside.Content;

/// <summary>How a bike's frame is drawn; the physics of every frame style is the same.</summary>
public enum FrameStyle { Dirt, Sport, Chopper, Trials }

/// <summary>
/// One showroom bike: its tuning (the controller's fields), its wheels and its look. Tuning
/// rises modestly with price, the way the showroom's ability sliders do; bike 0 has the
/// controller's own defaults.
/// </summary>
public sealed record BikeModel(
    int index,
    string name,
    float speed,
    float boost,
    float groundedWeightFactor,
    float inAirRotationSpeed,
    float wheelieStrength,
    float leanSpeed,
    float tyreGrip,
    float wheelRadius,
    FrameStyle style,
    Color frame,
    Color trim,
    Color suit);

public static class BikeCatalog
{
    public const int Count = 14;

    /// <summary>Front tyre friction gained per point of the pull slider: the drive is limited by its grip, so grip is what pulls harder (bike 13 covers a fifth more than bike 0 in 4 s).</summary>
    public const float GripPerPoint = 0.024f;

    /// <summary>
    /// Showroom sliders 0–3 read as top speed, pull, stability and air control. Each point of
    /// a slider adds a little: speed +0.4, boost +0.0075, front tyre grip +0.024, grounded weight +0.1,
    /// air rotation +0.6, lean speed +0.01, from bike 0's defaults.
    /// </summary>
    static BikeModel Make(int i, string name, int s0, int s1, int s2, int s3, float wheel, FrameStyle style, string frame, string trim, string suit) => new(
        i, name,
        speed: 88f + (s0 - 40) * 0.4f,
        boost: 1f + (s1 - 50) * 0.0075f,
        groundedWeightFactor: 20f + (s2 - 30) * 0.1f,
        inAirRotationSpeed: 150f + (s3 - 35) * 0.6f,
        wheelieStrength: 15f,
        leanSpeed: 2f + (s3 - 35) * 0.01f,
        tyreGrip: 0.95f + (s1 - 50) * GripPerPoint,
        wheelRadius: wheel,
        style,
        Color.Hex(frame), Color.Hex(trim), Color.Hex(suit));

    public static readonly BikeModel[] All =
    {
        Make(0, "Rookie", 40, 50, 30, 35, 0.32f, FrameStyle.Dirt, "#e04a2a", "#2b2b2b", "#2f5fa8"),
        Make(1, "Scrambler", 45, 55, 35, 40, 0.32f, FrameStyle.Dirt, "#f2b51c", "#303030", "#3a3a3a"),
        Make(2, "Mudlark", 50, 60, 40, 45, 0.33f, FrameStyle.Trials, "#3c9d4a", "#e8e8e8", "#1f4f2a"),
        Make(3, "Street Cat", 55, 65, 45, 50, 0.31f, FrameStyle.Sport, "#2f6fd6", "#f0f0f0", "#1b2b48"),
        Make(4, "Iron Horse", 60, 70, 50, 55, 0.33f, FrameStyle.Chopper, "#3a3a3a", "#c9a04a", "#5a3b22"),
        Make(5, "Hornet", 65, 75, 55, 60, 0.32f, FrameStyle.Sport, "#f5d20f", "#111111", "#222222"),
        Make(6, "Ridge Runner", 70, 80, 60, 65, 0.34f, FrameStyle.Dirt, "#ff7b00", "#1d1d1d", "#1c3d7a"),
        Make(7, "Viper", 75, 75, 65, 60, 0.31f, FrameStyle.Sport, "#1fae6e", "#101010", "#0e3b2a"),
        Make(8, "Thunder", 80, 70, 65, 65, 0.34f, FrameStyle.Chopper, "#8a1c1c", "#d8d8d8", "#3b1010"),
        Make(9, "Goat", 80, 75, 70, 70, 0.33f, FrameStyle.Trials, "#e6e6e6", "#d02b2b", "#2b2b2b"),
        Make(10, "Blizzard", 85, 80, 75, 75, 0.32f, FrameStyle.Sport, "#9fd8f2", "#1b4f8a", "#ffffff"),
        Make(11, "Phantom", 85, 80, 80, 75, 0.33f, FrameStyle.Sport, "#1a1a1a", "#7b2fd6", "#2a1447"),
        Make(12, "Inferno", 90, 85, 80, 80, 0.34f, FrameStyle.Dirt, "#ff3b1f", "#ffd000", "#3a0d05"),
        Make(13, "Comet", 90, 90, 90, 85, 0.34f, FrameStyle.Trials, "#f0c419", "#2aa7e0", "#102a3a"),
    };
}
