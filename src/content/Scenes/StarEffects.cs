/*
 * Builds the effects as trees of UI nodes and leaves their motion to small private behaviours,
 * which work out the whole pose from one clock on each update. Build hangs three inactive bursts
 * and their sounds on the win card and hands them to the controller by slot. The picker's methods
 * return templates whose delegates make a tagged canvas when they are run. Both routes to a star
 * go through Burst, so a change there shows on the win panel and in the picker alike. BurstMotion
 * and StarPop restart whenever they are enabled, so showing an effect again replays it.
 */
using Flipside.Content.Audio;

namespace Flipside.Content;

/// <summary>
/// Star effects on the win panel: a burst of sparks, a ring and a gold star over each star
/// slot, with a chime a little higher for each star; and the effect picker's templates
/// (five families of star bursts, background effects) for the preview scene.
/// </summary>
public static class StarEffects
{
    /// <summary>Star slot centres on the win card (the card's own star row).</summary>
    static readonly Vector2[] Slots = { new(-130, 112), new(0, 128), new(130, 112) };
    /// <summary>
    /// Paired with Slots by index, so both need the same length; the middle star is the larger one.
    /// </summary>
    static readonly float[] Sizes = { 100, 120, 100 };

    public static void Build(GameManager gm)
    {
        var win = gm.allPanels[GameManager.WinPanel];
        // The win panel must already hold a node named "Card" when this runs, or the lookup gives
        // null and the build stops here.
        var card = Find(win.transform, "Card")!.gameObject;
        // The node only marks the card's centre: the slots are offsets from there, and its own
        // size does not matter to them.
        var fx = Ui.Node(card, "StarFx", new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        var c = fx.AddComponent<starFxController0>();
        c.starFX = new GameObject[3];
        c.Music = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            c.starFX[i] = Burst(fx, $"StarBurst{i + 1}", Slots[i], Sizes[i], Widgets.Gold, keepStar: true);
            // Kept inactive so that the later activation starts the burst's clock from its
            // beginning.
            c.starFX[i].SetActive(false);
            var m = new GameObject($"StarSound{i + 1}");
            m.transform.SetParent(fx.transform, false);
            var s = m.AddComponent<AudioSource>();
            // the win routine chimes each star; the burst has its own glitter, not a second chime
            s.clip = GameSounds.starBurst;
            // Gives pitches 1, 1.14 and 1.28 from the first star to the third.
            s.pitch = 1f + 0.14f * i;
            // played through the sound switch when its star shows
            s.playOnAwake = false;
            m.SetActive(false);
            c.Music[i] = m;
        }
    }

    /// <summary>
    /// One star's burst: a ring that widens and fades, sparks flying out, and the star itself
    /// popping in. The sparks switch themselves off when they have played.
    /// </summary>
    public static GameObject Burst(GameObject parent, string name, Vector2 at, float size, Color colour, bool keepStar, int sparks = 10, ImageShape sparkShape = ImageShape.Star)
    {
        var root = Ui.Node(parent, name, new Vector2(0.5f), at, new Vector2(size, size));
        // The moving parts get a node of their own, beside the star and not above it, so they can
        // be hidden while the star stays.
        var play = Ui.Node(root, "Sparks", new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        var ring = Ui.Image(play, "Ring", new Vector2(0.5f), Vector2.Zero, new Vector2(size, size), colour.WithAlpha(0.9f));
        ring.shape = ImageShape.Ring;
        ring.raycastTarget = false;
        var glow = Ui.Image(play, "Glow", new Vector2(0.5f), Vector2.Zero, new Vector2(size * 1.6f, size * 1.6f), colour.WithAlpha(0.35f));
        glow.shape = ImageShape.Circle;
        glow.raycastTarget = false;
        var bits = new Image[sparks];
        for (int i = 0; i < sparks; i++)
        {
            // Even sparks are larger and every third is white: with size 100, spark 0 is 26 wide
            // and white, spark 1 is 18 wide and in the burst's colour.
            bits[i] = Widgets.Icon(play, $"Spark{i}", new Vector2(0.5f), Vector2.Zero, size * (i % 2 == 0 ? 0.26f : 0.18f), sparkShape, i % 3 == 0 ? Color.white : colour);
        }
        var b = play.AddComponent<BurstMotion>();
        b.ring = ring;
        b.glow = glow;
        b.sparks = bits;
        b.size = size;
        // Must sit on the same object as BurstMotion, which looks it up there when the burst ends.
        play.AddComponent<HideFlipEffect>();
        if (keepStar)
        {
            var star = Widgets.Icon(root, "Star", new Vector2(0.5f), Vector2.Zero, size, ImageShape.Star, colour);
            star.gameObject.AddComponent<StarPop>();
        }
        return root;
    }

    // =====================================================================================
    // The picker's templates (preview scene): each on its own canvas, tagged "Effects"
    // =====================================================================================

    static readonly Color[] FamilyColours = { Widgets.Gold, Color.Hex("#ff5fa2"), Color.Hex("#4fd1ff"), Color.Hex("#8cff5a"), Color.Hex("#c58cff") };
    /// <summary>
    /// Read with the same family index as FamilyColours; both need an entry for each of the five
    /// families.
    /// </summary>
    static readonly ImageShape[] FamilySparks = { ImageShape.Star, ImageShape.Circle, ImageShape.Star, ImageShape.Coin, ImageShape.Check };

    /// <summary>Five families of three star bursts (one, two and three stars).</summary>
    public static Template[][] StarFamilies()
    {
        var families = new Template[5][];
        for (int f = 0; f < 5; f++)
        {
            // The delegate runs after the loop has moved on, and a for variable is shared by its
            // closures. Without this copy every template would see f as 5, past the end of the
            // arrays; stars is a copy for the same reason.
            int family = f;
            families[f] = new Template[3];
            for (int n = 0; n < 3; n++)
            {
                int stars = n + 1;
                families[f][n] = new Template($"StarFx{family + 1}_{stars}", () =>
                {
                    var canvas = EffectCanvas($"StarFx{family + 1}_{stars}", 12);
                    for (int i = 0; i < stars; i++)
                    {
                        // One star takes the middle slot 1, two take the outer slots 0 and 2,
                        // three take 0, 1 and 2.
                        int slot = stars == 1 ? 1 : stars == 2 ? i * 2 : i;
                        var burst = Burst(canvas, $"Burst{i}", Slots[slot] + new Vector2(0, 40), Sizes[slot] * 1.2f, FamilyColours[family], keepStar: true, 12, FamilySparks[family]);
                        // Stars start at 0, 0.35 and 0.7 seconds; the burst and its star get the
                        // same delay so that they appear together.
                        burst.GetComponentInChildren<BurstMotion>()!.delay = 0.35f * i;
                        burst.GetComponentInChildren<StarPop>()!.delay = 0.35f * i;
                    }
                    return canvas;
                });
            }
        }
        return families;
    }

    /// <summary>Background effects: 0 none, 1 a pulsing glow, 2 falling confetti.</summary>
    public static Template?[] Backgrounds() => new Template?[]
    {
        null,
        new Template("BgGlow", () =>
        {
            var canvas = EffectCanvas("BgGlow", 11);
            var glow = Ui.Node(canvas, "Glow", new Vector2(0.5f), new Vector2(0, 40), new Vector2(10, 10));
            var rings = new Image[4];
            for (int i = 0; i < rings.Length; i++)
            {
                // Diameters run 300, 480, 660, 840 while alpha falls from 0.12 to 0.045, so the
                // overlapping discs are brightest in the middle. Pulse repeats the diameter
                // formula, so change both together.
                rings[i] = Ui.Image(glow, $"Ring{i}", new Vector2(0.5f), Vector2.Zero, new Vector2(300 + 180 * i, 300 + 180 * i), Widgets.Gold.WithAlpha(0.12f - 0.025f * i));
                rings[i].shape = ImageShape.Circle;
                rings[i].raycastTarget = false;
            }
            glow.AddComponent<Pulse>().rings = rings;
            return canvas;
        }),
        new Template("BgConfetti", () =>
        {
            var canvas = EffectCanvas("BgConfetti", 11);
            var fall = canvas.AddComponent<Confetti>();
            var bits = new Image[40];
            Color[] colours = { Widgets.Gold, Widgets.Red, Widgets.Blue, Widgets.Green, Widgets.Orange };
            for (int i = 0; i < bits.Length; i++)
            {
                // Columns run from x -620 to 589 in steps of 31. Confetti replaces this position
                // on its first update, using the same columns.
                bits[i] = Ui.Image(canvas, $"Bit{i}", new Vector2(0.5f, 1), new Vector2(-620 + 31 * i, 40 + (i * 97) % 700), new Vector2(14, 22), colours[i % colours.Length]);
                bits[i].raycastTarget = false;
            }
            fall.bits = bits;
            return canvas;
        }),
    };

    static GameObject EffectCanvas(string name, int order)
    {
        var canvas = Widgets.Canvas(name, order);
        canvas.tag = vfxController0.EffectsTag;
        return canvas;
    }

    /// <summary>
    /// Depth first, starting with the node itself; the first match wins, and null means no node has
    /// the name.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    // =====================================================================================

    /// <summary>Ring out, glow fading, sparks flying on a curve; then hides itself (game time: the win panel runs at full speed).</summary>
    sealed class BurstMotion : Behaviour
    {
        public Image ring = null!, glow = null!;
        public Image[] sparks = Array.Empty<Image>();
        public float size;
        public float delay;
        public float duration = 0.9f;
        float t;

        protected override void OnEnable()
        {
            // A negative clock counts the delay down. Applying the pose at once clears whatever
            // the last run left behind.
            t = -delay;
            Apply();
        }

        protected override void Update()
        {
            t += Time.deltaTime;
            Apply();
            if (t >= duration) GetComponent<HideFlipEffect>()?.hideEffectObj();
        }

        void Apply()
        {
            float u = Math.Clamp(t / duration, 0f, 1f);
            bool started = t >= 0;
            // Fast at first, then slowing: halfway through, ease is already 0.75, so a ring of
            // size 100 is 165 wide on its way from 60 to 200.
            float ease = 1f - (1f - u) * (1f - u);
            Place(ring, size * (0.6f + 1.4f * ease), started ? 0.9f * (1f - u) : 0f);
            Place(glow, size * (1.0f + 0.8f * ease), started ? 0.45f * (1f - u) : 0f);
            for (int i = 0; i < sparks.Length; i++)
            {
                float a = MathF.Tau * i / sparks.Length + 0.3f;
                // Odd sparks fly three quarters as far, which makes two uneven circles instead of
                // one.
                float r = size * (0.3f + 1.3f * ease) * (i % 2 == 0 ? 1f : 0.75f);
                var rt = sparks[i].GetComponent<RectTransform>()!;
                // The last term makes the sparks sag as they fly, by 60 units at the end whatever
                // the burst's size.
                rt.anchoredPosition = new Vector2(GameMath.Cos(a) * r, GameMath.Sin(a) * r - 60f * u * u);
                // Sparks fade later than the ring: at half time they keep 0.75 of their alpha, the
                // ring only half.
                sparks[i].color = sparks[i].color.WithAlpha(started ? 1f - u * u : 0f);
            }
        }

        static void Place(Image i, float d, float alpha)
        {
            i.GetComponent<RectTransform>()!.sizeDelta = new Vector2(d, d);
            i.color = i.color.WithAlpha(alpha);
        }
    }

    /// <summary>The star grows in past its size and settles.</summary>
    sealed class StarPop : Behaviour
    {
        public float delay;
        float t;

        protected override void OnEnable()
        {
            t = -delay;
            Apply();
        }

        protected override void Update()
        {
            // Tested before the clock moves, so the update that passes 0.35 still applies the
            // pose, with u clamped to 1, and the star rests at scale 1.
            if (t >= 0.35f) return;
            t += Time.deltaTime;
            Apply();
        }

        void Apply()
        {
            float u = Math.Clamp(t / 0.35f, 0f, 1f);
            // Hidden during the delay, then up to 1.35 at u = 0.6 (0.21 seconds) and back to 1;
            // both branches meet at 1.35, so there is no jump.
            float s = t < 0 ? 0f : u < 0.6f ? 1.35f * (u / 0.6f) : 1.35f - 0.35f * ((u - 0.6f) / 0.4f);
            transform.localScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>Rings breathing in and out behind the stars.</summary>
    sealed class Pulse : Behaviour
    {
        public Image[] rings = Array.Empty<Image>();
        float t;

        protected override void Update()
        {
            t += Time.deltaTime;
            for (int i = 0; i < rings.Length; i++)
            {
                // Each ring swings 6% either way, the first between 282 and 318, and lags the one
                // inside it by 0.7 radians, so the swell travels outwards.
                float d = (300 + 180 * i) * (1f + 0.06f * GameMath.Sin(t * 2.2f - i * 0.7f));
                rings[i].GetComponent<RectTransform>()!.sizeDelta = new Vector2(d, d);
            }
        }
    }

    /// <summary>Confetti drifting down the window and round again.</summary>
    sealed class Confetti : Behaviour
    {
        public Image[] bits = Array.Empty<Image>();
        float t;

        protected override void Update()
        {
            t += Time.deltaTime;
            for (int i = 0; i < bits.Length; i++)
            {
                var rt = bits[i].GetComponent<RectTransform>()!;
                // The speed comes from the index, so it stays the same between updates: bit 0
                // falls at 90 units a second, bit 1 at 127.
                float speed = 90f + (i * 37) % 80;
                // Falls from 40 above the top edge to 760 below it, then wraps. Bit 1 starts at
                // -57; after 6 seconds it has covered 762 more, 859 wraps to 59, and it is at -19.
                float y = -((t * speed + (i * 97) % 760) % 800) + 40;
                rt.anchoredPosition = new Vector2(-620 + 31 * i + 18f * GameMath.Sin(t * 2f + i), y);
            }
        }
    }
}
