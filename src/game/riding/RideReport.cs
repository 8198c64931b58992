using System.Text.Json;

namespace Flipside.Game;

/// <summary>The game's part of a scripted run's one-line result: where the bike is and what it did.</summary>
public static class RideReport
{
    /// <summary>
    /// {"frames":N,"position":[x,y,z],"bodyAngle":a,"frontFlips":f,"backFlips":b,"score":s,"crash":c,"crashed":d,
    /// then the level's fields (<see cref="LevelReport"/>);
    /// without a live bike the position is null and the angle 0. Positions are rounded to
    /// millimetres, the angle to a tenth of a degree in [0, 360).
    /// </summary>
    public static string ToJson(int frames)
    {
        using var ms = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            WriteFields(w, frames);
            LevelReport.WriteFields(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>The fields in their fixed order, for a caller that adds its own around them.</summary>
    public static void WriteFields(Utf8JsonWriter w, int frames)
    {
        w.WriteNumber("frames", frames);
        var bike = Motorcycle_Controller.instance;
        float angle = 0;
        w.WritePropertyName("position");
        if (bike.IsAlive() && bike.body.IsAlive())
        {
            var p = bike.body.transform.position;
            angle = bike.body.transform.eulerAngles.Z;
            w.WriteStartArray();
            w.WriteNumberValue(Round(p.X, 3));
            w.WriteNumberValue(Round(p.Y, 3));
            w.WriteNumberValue(Round(p.Z, 3));
            w.WriteEndArray();
        }
        else w.WriteNullValue();
        w.WriteNumber("bodyAngle", Degrees(angle));
        w.WriteNumber("frontFlips", GameManager.front_flips);
        w.WriteNumber("backFlips", GameManager.back_flips);
        w.WriteNumber("score", Motorcycle_Controller.score);
        w.WriteBoolean("crash", Motorcycle_Controller.crash);
        w.WriteBoolean("crashed", Motorcycle_Controller.crashed);
    }

    /// <summary>Rounded to <paramref name="digits"/> places; never -0, and a non-finite value (which JSON cannot hold) is 0.</summary>
    public static double Round(float value, int digits)
    {
        if (!float.IsFinite(value)) return 0;
        return Math.Round((double)value, digits, MidpointRounding.AwayFromZero) + 0.0;
    }

    /// <summary>An angle to a tenth of a degree in [0, 360): 359.97 is 0, not 360.</summary>
    public static double Degrees(float angle)
    {
        double a = Round(angle, 1) % 360.0;
        if (a < 0) a += 360.0;
        a = Math.Round(a, 1);
        return a >= 360.0 ? 0 : a + 0.0;
    }
}
