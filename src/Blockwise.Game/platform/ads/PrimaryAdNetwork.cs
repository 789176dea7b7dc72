/// <summary>
/// The sample primary ad network (a scene service). Requests are answered after <see cref="AdSettings.primaryLatency"/>
/// seconds of unscaled time, filled at <see cref="AdSettings.primaryFillRate"/> from a generator seeded by the scene.
/// Like a real network it reports back on a thread of its own: every load result and ad event runs on a fresh
/// background thread. The network waits for each such callback before going on, so a run stays repeatable;
/// the callbacks still never run on the game's thread.
/// </summary>
public sealed class PrimaryAdNetwork : IPrimaryAds, ISceneAware, ISceneSystem
{
    public const string NetworkName = "Sample network A";
    static readonly TimeSpan CallbackWait = TimeSpan.FromSeconds(5);

    Scene scene;
    MainThreadQueue mainThread;
    Random random;
    PrimaryConsent consent;
    readonly object gate = new();
    readonly List<PendingLoad> loads = new();
    readonly List<Action> initWaiters = new();
    int initState; // 0 not started, 1 starting, 2 done
    // The number of loads queued, readable without the lock.
    int waiting;
    double initStartedAt, initDoneAt;
    int lastCallbackThread;

    sealed class PendingLoad
    {
        public string format, unitId;
        public double requestedAt;
        public Action<AdError> finish;
        public bool cancelled;
    }

    public AdSettings Settings { get; set; } = AdSettings.Off;
    public AdRequestConfiguration RequestConfiguration { get; private set; } = AdRequestConfiguration.Default;
    public IAdConsent Consent => consent;

    /// <summary>Requests made so far, by format ("banner", "interstitial", "rewarded").</summary>
    public readonly Dictionary<string, int> requests = new() { ["banner"] = 0, ["interstitial"] = 0, ["rewarded"] = 0 };
    /// <summary>Callbacks run on the network's threads, and the managed id of the last such thread.</summary>
    public int LastCallbackThread => Volatile.Read(ref lastCallbackThread);
    public int PendingLoads { get { lock (gate) return loads.Count; } }

    public void Attach(Scene s)
    {
        scene = s;
        mainThread = s.Service<MainThreadQueue>();
        random = new Random(s.Random.Next());
        consent = new PrimaryConsent(this, s);
    }

    double Now => scene.time.unscaledTimeAsDouble;

    public void SetRequestConfiguration(AdRequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? AdRequestConfiguration.Default;

    public void Initialize(Action onInitialized)
    {
        lock (gate)
        {
            if (initState != 2)
            {
                if (onInitialized != null) initWaiters.Add(onInitialized);
                if (initState == 0) { initState = 1; initStartedAt = Now; }
                return;
            }
        }
        OnSdkThread(onInitialized);
    }

    public void LoadInterstitial(string unitId, Action<IInterstitialAd, AdError> onLoaded) =>
        Request("interstitial", unitId, error => OnSdkThread(() =>
            onLoaded?.Invoke(error == null ? new PrimaryInterstitialAd(this, unitId) : null, error)));

    public void LoadRewarded(string unitId, Action<IRewardedAd, AdError> onLoaded) =>
        Request("rewarded", unitId, error => OnSdkThread(() =>
            onLoaded?.Invoke(error == null ? new PrimaryRewardedAd(this, unitId) : null, error)));

    public IBannerAd CreateBanner(string unitId, AdSize size, BannerPosition position) => new PrimaryBannerAd(this, unitId, size, position);

    public AdSize FullWidthBannerSize(int width)
    {
        width = Math.Max(1, width);
        return new AdSize(width, Math.Clamp((int)MathF.Round(width * 0.11f), 50, 160));
    }

    public void RunOnMainThread(Action action) => mainThread.Post(action);

    /// <summary>Queues a load; <paramref name="finish"/> runs on the game's thread with the outcome.</summary>
    internal Func<bool> Request(string format, string unitId, Action<AdError> finish)
    {
        var load = new PendingLoad { format = format, unitId = unitId, requestedAt = Now, finish = finish };
        lock (gate)
        {
            requests[format]++;
            loads.Add(load);
            Volatile.Write(ref waiting, loads.Count);
        }
        return () => load.cancelled = true;
    }

    public void FrameStep(float dt)
    {
        // Most frames have nothing to answer: no start-up under way and no load waiting. Both only change
        // under the lock, which is taken once there is something to look at.
        if (Volatile.Read(ref initState) != 1 && Volatile.Read(ref waiting) == 0) return;
        List<Action> initDone = null;
        List<PendingLoad> due = null;
        lock (gate)
        {
            if (initState == 1 && Now >= initStartedAt + Settings.startLatency - 1e-9)
            {
                initState = 2;
                initDoneAt = Now;
                initDone = new List<Action>(initWaiters);
                initWaiters.Clear();
            }
            // Nothing is answered before the network has started (it waits for the consent step).
            if (initState == 2)
            {
                for (int i = 0; i < loads.Count; i++)
                {
                    var l = loads[i];
                    if (!l.cancelled && Now < Math.Max(l.requestedAt, initDoneAt) + Settings.primaryLatency - 1e-9) continue;
                    (due ??= new()).Add(l);
                    loads.RemoveAt(i--);
                }
                Volatile.Write(ref waiting, loads.Count);
            }
        }
        if (initDone != null) foreach (var cb in initDone) OnSdkThread(cb);
        if (due == null) return;
        foreach (var l in due)
        {
            if (l.cancelled) continue;
            try { l.finish(Outcome(l.format, l.unitId)); }
            catch (Exception e) { scene.Log.Exception(e, "ad load"); }
        }
    }

    AdError Outcome(string format, string unitId)
    {
        if (!PrimaryAdUnits.IsValid(unitId, format)) return new AdError(AdError.InvalidRequest, $"'{unitId}' is not a {format} unit");
        if (Settings.networksOff) return new AdError(AdError.NoFill, "no fill (ads are switched off)");
        if (!scene.Platform.IsNetworkReachable) return new AdError(AdError.NetworkError, "no connection");
        return random.NextDouble() < Settings.primaryFillRate ? null : new AdError(AdError.NoFill, "no fill");
    }

    /// <summary>Runs a callback of the network on a background thread and waits for it.</summary>
    internal void OnSdkThread(Action callback)
    {
        if (callback == null) return;
        Exception failure = null;
        var thread = new Thread(() =>
        {
            try { callback(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "sample-ads-primary" };
        thread.Start();
        Volatile.Write(ref lastCallbackThread, thread.ManagedThreadId);
        if (!thread.Join(CallbackWait)) scene.Log.Warning("an ad network callback is still running after 5 s");
        else if (failure != null) scene.Log.Exception(failure, "ad network callback");
    }

    internal Scene Scene => scene;
    internal bool OnMainThread => mainThread.IsMainThread;
}

/// <summary>What the primary interstitial and rewarded ads share: shown once, reported on the network's thread.</summary>
public abstract class PrimaryFullScreenAd : IFullScreenAd
{
    protected readonly PrimaryAdNetwork network;
    public readonly string unitId;
    protected enum State { Loaded, Showing, Used, Destroyed }
    protected State state = State.Loaded;
    public SampleAdOverlay overlay { get; protected set; }

    protected PrimaryFullScreenAd(PrimaryAdNetwork network, string unitId)
    {
        this.network = network;
        this.unitId = unitId;
    }

    public event Action Opened;
    public event Action Closed;
    public event Action<AdError> FailedToShow;
    public event Action Clicked;

    public bool CanShow() => state == State.Loaded;

    public void Destroy()
    {
        if (state == State.Loaded) state = State.Destroyed;
    }

    protected bool BeginShow(Action again)
    {
        if (!network.OnMainThread)
        {
            network.RunOnMainThread(again);
            return false;
        }
        if (state == State.Loaded) return true;
        network.OnSdkThread(() => FailedToShow?.Invoke(new AdError(AdError.AlreadyUsed, "this ad was shown or destroyed already")));
        return false;
    }

    protected void Opening(SampleAdOverlay shown)
    {
        state = State.Showing;
        overlay = shown;
        shown.onClicked = () => network.OnSdkThread(() => Clicked?.Invoke());
        shown.onClosed += _ =>
        {
            state = State.Used;
            network.OnSdkThread(() => Closed?.Invoke());
        };
        network.OnSdkThread(() => Opened?.Invoke());
    }
}

public sealed class PrimaryInterstitialAd : PrimaryFullScreenAd, IInterstitialAd
{
    public PrimaryInterstitialAd(PrimaryAdNetwork network, string unitId) : base(network, unitId) { }

    public void Show()
    {
        if (!BeginShow(Show)) return;
        Opening(SampleAdOverlay.Open(network.Scene, SampleAdOverlay.Kind.Interstitial, PrimaryAdNetwork.NetworkName, network.Settings));
    }
}

public sealed class PrimaryRewardedAd : PrimaryFullScreenAd, IRewardedAd
{
    public static readonly AdReward Reward = new("reward", 1);

    public PrimaryRewardedAd(PrimaryAdNetwork network, string unitId) : base(network, unitId) { }

    public void Show(Action<AdReward> onEarned)
    {
        if (!BeginShow(() => Show(onEarned))) return;
        var shown = SampleAdOverlay.Open(network.Scene, SampleAdOverlay.Kind.Rewarded, PrimaryAdNetwork.NetworkName, network.Settings);
        shown.onRewardEarned = () => network.OnSdkThread(() => onEarned?.Invoke(Reward));
        Opening(shown);
    }
}

/// <summary>A banner of the primary network: a strip that appears once loaded, until destroyed.</summary>
public sealed class PrimaryBannerAd : IBannerAd
{
    readonly PrimaryAdNetwork network;
    public readonly string unitId;
    public readonly AdSize size;
    public readonly BannerPosition position;
    SampleBannerView view;
    Func<bool> cancelLoad;
    bool hidden, destroyed;

    public PrimaryBannerAd(PrimaryAdNetwork network, string unitId, AdSize size, BannerPosition position)
    {
        this.network = network;
        this.unitId = unitId;
        this.size = size;
        this.position = position;
    }

    public event Action Loaded;
    public event Action<AdError> FailedToLoad;
    public event Action Opened;
    public event Action Closed;

    public bool IsVisible => view != null && !view.IsDestroyed && view.gameObject.activeSelf;
    public bool IsDestroyed => destroyed;
    public SampleBannerView View => view;

    public void Load()
    {
        if (destroyed) return;
        cancelLoad?.Invoke();
        cancelLoad = network.Request("banner", unitId, error =>
        {
            cancelLoad = null;
            if (destroyed) return;
            if (error != null)
            {
                network.OnSdkThread(() => FailedToLoad?.Invoke(error));
                return;
            }
            if (view == null)
            {
                view = SampleBannerView.Create(network.Scene, "SampleBanner", PrimaryAdNetwork.NetworkName, size.Height, position == BannerPosition.Top);
                // Tapping the banner opens its page and comes straight back.
                view.onOpened = () =>
                {
                    network.OnSdkThread(() => Opened?.Invoke());
                    network.OnSdkThread(() => Closed?.Invoke());
                };
            }
            view.SetVisible(!hidden);
            network.OnSdkThread(() => Loaded?.Invoke());
        });
    }

    public void Show()
    {
        hidden = false;
        if (view != null && !destroyed) view.SetVisible(true);
    }

    public void Hide()
    {
        hidden = true;
        if (view != null && !destroyed) view.SetVisible(false);
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        cancelLoad?.Invoke();
        cancelLoad = null;
        if (view != null && !view.IsDestroyed) GameObject.Destroy(view.gameObject);
        view = null;
    }
}
