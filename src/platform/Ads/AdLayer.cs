using System.Runtime.CompilerServices;

namespace Flipside.Platform;

/// <summary>What an in-window ad shows: one of the game's own promotions.</summary>
public enum PromotionArt { Environment, Bike, NewModes }

public sealed class AdPromotion
{
    public string title = "Flipside";
    public string tagline = "";
    public string action = "Play now";
    public Color top = new(0.16f, 0.35f, 0.75f);
    public Color bottom = new(0.05f, 0.08f, 0.2f);
    public Color accent = new(1f, 0.72f, 0.1f);
    public PromotionArt art;
}

/// <summary>The full-screen ad on show: an interstitial or a video, with its countdown in real time.</summary>
public sealed class FullScreenAd
{
    public AdFormat format;
    public AdPromotion promotion = new();
    public bool testAd;
    /// <summary>Seconds shown so far, unscaled: a paused game does not freeze an ad.</summary>
    public float elapsed;
    /// <summary>Length of the video; 0 for a still interstitial.</summary>
    public float length;
    /// <summary>When the close (or skip) button appears.</summary>
    public float closableAfter;
    public bool rewarded;
    internal Action? onComplete;
    internal Action? onClick;
    internal bool actionPressed;
    internal Action<bool>? onClose;
    internal bool completionReported;
    internal bool closePressed;

    public bool isVideo => length > 0;
    public bool completed => elapsed >= length;
    public bool canClose => elapsed >= closableAfter;
    public float secondsUntilClosable => MathF.Max(0, closableAfter - elapsed);
    public float secondsUntilEnd => MathF.Max(0, length - elapsed);
}

/// <summary>
/// The three ad networks and the analytics service of one host, made as small in-window
/// layers: loads take a number of game frames (so a headless run repeats exactly), can come
/// back with no fill, and every event is delivered on a worker thread, as real networks do.
/// The desktop host draws <see cref="banners"/> and <see cref="showing"/> over the game;
/// the close button takes the pointer before the game's UI does.
/// </summary>
public sealed class AdLayer : IPointerOverlay
{
    static readonly ConditionalWeakTable<Host, AdLayer> layers = new();

    public static AdLayer Of(Host host) => layers.GetValue(host, h => new AdLayer(h));
    public static AdLayer Current => Of(Host.Current);

    /// <summary>Every network reports no fill: no ad is ever shown (--ads none, and tests that are not about ads).</summary>
    public bool noFill;
    /// <summary>Formats that get no fill while the rest load (tests).</summary>
    public readonly HashSet<AdFormat> withheld = new();

    public int startFrames = 5;
    public int bannerLoadFrames = 30;
    public int interstitialLoadFrames = 90;
    public int videoLoadFrames = 120;
    public float interstitialCloseSeconds = 3f;
    public float videoSeconds = 8f;
    public float videoSkipSeconds = 4f;
    public float rewardedSeconds = 8f;
    public float rewardedSkipSeconds = 2f;

    /// <summary>What the ads promote, taken in turn; content fills it.</summary>
    public readonly List<AdPromotion> promotions = new();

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

    AdLayer(Host host)
    {
        this.host = host;
        display = new DisplayAdSimulation(this);
        video = new VideoAdSimulation(this);
        mediation = new MediationSimulation(this);
        analytics = new LocalAnalytics(this);
        var folder = host.Store.FilePath != null ? Path.GetDirectoryName(host.Store.FilePath) : null;
        if (folder != null) analytics.eventsPath = Path.Combine(folder, LocalAnalytics.EventsFileName);
        host.FrameStarting += Tick;
        PresentationWorld.Of(host).events.overlay = this;
    }

    internal bool Fills(AdFormat f) => !noFill && !withheld.Contains(f);

    internal AdPromotion NextPromotion()
    {
        if (promotions.Count == 0) return new AdPromotion();
        return promotions[promotionTurn++ % promotions.Count];
    }

    /// <summary>Runs <paramref name="resolve"/> on the frame thread after this many frames.</summary>
    internal void After(int frames, Action resolve) => pending.Add((Math.Max(1, frames), resolve));

    /// <summary>Queues a network event; it is delivered on the worker at the start of the next frame.</summary>
    internal void Raise(Action deliver) => outbox.Add(deliver);

    internal void Cancel(Action resolve) => pending.RemoveAll(p => p.resolve == resolve);

    internal bool Show(FullScreenAd ad)
    {
        if (showing != null) return false;
        ad.promotion = NextPromotion();
        showing = ad;
        return true;
    }

    /// <summary>Closes the full-screen ad if its close button is up; true if it closed.</summary>
    public bool CloseShowing()
    {
        var ad = showing;
        if (ad == null || !ad.canClose) return false;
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
            var p = pending[i];
            if (--p.frames > 0) { pending[i] = p; continue; }
            pending.RemoveAt(i--);
            p.resolve();
        }
        if (showing is { } ad)
        {
            // real time, but not while the player is in another window
            if (Application.isFocused) ad.elapsed += host.unscaledDeltaTime;
            if (ad.completed && !ad.completionReported)
            {
                ad.completionReported = true;
                ad.onComplete?.Invoke();
            }
        }
        if (outbox.Count == 0) return;
        batch.AddRange(outbox);
        outbox.Clear();
        AdWorker.Deliver(batch);
        batch.Clear();
    }

    // ---- layout, in canvas units of a canvas covering the window (origin bottom left) ----

    public static Vector2 SizeOf(AdSize size) => size == AdSize.Banner ? new Vector2(600, 76) : new Vector2(300, 250);

    public static Rect BannerRect(AdSize size, AdPosition position, DisplayState d)
    {
        var c = Canvas.SizeFor(d);
        var s = SizeOf(size);
        const float m = 6;
        float left = m, midX = (c.X - s.X) / 2, right = c.X - s.X - m;
        float top = c.Y - s.Y - m, midY = (c.Y - s.Y) / 2, bottom = m;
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

    public static Rect CloseButtonRect(DisplayState d)
    {
        var c = Canvas.SizeFor(d);
        const float size = 64, m = 28;
        return new Rect(c.X - size - m, c.Y - size - m, size, size);
    }

    /// <summary>The promotion's call-to-action button on a full-screen ad.</summary>
    public static Rect ActionButtonRect(DisplayState d)
    {
        var c = Canvas.SizeFor(d);
        const float w = 300, h = 72;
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
                else if (ad.actionPressed && onAction) ad.onClick?.Invoke();
                ad.closePressed = ad.actionPressed = false;
            }
            return true;
        }
        // A banner takes what lands on it, so a press never reaches the button underneath.
        for (int i = 0; i < bannerList.Count; i++)
        {
            var b = bannerList[i];
            if (b.drawn && BannerRect(b.size, b.position, d).Contains(p)) return down || held || up;
        }
        return false;
    }
}

/// <summary>One banner of the display-ad network; the desktop draws it while <see cref="drawn"/>.</summary>
public sealed class SimBanner : IBannerAd
{
    readonly AdLayer layer;
    readonly string unitId;
    Action? load;

    public readonly AdSize size;
    public AdPosition position { get; private set; }
    public bool loaded { get; private set; }
    public bool visible { get; private set; } = true;
    public bool destroyed { get; private set; }
    public bool testAd { get; }
    public AdPromotion promotion { get; private set; } = new();
    public bool drawn => loaded && visible && !destroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    internal SimBanner(AdLayer layer, string unitId, AdSize size, AdPosition position)
    {
        this.layer = layer;
        this.unitId = unitId;
        this.size = size;
        this.position = position;
        testAd = DisplayAdSimulation.IsTestUnit(unitId);
        layer.bannerList.Add(this);
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed || load != null) return;
        load = () =>
        {
            load = null;
            var format = size == AdSize.Banner ? AdFormat.Banner : AdFormat.MediumRectangle;
            if (!DisplayAdSimulation.IsValidUnit(unitId)) Fail($"Invalid ad unit id '{unitId}'");
            else if (!layer.Fills(format)) Fail("No fill");
            else
            {
                loaded = true;
                promotion = layer.NextPromotion();
                layer.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            }
        };
        layer.After(layer.bannerLoadFrames, load);
    }

    void Fail(string message)
    {
        loaded = false;
        layer.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    public void Show() => visible = true;
    public void Hide() => visible = false;
    public void SetPosition(AdPosition p) => position = p;

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        if (load != null) layer.Cancel(load);
        load = null;
        layer.bannerList.Remove(this);
    }
}

/// <summary>The display-ad network as an in-window layer.</summary>
public sealed class DisplayAdSimulation : IDisplayAdNetwork
{
    public const string TestPublisher = "test-publisher";
    readonly AdLayer layer;
    public bool initialized { get; private set; }

    internal DisplayAdSimulation(AdLayer layer) => this.layer = layer;

    public string TestBannerUnit => TestPublisher + "/banner";
    public string TestInterstitialUnit => TestPublisher + "/interstitial";
    public string TestRewardedUnit => TestPublisher + "/rewarded";

    /// <summary>A unit id names a publisher and a unit: "publisher/unit", letters, digits, '-' and '_'.</summary>
    public static bool IsValidUnit(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        int slash = id.IndexOf('/');
        if (slash <= 0 || slash == id.Length - 1 || id.IndexOf('/', slash + 1) >= 0) return false;
        foreach (var ch in id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '/')) return false;
        return true;
    }

    internal static bool IsTestUnit(string id) => id.StartsWith(TestPublisher + "/", StringComparison.Ordinal);

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        layer.After(layer.startFrames, () =>
        {
            initialized = true;
            layer.Raise(() => onComplete(new InitializationStatus(true)));
        });
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new SimBanner(layer, adUnitId, size, position);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new SimInterstitial(layer, adUnitId);
    public IRewardedAd CreateRewarded(string adUnitId) => new SimRewarded(layer, adUnitId);
}

public sealed class SimInterstitial : IInterstitialAd
{
    readonly AdLayer layer;
    readonly string unitId;
    Action? load;
    bool loaded, destroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdClosed;

    internal SimInterstitial(AdLayer layer, string unitId)
    {
        this.layer = layer;
        this.unitId = unitId;
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed || load != null || loaded) return;
        load = () =>
        {
            load = null;
            string? why = !DisplayAdSimulation.IsValidUnit(unitId) ? $"Invalid ad unit id '{unitId}'"
                : !layer.Fills(AdFormat.Interstitial) ? "No fill" : null;
            if (why == null)
            {
                loaded = true;
                layer.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            }
            else layer.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(why)));
        };
        layer.After(layer.interstitialLoadFrames, load);
    }

    public bool IsLoaded() => loaded && !destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        var ad = new FullScreenAd
        {
            format = AdFormat.Interstitial,
            closableAfter = layer.interstitialCloseSeconds,
            testAd = DisplayAdSimulation.IsTestUnit(unitId),
            onClose = _ => layer.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty)),
        };
        if (layer.Show(ad)) loaded = false; // an interstitial shows once
    }

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
        if (load != null) layer.Cancel(load);
        load = null;
    }
}

public sealed class SimRewarded : IRewardedAd
{
    readonly AdLayer layer;
    readonly string unitId;
    Action? load;
    bool loaded;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    internal SimRewarded(AdLayer layer, string unitId)
    {
        this.layer = layer;
        this.unitId = unitId;
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (load != null || loaded) return;
        load = () =>
        {
            load = null;
            // A failed load has no event of its own in this format: the ad just never becomes ready.
            if (!DisplayAdSimulation.IsValidUnit(unitId) || !layer.Fills(AdFormat.Rewarded)) return;
            loaded = true;
            layer.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        };
        layer.After(layer.interstitialLoadFrames, load);
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded)
        {
            layer.Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("The ad is not ready")));
            return;
        }
        var ad = new FullScreenAd
        {
            format = AdFormat.Rewarded,
            rewarded = true,
            length = layer.rewardedSeconds,
            closableAfter = layer.rewardedSkipSeconds,
            testAd = DisplayAdSimulation.IsTestUnit(unitId),
            onComplete = () => layer.Raise(() => OnUserEarnedReward?.Invoke(this, new Reward("reward", 1))),
            onClose = _ => layer.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty)),
        };
        if (layer.Show(ad)) loaded = false;
        else layer.Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("Another ad is on screen")));
    }
}

/// <summary>The video-ad network as an in-window layer: the default placement and "rewardedVideo".</summary>
public sealed class VideoAdSimulation : IVideoAdNetwork
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    readonly AdLayer layer;
    readonly List<IVideoAdListener> listeners = new();
    readonly Dictionary<string, bool> ready = new(StringComparer.Ordinal);
    public bool initialized { get; private set; }
    public bool testMode { get; private set; }

    internal VideoAdSimulation(AdLayer layer) => this.layer = layer;

    public void Initialize(string gameId, bool testMode)
    {
        if (initialized) return;
        initialized = true;
        this.testMode = testMode;
        if (string.IsNullOrWhiteSpace(gameId) || !gameId.All(char.IsAsciiDigit))
        {
            Each(l => l.OnVideoAdDidError($"Invalid game id '{gameId}'"));
            return;
        }
        Load(DefaultPlacement);
        Load(RewardedPlacement);
    }

    void Load(string placement)
    {
        ready[placement] = false;
        layer.After(layer.startFrames + layer.videoLoadFrames, () =>
        {
            var format = placement == RewardedPlacement ? AdFormat.RewardedVideo : AdFormat.Video;
            if (!layer.Fills(format))
            {
                Each(l => l.OnVideoAdDidError($"No fill for placement '{placement}'"));
                return;
            }
            ready[placement] = true;
            Each(l => l.OnVideoAdReady(placement));
        });
    }

    void Each(Action<IVideoAdListener> call)
    {
        var copy = listeners.ToArray();
        layer.Raise(() => { foreach (var l in copy) call(l); });
    }

    public void AddListener(IVideoAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public bool IsReady() => IsReady(DefaultPlacement);
    public bool IsReady(string placementId) => ready.TryGetValue(placementId, out var r) && r;

    public void Show() => Show(DefaultPlacement);

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Each(l => l.OnVideoAdDidError($"Placement '{placementId}' is not ready"));
            return;
        }
        bool rewarded = placementId == RewardedPlacement;
        var ad = new FullScreenAd
        {
            format = rewarded ? AdFormat.RewardedVideo : AdFormat.Video,
            rewarded = rewarded,
            length = rewarded ? layer.rewardedSeconds : layer.videoSeconds,
            closableAfter = rewarded ? layer.rewardedSkipSeconds : layer.videoSkipSeconds,
            testAd = testMode,
            onClose = completed =>
            {
                var result = completed ? ShowResult.Finished : ShowResult.Skipped;
                Each(l => l.OnVideoAdDidFinish(placementId, result));
                Load(placementId);
            },
        };
        if (!layer.Show(ad)) return;
        ready[placementId] = false;
        Each(l => l.OnVideoAdDidStart(placementId));
    }
}

/// <summary>The rewarded-video mediation network as an in-window layer.</summary>
public sealed class MediationSimulation : IMediationNetwork
{
    public const string Placement = "DefaultRewardedVideo";
    readonly AdLayer layer;
    bool available;
    public bool initialized { get; private set; }
    public bool integrationValidated { get; private set; }
    public bool paused { get; private set; }

    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<MediationPlacement>? RewardedVideoAdRewardedEvent;
    public event Action<MediationError>? RewardedVideoAdShowFailedEvent;
    public event Action<MediationPlacement>? RewardedVideoAdClickedEvent;
    public event Action<ImpressionData>? ImpressionSuccessEvent;

    internal MediationSimulation(AdLayer layer) => this.layer = layer;

    public void ValidateIntegration() => integrationValidated = true;

    public void Init(string appKey)
    {
        if (initialized || string.IsNullOrWhiteSpace(appKey)) return;
        initialized = true;
        Load();
    }

    void Load() => layer.After(layer.startFrames + layer.videoLoadFrames, () =>
    {
        if (!layer.Fills(AdFormat.MediationVideo) || available) return;
        available = true;
        layer.Raise(() => RewardedVideoAvailabilityChangedEvent?.Invoke(true));
    });

    public bool IsRewardedVideoAvailable() => available;

    public void ShowRewardedVideo()
    {
        if (!available)
        {
            layer.Raise(() => RewardedVideoAdShowFailedEvent?.Invoke(new MediationError(509, "No ads to show")));
            return;
        }
        var placement = new MediationPlacement(Placement, "Cash", 200);
        var ad = new FullScreenAd
        {
            format = AdFormat.MediationVideo,
            rewarded = true,
            length = layer.rewardedSeconds,
            closableAfter = layer.rewardedSkipSeconds,
            onClick = () => layer.Raise(() => RewardedVideoAdClickedEvent?.Invoke(placement)),
            onComplete = () => layer.Raise(() =>
            {
                RewardedVideoAdEndedEvent?.Invoke();
                RewardedVideoAdRewardedEvent?.Invoke(placement);
            }),
            onClose = _ =>
            {
                layer.Raise(() => RewardedVideoAdClosedEvent?.Invoke());
                Load();
            },
        };
        if (!layer.Show(ad))
        {
            layer.Raise(() => RewardedVideoAdShowFailedEvent?.Invoke(new MediationError(510, "Another ad is on screen")));
            return;
        }
        available = false;
        var impression = new ImpressionData("rewarded_video", "in-window", Placement);
        layer.Raise(() =>
        {
            RewardedVideoAvailabilityChangedEvent?.Invoke(false);
            RewardedVideoAdOpenedEvent?.Invoke();
            RewardedVideoAdStartedEvent?.Invoke();
            ImpressionSuccessEvent?.Invoke(impression);
        });
    }

    public void OnApplicationPause(bool isPaused) => paused = isPaused;

    /// <summary>Raises the rewarded event from the calling thread, as a network would (tests of the reward race).</summary>
    internal void RaiseRewardedFromThisThread(MediationPlacement placement) => RewardedVideoAdRewardedEvent?.Invoke(placement);
}

/// <summary>Runs network events on one background thread, a batch at a time, and waits for each batch.</summary>
internal static class AdWorker
{
    static readonly System.Collections.Concurrent.BlockingCollection<Action[]> work = new();
    static readonly ManualResetEventSlim done = new();
    static Thread? thread;
    static readonly object gate = new();

    public static int ThreadId => thread?.ManagedThreadId ?? -1;

    /// <summary>
    /// Delivers on the worker and returns when it is done, so the frame that follows sees every
    /// event of this one: a run repeats exactly even though the events arrive on another thread.
    /// </summary>
    public static void Deliver(List<Action> batch)
    {
        lock (gate)
        {
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "ad networks" };
                thread.Start();
            }
            done.Reset();
            work.Add(batch.ToArray());
            if (!done.Wait(TimeSpan.FromSeconds(5))) Debug.LogWarning("ad network events took over 5 s to deliver");
        }
    }

    static void Loop()
    {
        foreach (var batch in work.GetConsumingEnumerable())
        {
            foreach (var deliver in batch)
            {
                try { deliver(); }
                catch (Exception e) { Debug.LogError($"an ad network event handler threw: {e}"); }
            }
            done.Set();
        }
    }
}
