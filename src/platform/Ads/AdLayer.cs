using System.Runtime.CompilerServices;

namespace Flipside.Platform;

/// <summary>
/// The three ad networks and the analytics service of one host, made as small in-window
/// layers: loads take a number of game frames (so a headless run repeats exactly), can come
/// back with no fill, and every event is delivered on a worker thread, as real networks do.
/// The desktop host draws <see cref="banners"/> and <see cref="showing"/> over the game;
/// the close button takes the pointer before the game's UI does.
/// </summary>
public sealed class AdLayer : IPointerOverlay
{
    /// <summary>
    /// Keyed weakly by host, so this table alone does not keep a finished host and its layer in
    /// memory.
    /// </summary>
    static readonly ConditionalWeakTable<Host, AdLayer> layers = new();

    /// <summary>
    /// The first call for a host builds its layer, which also hooks it to that host's frames and
    /// pointer; later calls return the same one.
    /// </summary>
    public static AdLayer Of(Host host) => layers.GetValue(host, h => new AdLayer(h));
    public static AdLayer Current => Of(Host.Current);

    /// <summary>Every network reports no fill: no ad is ever shown (the player's ads switch, --ads none, and tests that are not about ads).</summary>
    public bool noFill;
    /// <summary>Formats that get no fill while the rest load (tests).</summary>
    public readonly HashSet<AdFormat> withheld = new();

    /// <summary>
    /// The load times are counted in frames, not seconds. The video and mediation networks wait
    /// startFrames plus videoLoadFrames, 5 + 120 = 125 frames with these values.
    /// </summary>
    public int startFrames = 5;
    public int bannerLoadFrames = 30;
    public int interstitialLoadFrames = 90;
    public int videoLoadFrames = 120;
    public float interstitialCloseSeconds = 3f;
    public float videoSeconds = 8f;
    public float videoSkipSeconds = 4f;
    /// <summary>
    /// Shared by the rewarded formats of the three networks. With 8 s and a skip after 2 s, closing
    /// at 5 s is allowed but comes before the completion that earns the reward.
    /// </summary>
    public float rewardedSeconds = 8f;
    public float rewardedSkipSeconds = 2f;

    /// <summary>What the ads promote, taken in turn; content fills it.</summary>
    public readonly List<AdPromotion> promotions = new();
    /// <summary>The pictures' stage (content sets it); without one the desktop draws no pictures.</summary>
    public IAdStage? stage;
    /// <summary>What a rewarded video shows (a best ride, from the stage); null: the promotions in turn.</summary>
    public AdPromotion? videoPromotion;

    public readonly DisplayAdSimulation display;
    public readonly VideoAdSimulation video;
    public readonly MediationSimulation mediation;
    public readonly LocalAnalytics analytics;

    internal readonly List<SimBanner> bannerList = new();
    public IReadOnlyList<SimBanner> banners => bannerList;
    /// <summary>The full-screen ad on show, or null.</summary>
    public FullScreenAd? showing { get; private set; }

    readonly Host host;
    readonly List<(int frames, Action resolve)> pending = new();
    readonly List<Action> outbox = new();
    readonly List<Action> batch = new();
    int promotionTurn;
    SimBanner? bannerPressed;

    AdLayer(Host host)
    {
        this.host = host;
        display = new DisplayAdSimulation(this);
        video = new VideoAdSimulation(this);
        mediation = new MediationSimulation(this);
        analytics = new LocalAnalytics(this);
        // The analytics file goes beside the store's file. A store without a file path leaves
        // eventsPath as LocalAnalytics set it.
        var folder = host.Store.FilePath != null ? Path.GetDirectoryName(host.Store.FilePath) : null;
        if (folder != null) analytics.eventsPath = Path.Combine(folder, LocalAnalytics.EventsFileName);
        host.FrameStarting += Tick;
        // Registers the layer as the overlay that is offered the pointer through TakePointer.
        PresentationWorld.Of(host).events.overlay = this;
    }

    /// <summary>
    /// Asked when a load resolves, not when it is requested, so changing noFill or withheld during
    /// a load still affects its result.
    /// </summary>
    internal bool Fills(AdFormat f) => !noFill && !withheld.Contains(f);

    internal AdPromotion NextPromotion()
    {
        // An empty list gives a new default promotion and does not advance the turn.
        if (promotions.Count == 0) return new AdPromotion();
        // Goes round the list: with three promotions, successive calls give 0, 1, 2, then 0 again.
        return promotions[promotionTurn++ % promotions.Count];
    }

    /// <summary>Runs <paramref name="resolve"/> on the frame thread after this many frames.</summary>
    internal void After(int frames, Action resolve) => pending.Add((Math.Max(1, frames), resolve));

    /// <summary>Queues a network event; it is delivered on the worker at the start of the next frame.</summary>
    internal void Raise(Action deliver) => outbox.Add(deliver);

    /// <summary>
    /// Matches by delegate equality, so the caller must keep the delegate it passed to After and
    /// hand the same one back.
    /// </summary>
    internal void Cancel(Action resolve) => pending.RemoveAll(p => p.resolve == resolve);

    internal bool Show(FullScreenAd ad)
    {
        if (showing != null) return false;
        ad.promotion = ad.rewarded && videoPromotion != null ? videoPromotion : NextPromotion();
        showing = ad;
        Debug.Log($"ad shown: {ad.format} \"{ad.promotion.title}\"");
        return true;
    }

    /// <summary>Closes the full-screen ad if its close button is up; true if it closed.</summary>
    public bool CloseShowing()
    {
        var ad = showing;
        if (ad == null || !ad.canClose) return false;
        // The slot is emptied before the callback runs, so the callback already sees no ad on
        // show.
        showing = null;
        ad.onClose?.Invoke(ad.completed);
        return true;
    }

    /// <summary>Whether events are waiting for delivery or loads are under way (tests step until idle).</summary>
    public bool busy => pending.Count > 0 || outbox.Count > 0;

    void Tick()
    {
        // Loads and countdowns resolve on the frame thread, so the networks' own state has one writer.
        for (int i = 0; i < pending.Count; i++)
        {
            // The tuple is a value copy, so the lowered count must be written back to the list. A
            // count of 5 goes 4, 3, 2, 1, 0 and resolves on the fifth Tick.
            var p = pending[i];
            if (--p.frames > 0) { pending[i] = p; continue; }
            // Removed before it runs, and the index steps back so that the entry sliding into this
            // place is not skipped.
            pending.RemoveAt(i--);
            p.resolve();
        }
        if (showing is { } ad)
        {
            // real time, but not while the player is in another window
            if (Application.isFocused) ad.elapsed += host.unscaledDeltaTime;
            // The flag makes completion fire once, because the ad stays on show and completed
            // until the player closes it.
            if (ad.completed && !ad.completionReported)
            {
                ad.completionReported = true;
                ad.onComplete?.Invoke();
            }
        }
        if (outbox.Count == 0) return;
        // This comes last in Tick, so events raised by the loads and completion above go out in
        // the same Tick. Those raised by pointer handling wait for the next one.
        batch.AddRange(outbox);
        outbox.Clear();
        // Blocks the frame thread while the handlers run, which keeps them from overlapping with
        // normal frame work.
        AdWorker.Deliver(batch);
        batch.Clear();
    }

    // ---- layout, in canvas units of a canvas covering the window (origin bottom left) ----

    public static Vector2 SizeOf(AdSize size) => size == AdSize.Banner ? new Vector2(600, 76) : new Vector2(300, 250);

    /// <summary>
    /// Places a banner 6 units from the edges it is anchored to. On a 1920 by 1080 canvas a 600 by
    /// 76 banner at Top has x = (1920 - 600) / 2 = 660 and y = 1080 - 76 - 6 = 998. TakePointer
    /// tests against this same rectangle.
    /// </summary>
    public static Rect BannerRect(AdSize size, AdPosition position, DisplayState d)
    {
        var c = Canvas.SizeFor(d);
        var s = SizeOf(size);
        const float m = 6;
        float left = m, midX = (c.X - s.X) / 2, right = c.X - s.X - m;
        float top = c.Y - s.Y - m, midY = (c.Y - s.Y) / 2, bottom = m;
        // A position not listed here is centred both ways.
        var (x, y) = position switch
        {
            AdPosition.Top => (midX, top),
            AdPosition.Bottom => (midX, bottom),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (midX, midY),
        };
        return new Rect(x, y, s.X, s.Y);
    }

    /// <summary>
    /// Top right corner: on a 1920 by 1080 canvas the button starts at x = 1920 - 64 - 28 = 1828
    /// and y = 1080 - 64 - 28 = 988.
    /// </summary>
    public static Rect CloseButtonRect(DisplayState d)
    {
        var c = Canvas.SizeFor(d);
        const float size = 64, m = 28;
        return new Rect(c.X - size - m, c.Y - size - m, size, size);
    }

    /// <summary>A banner's call-to-action pill, inside its rectangle.</summary>
    public static Rect BannerActionRect(AdSize size, Rect banner) => size == AdSize.Banner
        ? new Rect(banner.xMax - 132, banner.y + banner.height / 2 - 20, 120, 40)
        : new Rect(banner.x + banner.width / 2 - 70, banner.y + 14, 140, 38);

    /// <summary>
    /// The promotion's button was pressed: a full-screen ad ends there (a click-through, so its
    /// closing is reported as for the close button) and the game goes where the promotion says.
    /// </summary>
    void Act(AdPromotion promotion, FullScreenAd? ad)
    {
        if (ad != null)
        {
            showing = null;
            ad.onClose?.Invoke(ad.completed);
            ad.onClick?.Invoke();
        }
        Debug.Log($"ad clicked: \"{promotion.title}\"");
        promotion.act?.Invoke();
    }

    /// <summary>The promotion's call-to-action button on a full-screen ad.</summary>
    public static Rect ActionButtonRect(DisplayState d)
    {
        var c = Canvas.SizeFor(d);
        const float w = 300, h = 72;
        // Centred across, with its lower edge at 16% of the canvas height: 172.8 on a canvas 1080
        // high.
        return new Rect((c.X - w) / 2, c.Y * 0.16f, w, h);
    }

    // ---- the keys ----

    static readonly KeyCode[] closeKeys = { KeyCode.Escape, KeyCode.Return, KeyCode.Space };
    static readonly PadButton[] closePads = { PadButton.A, PadButton.B };

    /// <summary>
    /// Whether a key that closes a full-screen ad went down this frame. Every such press is used
    /// up here, so the menu and the level never see it: one press, one action.
    /// </summary>
    static bool TakeCloseKeys(InputState input)
    {
        bool any = false;
        foreach (var k in closeKeys)
        {
            any |= input.GetKeyDown(k);
            input.Consume(k);
        }
        foreach (var b in closePads)
        {
            any |= input.GetPadButtonDown(b);
            input.Consume(b);
        }
        return any;
    }

    // ---- the pointer ----

    bool IPointerOverlay.TakePointer(InputState input, DisplayState d)
    {
        bool down, held, up;
        Vector2 at;
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            at = t.position;
            down = t.phase == TouchPhase.Began;
            up = t.phase == TouchPhase.Ended;
            held = !up;
        }
        else
        {
            at = input.mousePosition;
            down = input.MouseDown;
            held = input.MouseHeld;
            up = input.MouseUp;
        }
        var p = at / Canvas.ScaleFor(d);
        if (showing is { } ad)
        {
            if (TakeCloseKeys(input) && ad.canClose)
            {
                CloseShowing();
                ad.closePressed = ad.actionPressed = false;
                return true;
            }
            // A full-screen ad owns the whole window; only its close button answers.
            bool onClose = CloseButtonRect(d).Contains(p);
            bool onAction = ActionButtonRect(d).Contains(p);
            if (down)
            {
                ad.closePressed = onClose && ad.canClose;
                ad.actionPressed = onAction;
            }
            if (up || !held)
            {
                if (ad.closePressed && onClose) CloseShowing();
                // a rewarded video has no button of its own: it shows the player's ride
                else if (ad.actionPressed && onAction && !ad.rewarded) Act(ad.promotion, ad);
                ad.closePressed = ad.actionPressed = false;
            }
            return true;
        }
        // A banner takes what lands on it, so a press never reaches the button underneath.
        for (int i = 0; i < bannerList.Count; i++)
        {
            var b = bannerList[i];
            var r = BannerRect(b.size, b.position, d);
            if (!b.drawn || !r.Contains(p)) continue;
            bool onPill = BannerActionRect(b.size, r).Contains(p);
            if (down) bannerPressed = onPill ? b : null;
            if (up && onPill && ReferenceEquals(bannerPressed, b)) Act(b.promotion, null);
            if (up) bannerPressed = null;
            return down || held || up;
        }
        if (up) bannerPressed = null;
        return false;
    }
}
