using System.Globalization;
using System.Text;

namespace Flipside.Game;

/// <summary>The game's part of a scripted run's one-line result: where the bike is and what it did.</summary>
public static class RideReport
{
    /// <summary>
    /// {"frames":N,"position":[x,y,z],"bodyAngle":a,"frontFlips":f,"backFlips":b,"score":s,"crash":c,"crashed":d};
    /// without a live bike the position is null and the angle 0.
    /// </summary>
    public static string ToJson(int frames)
    {
        var sb = new StringBuilder(160);
        sb.Append(CultureInfo.InvariantCulture, $"{{\"frames\":{frames},\"position\":");
        var bike = Motorcycle_Controller.instance;
        float angle = 0;
        if (bike.IsAlive() && bike.body.IsAlive())
        {
            var p = bike.body.transform.position;
            angle = bike.body.transform.eulerAngles.Z;
            sb.Append(CultureInfo.InvariantCulture, $"[{p.X:0.###},{p.Y:0.###},{p.Z:0.###}]");
        }
        else sb.Append("null");
        sb.Append(CultureInfo.InvariantCulture, $",\"bodyAngle\":{angle:0.#},\"frontFlips\":{GameManager.front_flips},\"backFlips\":{GameManager.back_flips}");
        sb.Append(CultureInfo.InvariantCulture, $",\"score\":{Motorcycle_Controller.score},\"crash\":{Bool(Motorcycle_Controller.crash)},\"crashed\":{Bool(Motorcycle_Controller.crashed)}}}");
        return sb.ToString();
    }

    static string Bool(bool b) => b ? "true" : "false";
}
