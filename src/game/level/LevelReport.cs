using System.Text.Json;

namespace Flipside.Game;

/// <summary>
/// The level's part of a scripted run's one-line result: which level, the panel up at the
/// end, coins, lives, the stored cash and progress, and the race time. Outside "GamePlay"
/// the level fields are null.
/// </summary>
public static class LevelReport
{
    public const string SceneName = "GamePlay";

    public static void WriteFields(Utf8JsonWriter w)
    {
        string? scene = Host.HasCurrent ? SceneManager.GetActiveScene().name : null;
        w.WriteString("scene", scene);
        var gm = GameManager.instance;
        bool inLevel = scene == SceneName;
        var (mode, row, level) = inLevel ? LevelRows.Current() : (-1, 0, 0);
        var chain = LevelRows.Chain(mode, row);
        if (inLevel && mode is 0 or 1) w.WriteString("mode", mode == 0 ? "classic" : "new");
        else w.WriteNull("mode");
        Number(w, "env", inLevel && LevelRows.InTable(mode, row) ? row : null);
        Number(w, "level", inLevel && chain != null ? level : null);
        if (inLevel) w.WriteString("result", gm.IsAlive() ? gm.resultShown : "none");
        else w.WriteNull("result");
        Number(w, "coins", inLevel ? GameManager.totalCoinsCount : null);
        Number(w, "lives", inLevel ? GameManager.total_lives : null);
        Number(w, "cash", Host.HasCurrent ? PrefStore.GetInt(PrefKeys.TOTALSCORE) : null);
        Number(w, "progress", inLevel && chain != null ? PrefStore.GetInt(chain.progressKey) : null);
        float? race = inLevel && gm.IsAlive() ? gm.raceTime : null;
        if (race is float r) w.WriteNumber("raceTime", RideReport.Round(r, 3));
        else w.WriteNull("raceTime");
    }

    static void Number(Utf8JsonWriter w, string name, int? value)
    {
        if (value is int v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    /// <summary>Whether a win or fail panel is up (a run that waits for the result ends here).</summary>
    public static bool ResultShown()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return false;
        var r = gm.resultShown;
        return r is "win" or "fail";
    }
}
