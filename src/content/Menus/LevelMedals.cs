using Flipside.Game;

namespace Flipside.Content;

/// <summary>
/// Each level button's medal (a coloured disc at its corner), best time (under its number) and,
/// for a level with a kept best run, a small play disc at the opposite corner that watches it;
/// refreshed whenever the level panel opens. The button itself still starts the level.
/// </summary>
public static class LevelMedals
{
    public static void Add(GameObject panelContent, Button[] buttons, int mode, int row)
    {
        var badges = panelContent.AddComponent<Badges>();
        badges.ids = new string[buttons.Length];
        badges.medals = new Image[buttons.Length];
        badges.times = new Text[buttons.Length];
        badges.watch = new GameObject[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i].gameObject;
            float size = b.GetComponent<RectTransform>()!.sizeDelta.X;
            // a dark rim keeps the disc apart from any world's button colour
            var rim = Ui.Image(b, "MedalRim", new Vector2(1, 1), new Vector2(9, 9), new Vector2(size * 0.3f + 6), Widgets.Ink, new Vector2(1, 1));
            rim.shape = ImageShape.Circle;
            rim.raycastTarget = false;
            var medal = Ui.Image(rim.gameObject, "Medal", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.3f), Widgets.Gold);
            medal.shape = ImageShape.Circle;
            medal.raycastTarget = false;
            // its letter says which medal it is on any world's colour (bronze and an orange button are alike)
            var letter = Ui.Label(medal.gameObject, "Letter", new Vector2(0.5f), new Vector2(0, 1), new Vector2(size * 0.3f), "", size * 0.2f, colour: Widgets.Ink);
            letter.shadow = false;
            letter.raycastTarget = false;
            rim.gameObject.SetActive(false);
            var time = Ui.Label(b, "Best", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(size, 20), "", 16, colour: Widgets.Soft, pivot: new Vector2(0.5f, 0));
            time.raycastTarget = false;
            int level = i + 1;
            badges.ids[i] = Replay.LevelId(mode, row, level);
            badges.medals[i] = medal;
            badges.times[i] = time;
            badges.watch[i] = WatchDisc(b, size, () => Watch(mode, row, level)).transform.parent!.gameObject;
        }
    }

    /// <summary>Watches a level's best run; one that went missing or cannot be read is told, not shown.</summary>
    public static void Watch(int mode, int row, int level)
    {
        if (ReplayWatch.WatchBest(mode, row, level) || !Host.HasCurrent) return;
        Host.Current.Notices.Post("This level's best run couldn't be read, so it can't be watched.");
    }

    /// <summary>
    /// The round play button that watches a level's best run, on its button's bottom-left corner,
    /// beside the best time (the medal has the top right); a child of the level button, so it takes the press first.
    /// </summary>
    public static Button WatchDisc(GameObject levelButton, float size, Action watch)
    {
        float d = size * 0.3f + 6;
        var rim = Ui.Image(levelButton, "WatchRim", Vector2.Zero, new Vector2(-8, -8), new Vector2(d), Widgets.Ink, Vector2.Zero);
        rim.shape = ImageShape.Circle;
        rim.raycastTarget = false;
        var disc = Ui.Image(rim.gameObject, "WatchReplay", new Vector2(0.5f), Vector2.Zero, new Vector2(d - 6), Widgets.Blue);
        disc.shape = ImageShape.Circle;
        Widgets.Icon(disc.gameObject, "Icon", new Vector2(0.5f), new Vector2(1.5f, 0), (d - 6) * 0.5f, ImageShape.Play, Color.white);
        var b = disc.gameObject.AddComponent<Button>();
        b.highlightedColor = new Color(1.25f, 1.25f, 1.25f);
        b.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        b.onClick.AddListener(watch);
        rim.gameObject.SetActive(false);
        return b;
    }

    /// <summary>How far right a best time moves when the play disc sits at its left.</summary>
    const float WatchShift = 11;

    sealed class Badges : Behaviour
    {
        public string[] ids = Array.Empty<string>();
        public Image[] medals = Array.Empty<Image>();
        public Text[] times = Array.Empty<Text>();
        public GameObject[] watch = Array.Empty<GameObject>();

        protected override void OnEnable()
        {
            for (int i = 0; i < ids.Length; i++)
            {
                var r = RaceRecords.Get(ids[i]);
                bool medal = r is { medal: > LevelTimes.None };
                medals[i].transform.parent!.gameObject.SetActive(medal);
                if (medal)
                {
                    medals[i].color = RaceTimes.MedalColour(r!.Value.medal);
                    if (medals[i].GetComponentInChildren<Text>() is { } letter) letter.text = RaceTimes.MedalLetter(r.Value.medal);
                }
                times[i].text = r is { } rec ? LevelTimes.Seconds(rec.best) : "";
                bool replay = ReplayWatch.HasBest(ids[i]);
                watch[i].SetActive(replay);
                // the time moves over to sit beside the play disc
                times[i].rectTransform.anchoredPosition = new Vector2(replay ? WatchShift : 0, 4);
            }
        }
    }
}
