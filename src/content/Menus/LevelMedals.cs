using Flipside.Game;

namespace Flipside.Content;

/// <summary>
/// Each level button's medal (a coloured disc at its corner) and best time (under its number),
/// from the records; refreshed whenever the level panel opens.
/// </summary>
public static class LevelMedals
{
    public static void Add(GameObject panelContent, Button[] buttons, int mode, int row)
    {
        var badges = panelContent.AddComponent<Badges>();
        badges.ids = new string[buttons.Length];
        badges.medals = new Image[buttons.Length];
        badges.times = new Text[buttons.Length];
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
            rim.gameObject.SetActive(false);
            var time = Ui.Label(b, "Best", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(size, 20), "", 16, colour: Widgets.Soft, pivot: new Vector2(0.5f, 0));
            time.raycastTarget = false;
            badges.ids[i] = Replay.LevelId(mode, row, i + 1);
            badges.medals[i] = medal;
            badges.times[i] = time;
        }
    }

    sealed class Badges : Behaviour
    {
        public string[] ids = Array.Empty<string>();
        public Image[] medals = Array.Empty<Image>();
        public Text[] times = Array.Empty<Text>();

        protected override void OnEnable()
        {
            for (int i = 0; i < ids.Length; i++)
            {
                var r = RaceRecords.Get(ids[i]);
                bool medal = r is { medal: > LevelTimes.None };
                medals[i].transform.parent!.gameObject.SetActive(medal);
                if (medal) medals[i].color = RaceTimes.MedalColour(r!.Value.medal);
                times[i].text = r is { } rec ? LevelTimes.Seconds(rec.best) : "";
            }
        }
    }
}
