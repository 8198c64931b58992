using System.Text.Json;

namespace Flipside.Game;

/// <summary>The intro's part of a scripted run's one-line result: which intro played, whether it was skipped, how often and when the level started.</summary>
public static class IntroReport
{
    public static void WriteFields(Utf8JsonWriter w)
    {
        var b = BeforeGM.instance;
        if (!b.IsAlive())
        {
            w.WriteNull("intro");
            w.WriteNull("introSkipped");
            w.WriteNull("levelStarts");
            w.WriteNull("levelStartTime");
            return;
        }
        if (b.introPlaying > 0) w.WriteNumber("intro", b.introPlaying);
        else w.WriteNull("intro");
        w.WriteBoolean("introSkipped", b.introSkipped);
        w.WriteNumber("levelStarts", b.levelStarts);
        if (b.levelStartTime >= 0) w.WriteNumber("levelStartTime", RideReport.Round(b.levelStartTime, 3));
        else w.WriteNull("levelStartTime");
    }
}
