using System.Globalization;
using Flipside.Game;

namespace Flipside.Content;

/// <summary>The race clock on the level's heads-up display and the time line of the win panel.</summary>
public static class RaceTimes
{
    static readonly Vector2 TopRight = new(1, 1);
    static readonly Vector2 Centre = new(0.5f);

    public static readonly Color SilverColour = Color.Hex("#d8dee9");
    public static readonly Color BronzeColour = Color.Hex("#e0904a");

    /// <summary>The medal's initial, written on its disc.</summary>
    public static string MedalLetter(int medal) => medal switch
    {
        LevelTimes.Gold => "G",
        LevelTimes.Silver => "S",
        LevelTimes.Bronze => "B",
        _ => "",
    };

    public static Color MedalColour(int medal) => medal switch
    {
        LevelTimes.Gold => Widgets.Gold,
        LevelTimes.Silver => SilverColour,
        LevelTimes.Bronze => BronzeColour,
        _ => Widgets.Soft,
    };

    /// <summary>A pill under the lives counter that shows the race time while riding.</summary>
    public static void Clock(GameObject hud)
    {
        var text = Widgets.Pill(hud, "RaceClock", TopRight, new Vector2(-186, LevelPanels.HudRow2), new Vector2(170, 50), ImageShape.Play, Widgets.Gold, "0.0", TopRight);
        hud.AddComponent<RaceClock>().text = text;
    }

    /// <summary>The win panel's line: the race time, the medal it earned and whether it is a new best.</summary>
    public static void WinLine(GameObject card, GameObject panel)
    {
        var watch = Widgets.Action(card, "WatchReplay", Centre, new Vector2(252, 150), new Vector2(136, 50), "WATCH", Widgets.Blue, ImageShape.Play);
        watch.onClick.AddListener(() => ReplayWatch.Request(null));
        var line = Ui.Label(card, "RaceTime", Centre, new Vector2(0, -146), new Vector2(600, 32), "", 26, colour: Widgets.Soft);
        var w = panel.AddComponent<RaceTimeLine>();
        w.line = line;
        w.watch = watch.gameObject;
    }

    /// <summary>The running race time, in tenths; the strings are made once, so a riding frame allocates nothing.</summary>
    sealed class RaceClock : Behaviour
    {
        const int Tenths = 6000;
        static string[]? shown;
        public Text text = null!;
        int last = -1;

        protected override void Awake()
        {
            if (shown != null) return;
            var s = new string[Tenths];
            for (int i = 0; i < Tenths; i++) s[i] = (i / 10.0).ToString("0.0", CultureInfo.InvariantCulture);
            shown = s;
        }

        protected override void LateUpdate()
        {
            var gm = GameManager.instance;
            if (!gm.IsAlive()) return;
            double t = gm.raceTime is float done ? done : gm.raceStartTime >= 0 ? Time.time - gm.raceStartTime : 0;
            int tenths = (int)Math.Floor(Math.Max(0, t) * 10);
            if (tenths == last) return;
            last = tenths;
            text.text = tenths < Tenths ? shown![tenths] : (tenths / 10.0).ToString("0.0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Filled in when the win panel shows; a normal win is noted in the records here.</summary>
    sealed class RaceTimeLine : Behaviour
    {
        public Text line = null!;
        public GameObject? watch;

        protected override void OnEnable()
        {
            var gm = GameManager.instance;
            var id = LevelRows.CurrentLevelId();
            // the last kept win of this level (a watched or practised one keeps none of its own)
            if (watch != null) watch.SetActive(ReplayRecorder.isRecording || ReplayRecorder.lastKept?.level == id);
            if (!gm.IsAlive() || gm.raceTime is not float race)
            {
                line.text = "";
                return;
            }
            double t = RideReport.Round(race, 3);
            int medal = LevelTimes.MedalFor(id, t);
            var before = RaceRecords.Get(id);
            bool newBest = RaceRecords.NoteWin(id, t, medal);
            var parts = new List<string>(3) { $"TIME {LevelTimes.Seconds(t)} s" };
            if (medal > LevelTimes.None) parts.Add(LevelTimes.MedalNames[medal]);
            if (ReplayRecorder.kind == ReplayRecorder.RunKind.Watching) parts.Add("REPLAY");
            else if (ReplayRecorder.kind == ReplayRecorder.RunKind.Practice) parts.Add("PRACTICE");
            else if (newBest && before != null) parts.Add("NEW BEST!");
            else if (before is { } b) parts.Add($"BEST {LevelTimes.Seconds(b.best)} s");
            // the next medal's time to beat, for the ride again
            if (medal < LevelTimes.Gold && LevelTimes.Target(id, medal + 1) is double next)
                parts.Add($"{LevelTimes.MedalNames[medal + 1]} UNDER {next.ToString("0.0", CultureInfo.InvariantCulture)} s");
            line.text = string.Join("   ", parts);
            line.color = MedalColour(medal);
        }
    }
}
