namespace Flipside.Content;

/// <summary>
/// The tutorial's scene data: the hint volumes along the first stretch of a classic course
/// (they exist only while the tutorial is pending, among <c>DemoAssets</c>), the hint
/// controller on the play panel with a pointing hand and a line of help per hint, the riding
/// buttons it reveals (on the keyboard scheme, key caps that ride like the touch buttons),
/// and the three start boards of <c>Democheckpoints</c>.
/// </summary>
public static class TutorialSetup
{
    /// <summary>Where the hints stand along the course (x from the spawn), in the order a ride meets them.</summary>
    public static readonly (string tag, float x)[] Hints =
    {
        ("brake", 12f), ("flip", 31f), ("jump", 57f), ("checkp", 66.5f), ("demofinish", 78f),
    };

    static readonly Vector2 BottomLeft = new(0, 0);
    static readonly Vector2 BottomRight = new(1, 0);

    public static void Build(GameManager gm, BeforeGM b, Transform anchor)
    {
        var volumes = HintVolumes(anchor);
        var play = gm.allPanels[GameManager.PlayPanel];
        var node = Widgets.Screen(play, "Tutorial");
        var t = node.AddComponent<fordemosetting>();
        node.AddComponent<TutorialKeys>().tutorial = t;
        t.Pause = gm.pausebtnf?.gameObject;
        t.Setting = gm.settingsbtnf?.gameObject;

        var buttons = RidingButtons(play, gm, t);
        t.gameplaybtns = buttons.Select(x => x.gameObject).ToArray();
        var hider = new GameObject("TutorialButtons");
        hider.AddComponent<HideUntilHinted>().buttons = t.gameplaybtns;
        hider.SetActive(false);

        bool touch = BikeBuilder.TouchMode;
        t.ungli = new[]
        {
            Hand(node, buttons[0], touch ? "HOLD TO RIDE" : "HOLD {THROTTLE} TO RIDE"),
            Hand(node, buttons[1], touch ? "PRESS BRAKE TO SLOW DOWN" : "PRESS {BRAKE} TO BRAKE"),
            Hand(node, buttons[2], touch ? "LEAN BACK OR FORWARD TO FLIP" : "PRESS {LEANBACK} OR {LEANFORWARD} TO LEAN AND FLIP"),
            Hand(node, buttons[4], touch ? "TAP TO JUMP" : "PRESS {JUMP} TO JUMP"),
            Hand(node, buttons[1], touch ? "CRASHED? YOU RIDE ON FROM A CHECKPOINT - PRESS BRAKE" : "CHECKPOINT AHEAD: A CRASH RIDES ON FROM IT - PRESS {BRAKE}"),
        };
        foreach (var h in t.ungli) h.SetActive(false);

        b.DemoAssets = new[] { volumes, hider };
        b.Democheckpoints = StartBoards(anchor);
        // The tutorial is a classic-mode course: a new-mode level gets no hint volumes, so it
        // gets no controller either (it would lock pause for a level that can never end the tutorial).
        if (LevelRows.Mode == 1) node.SetActive(false);
    }

    // =====================================================================================

    /// <summary>Tall trigger volumes across the track that only the rider's body meets (the wheels' ground rays pass through them).</summary>
    static GameObject HintVolumes(Transform anchor)
    {
        var root = new GameObject("TutorialHints");
        root.transform.SetParent(anchor, false);
        foreach (var (tag, x) in Hints)
        {
            var v = new GameObject($"Hint_{tag}") { tag = tag, layer = LayerMask.IgnoreRaycast };
            v.transform.SetParent(root.transform, false);
            v.transform.localPosition = new Vector3(x, 0, 0);
            var box = v.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0, 3.2f, 0);
            box.size = new Vector3(0.8f, 4.4f, 3f);
            // a faint gate shows where the hint is
            var colour = tag == "demofinish" ? Widgets.Green : Widgets.Gold;
            Kit.Shape("PostBack", v.transform, Mesh.Box, new Vector3(0, 1.5f, 1.8f), new Vector3(0.1f, 3f, 0.1f), colour);
            Kit.Shape("PostFront", v.transform, Mesh.Box, new Vector3(0, 1.5f, -1.8f), new Vector3(0.1f, 3f, 0.1f), colour);
            Kit.Shape("Tape", v.transform, Mesh.Box, new Vector3(0, 3f, 0), new Vector3(0.06f, 0.14f, 3.6f), colour);
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The buttons the hints reveal: throttle, brake, lean back, lean forward, jump. With
    /// the touch scheme they are the play panel's own; with the keyboard, key caps that also
    /// ride when held. Each press also answers its hint.
    /// </summary>
    static Button[] RidingButtons(GameObject play, GameManager gm, fordemosetting t)
    {
        var jump = Find(play.transform, "Jump")!.gameObject.GetComponent<Button>()!;
        jump.onDown.AddListener(t.jumppress);
        Button throttle, brake, back, forward;
        if (BikeBuilder.TouchMode)
        {
            throttle = Find(play.transform, "Throttle")!.gameObject.GetComponent<Button>()!;
            brake = Find(play.transform, "Brake")!.gameObject.GetComponent<Button>()!;
            back = Find(play.transform, "LeanBack")!.gameObject.GetComponent<Button>()!;
            forward = Find(play.transform, "LeanForward")!.gameObject.GetComponent<Button>()!;
        }
        else
        {
            throttle = KeyCap(play, "KeyThrottle", BottomRight, new Vector2(-180, 40), "{throttle}", ImageShape.ArrowUp, Widgets.Green, gm.RaceDown, gm.RaceUp);
            brake = KeyCap(play, "KeyBrake", BottomRight, new Vector2(-300, 40), "{brake}", ImageShape.ArrowDown, Widgets.Red, gm.BrakeDown, gm.BrakeUp);
            back = KeyCap(play, "KeyLeanBack", BottomLeft, new Vector2(40, 60), "{leanBack}", ImageShape.ArrowLeft, Widgets.Blue, gm.LeftDown, gm.LeftUp);
            forward = KeyCap(play, "KeyLeanForward", BottomLeft, new Vector2(160, 60), "{leanForward}", ImageShape.ArrowRight, Widgets.Blue, gm.RightDown, gm.RightUp);
        }
        throttle.onDown.AddListener(t.race_click);
        brake.onDown.AddListener(t.brakepress);
        brake.onDown.AddListener(t.checkpoint);
        back.onDown.AddListener(t.flippress);
        forward.onDown.AddListener(t.flippress);
        return new[] { throttle, brake, back, forward, jump };
    }

    /// <summary>A key cap for the keyboard scheme: the key's letter and arrow, held like a touch button; shown only once a hint reveals it.</summary>
    static Button KeyCap(GameObject parent, string name, Vector2 anchor, Vector2 pos, string key, ImageShape arrow, Color colour, Action down, Action up)
    {
        var b = Ui.Button(parent, name, anchor, pos, new Vector2(100, 100), "", colour.WithAlpha(0.88f), anchor);
        var img = b.GetComponent<Image>()!;
        img.shape = ImageShape.RoundedRectangle;
        img.cornerRadius = 22;
        Widgets.Icon(b.gameObject, "Arrow", new Vector2(0.5f), new Vector2(0, 14), 46, arrow, Color.white);
        var l = Ui.Label(b.gameObject, "Key", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(90, 34), key, 26, colour: Color.white, pivot: new Vector2(0.5f, 0));
        l.raycastTarget = false;
        // the cap shows the action's second key (W for throttle), as the player bound it
        if (key.StartsWith('{')) BoundKeysText.Bind(l, key, slot: 1);
        b.releaseOnExit = true;
        b.onDown.AddListener(down);
        b.onUp.AddListener(up);
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>A pointing hand over a button, bobbing towards it, a ring pulsing round it, and a line of help under the top bar.</summary>
    static GameObject Hand(GameObject parent, Button target, string help)
    {
        var rt = target.GetComponent<RectTransform>()!;
        var hint = Widgets.Screen(parent, "Hint");
        var ring = Ui.Image(hint, "Pulse", rt.anchorMin, Vector2.Zero, rt.sizeDelta, Widgets.Gold, new Vector2(0.5f));
        ring.shape = ImageShape.Ring;
        ring.raycastTarget = false;
        var holder = Ui.Node(hint, "Hand", rt.anchorMin, Vector2.Zero, new Vector2(10, 10), new Vector2(0.5f));
        var bob = Ui.Node(holder, "Bob", new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        // a hand drawn from rounded shapes: pointing finger, palm with a thumb, cuff
        var finger = Ui.Image(bob, "Finger", new Vector2(0.5f), new Vector2(0, 18), new Vector2(26, 60), Color.white, new Vector2(0.5f, 0));
        finger.shape = ImageShape.RoundedRectangle;
        finger.cornerRadius = 13;
        var palm = Ui.Image(bob, "Palm", new Vector2(0.5f), new Vector2(12, 62), new Vector2(64, 60), Color.white, new Vector2(0.5f, 0));
        palm.shape = ImageShape.RoundedRectangle;
        palm.cornerRadius = 22;
        var thumb = Ui.Image(bob, "Thumb", new Vector2(0.5f), new Vector2(-22, 70), new Vector2(22, 40), Color.white, new Vector2(0.5f, 0));
        thumb.shape = ImageShape.RoundedRectangle;
        thumb.cornerRadius = 11;
        var cuff = Ui.Image(bob, "Cuff", new Vector2(0.5f), new Vector2(12, 118), new Vector2(70, 26), Widgets.Orange, new Vector2(0.5f, 0));
        cuff.shape = ImageShape.RoundedRectangle;
        cuff.cornerRadius = 8;
        foreach (var i in new[] { finger, palm, thumb, cuff }) i.raycastTarget = false;
        var card = Ui.Image(hint, "Help", new Vector2(0.5f, 1), new Vector2(0, LevelPanels.HudRow2 - 76), new Vector2(760, 64), Color.Bytes(10, 14, 26, 220), new Vector2(0.5f, 1));
        card.shape = ImageShape.RoundedRectangle;
        card.cornerRadius = 32;
        card.raycastTarget = false;
        var text = Ui.Label(card.gameObject, "Text", new Vector2(0.5f), Vector2.Zero, new Vector2(730, 50), help, 26, colour: Widgets.Gold);
        text.raycastTarget = false;
        if (help.Contains('{')) BoundKeysText.Bind(text, help);
        var point = hint.AddComponent<PointAt>();
        point.target = rt;
        point.hand = holder.GetComponent<RectTransform>()!;
        point.bob = bob.GetComponent<RectTransform>()!;
        point.ring = ring;
        return hint;
    }

    /// <summary>Three boards at the start; industrial level 1 shows the third.</summary>
    static GameObject[] StartBoards(Transform anchor)
    {
        var boards = new GameObject[3];
        string[] words = { "PRACTICE", "WARM UP", "FIRST RIDE" };
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject($"StartBoard{i}");
            go.transform.SetParent(anchor, false);
            go.transform.localPosition = new Vector3(-1.2f, 0, 2.6f);
            Kit.Shape("Post", go.transform, Mesh.Box, new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), Color.Hex("#e8e8ee"));
            Kit.Shape("Board", go.transform, Mesh.Box, new Vector3(0, 2.2f, 0), new Vector3(1.8f, 0.7f, 0.08f), i == 2 ? Widgets.Orange : Widgets.Blue);
            Kit.Shape("Stripe", go.transform, Mesh.Box, new Vector3(0, 2.2f, -0.05f), new Vector3(1.6f, 0.12f, 0.02f), Color.white);
            go.name += "_" + words[i];
            go.SetActive(false);
            boards[i] = go;
        }
        return boards;
    }

    static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    // =====================================================================================

    /// <summary>While the tutorial is pending the riding buttons wait hidden until a hint reveals them.</summary>
    sealed class HideUntilHinted : Behaviour
    {
        public GameObject[] buttons = Array.Empty<GameObject>();

        protected override void Awake()
        {
            foreach (var b in buttons)
                if (b.IsAlive()) b.SetActive(false);
        }
    }

    /// <summary>Keeps the hand and the ring on the button and moves them, on real time: the level is frozen while a hint shows.</summary>
    sealed class PointAt : Behaviour
    {
        public RectTransform target = null!, hand = null!, bob = null!;
        public Image ring = null!;
        float t;

        protected override void OnEnable() => t = 0;

        protected override void Update()
        {
            t += Time.unscaledDeltaTime;
            // the button's centre in its anchor's frame
            var centre = target.anchoredPosition + (new Vector2(0.5f) - target.pivot) * target.sizeDelta;
            hand.anchorMin = hand.anchorMax = target.anchorMin;
            hand.anchoredPosition = centre + new Vector2(0, target.sizeDelta.Y * 0.5f - 10);
            bob.anchoredPosition = new Vector2(0, 14f * (0.5f + 0.5f * GameMath.Sin(t * 7f)));
            var r = ring.GetComponent<RectTransform>()!;
            r.anchorMin = r.anchorMax = target.anchorMin;
            r.anchoredPosition = centre;
            float u = t * 1.4f % 1f;
            float d = MathF.Max(target.sizeDelta.X, target.sizeDelta.Y) * (1.05f + 0.45f * u);
            r.sizeDelta = new Vector2(d, d);
            ring.color = Widgets.Gold.WithAlpha(0.9f * (1f - u));
        }
    }
}
