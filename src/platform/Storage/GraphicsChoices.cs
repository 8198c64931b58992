using System.Text.Json;

namespace Flipside.Platform;

/// <summary>Off, a small map with one tap, or a large map filtered over nine taps.</summary>
public enum ShadowQuality { Off, Low, High }

/// <summary>
/// The player's graphics choices, kept in the settings file under "graphics". The window's
/// size and whether it is full screen are not here (the window's own file keeps them); which
/// kind of full screen it goes to is. Every change moves <see cref="version"/>, which the host
/// watches to apply what it can at once.
/// </summary>
public sealed class GraphicsChoices
{
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };
    public const int MinRenderScale = 50, MaxRenderScale = 100, RenderScaleStep = 10;

    bool vsyncOn = true;
    int cap = 60;
    int samples = Auto;
    bool software;
    ShadowQuality shadowQuality = ShadowQuality.High;
    int scale = 100;
    bool exclusive;

    public int version { get; private set; }

    /// <summary>Wait for the display's refresh before showing a frame (default on).</summary>
    public bool vsync { get => vsyncOn; set => Set(ref vsyncOn, value); }

    /// <summary>Frames a second at most: 30, 60 (default), 120, or 0 for no cap.</summary>
    public int frameCap { get => cap; set => Set(ref cap, Array.IndexOf(FrameCaps, value) >= 0 ? value : 60); }

    /// <summary>Anti-aliasing left to the game: 4× multisampling, unless the display is drawn by a software rasterizer (there it doubles a frame's cost).</summary>
    public const int Auto = -1;

    /// <summary>Multisampling: <see cref="Auto"/> (default), 0 (off) or 4 (the window's only choice).</summary>
    public int antiAliasing { get => samples; set => Set(ref samples, value < 0 ? Auto : value >= 2 ? 4 : 0); }

    /// <summary>Whether the last window was drawn by a software rasterizer (the host finds out when the window opens).</summary>
    public bool softwareGl { get => software; set => Set(ref software, value); }

    /// <summary>The samples the choice comes to: <see cref="Auto"/> is 4, or none on a software rasterizer.</summary>
    public int EffectiveSamples(bool softwareRasterizer) => samples == Auto ? (softwareRasterizer ? 0 : 4) : samples;

    public ShadowQuality shadows
    {
        get => shadowQuality;
        set
        {
            if (shadowQuality == value || !Enum.IsDefined(value)) return;
            shadowQuality = value;
            version++;
        }
    }

    /// <summary>The 3D view's share of the window in percent, 50..100 in steps of 10 (default 100).</summary>
    public int renderScale
    {
        get => scale;
        set => Set(ref scale, Math.Clamp((int)MathF.Round(value / (float)RenderScaleStep) * RenderScaleStep, MinRenderScale, MaxRenderScale));
    }

    /// <summary>Full screen takes the display over at the window's size (true) or is a borderless window over the desktop (false, default).</summary>
    public bool exclusiveFullscreen { get => exclusive; set => Set(ref exclusive, value); }

    void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        version++;
    }

    public void ResetDefaults()
    {
        vsync = true;
        frameCap = 60;
        antiAliasing = Auto;
        softwareGl = false;
        shadows = ShadowQuality.High;
        renderScale = 100;
        exclusiveFullscreen = false;
    }

    /// <summary>Takes each choice that reads well; false when any had to be dropped (it keeps its default).</summary>
    internal bool Read(JsonElement g)
    {
        if (g.ValueKind != JsonValueKind.Object) return false;
        bool clean = true;
        if (g.TryGetProperty("vsync", out var v))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) vsync = v.GetBoolean();
            else clean = false;
        }
        if (g.TryGetProperty("frameCap", out var c))
        {
            if (c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var n) && Array.IndexOf(FrameCaps, n) >= 0) frameCap = n;
            else clean = false;
        }
        if (g.TryGetProperty("antiAliasing", out var a))
        {
            if (a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out var n) && n is 0 or 4) antiAliasing = n;
            else if (a.ValueKind == JsonValueKind.String && a.GetString() == "auto") antiAliasing = Auto;
            else clean = false;
        }
        if (g.TryGetProperty("softwareGl", out var sw))
        {
            if (sw.ValueKind is JsonValueKind.True or JsonValueKind.False) softwareGl = sw.GetBoolean();
            else clean = false;
        }
        if (g.TryGetProperty("shadows", out var s))
        {
            if (s.ValueKind == JsonValueKind.String && Enum.TryParse<ShadowQuality>(s.GetString(), true, out var q) && Enum.IsDefined(q)
                && !int.TryParse(s.GetString(), out _))
                shadows = q;
            else clean = false;
        }
        if (g.TryGetProperty("renderScale", out var r))
        {
            if (r.ValueKind == JsonValueKind.Number && r.TryGetInt32(out var n) && n is >= MinRenderScale and <= MaxRenderScale) renderScale = n;
            else clean = false;
        }
        if (g.TryGetProperty("fullScreen", out var f))
        {
            var name = f.ValueKind == JsonValueKind.String ? f.GetString() : null;
            if (name is "exclusive" or "borderless") exclusiveFullscreen = name == "exclusive";
            else clean = false;
        }
        return clean;
    }

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("graphics");
        w.WriteBoolean("vsync", vsyncOn);
        w.WriteNumber("frameCap", cap);
        if (samples == Auto) w.WriteString("antiAliasing", "auto");
        else w.WriteNumber("antiAliasing", samples);
        w.WriteBoolean("softwareGl", software);
        w.WriteString("shadows", shadowQuality.ToString().ToLowerInvariant());
        w.WriteNumber("renderScale", scale);
        w.WriteString("fullScreen", exclusive ? "exclusive" : "borderless");
        w.WriteEndObject();
    }
}
