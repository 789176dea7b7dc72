/// <summary>
/// The sample secondary ad network (a scene service). It starts with a game identifier, loads units by
/// placement name after <see cref="AdSettings.secondaryLatency"/> seconds of unscaled time, fills at
/// <see cref="AdSettings.secondaryFillRate"/> and shows the same sample overlays as the primary network.
/// Its listeners are called on the game's thread.
/// </summary>
public sealed class SecondaryAdNetwork : ISecondaryAds, ISceneAware, ISceneSystem
{
    public const string NetworkName = "Sample network B";

    /// <summary>The placements the network knows, with their format.</summary>
    public readonly Dictionary<string, string> placements = new()
    {
        ["Interstitial_Android"] = "interstitial",
        ["Interstitial_iOS"] = "interstitial",
        ["Rewarded_Android"] = "rewarded",
        ["Rewarded_iOS"] = "rewarded",
        ["Banner_Android"] = "banner",
        ["Banner_iOS"] = "banner",
    };

    Scene scene;
    Random random;
    /// <summary>
    /// A start that fails goes back to 0, so the network can be asked to start again.
    /// </summary>
    int startState; // 0 not started, 1 starting, 2 started
    double startedAt;
    readonly List<ISecondaryStartListener> startListeners = new();
    /// <summary>
    /// Units filled and not yet shown. It is a set, so loading a unit twice before showing it still
    /// allows one show.
    /// </summary>
    readonly HashSet<string> loaded = new();
    /// <summary>
    /// Requests waiting for their due time, in unscaled seconds; `finish` gets null when the unit
    /// filled.
    /// </summary>
    readonly List<(double due, string unitId, Action<SecondaryLoadError?> finish)> loads = new();
    SampleAdOverlay showing;
    SecondaryBannerSlot banner;

    public AdSettings Settings { get; set; } = AdSettings.Off;
    public string GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsStarted => startState == 2;
    public ISecondaryBannerSlot Banner => banner;
    /// <summary>Load requests so far, by placement.</summary>
    public readonly Dictionary<string, int> loadRequests = new();
    public int LoadRequestsTotal => loadRequests.Values.Sum();

    public void Attach(Scene s)
    {
        scene = s;
        // One draw from the scene's generator seeds a private one, so later fill rolls do not
        // advance the scene's sequence.
        random = new Random(s.Random.Next());
        banner = new SecondaryBannerSlot(this);
    }

    double Now => scene.time.unscaledTimeAsDouble;
    internal Scene Scene => scene;

    public bool IsLoaded(string unitId) => loaded.Contains(unitId);

    /// <summary>
    /// Answers at once when already started or when the identifier is empty; otherwise the listener
    /// waits for `FrameStep`. A call made while a start is running only joins the queue: the first
    /// call's identifier and test mode stay.
    /// </summary>
    public void Start(string gameId, bool testMode, ISecondaryStartListener listener)
    {
        if (startState == 2) { listener?.OnStartComplete(); return; }
        if (string.IsNullOrEmpty(gameId)) { listener?.OnStartFailed("no game identifier"); return; }
        if (listener != null) startListeners.Add(listener);
        if (startState == 1) return;
        GameId = gameId;
        TestMode = testMode;
        startState = 1;
        startedAt = Now;
    }

    public void Load(string unitId, ISecondaryLoadListener listener)
    {
        // A dictionary refuses a null key, so a null unit is counted under the empty one. Banner
        // loads go straight to `Request` and are not counted here.
        loadRequests[unitId ?? ""] = loadRequests.GetValueOrDefault(unitId ?? "") + 1;
        Request(unitId, error =>
        {
            if (error == null) listener?.OnUnitLoaded(unitId);
            else listener?.OnUnitFailedToLoad(unitId, error.Value, Describe(error.Value));
        });
    }

    internal void Request(string unitId, Action<SecondaryLoadError?> finish)
    {
        // This refusal reaches the caller before `Request` returns; every other outcome comes
        // later, from `FrameStep`.
        if (!IsStarted) { finish(SecondaryLoadError.NOT_STARTED); return; }
        // The due time is fixed now, the outcome only when it is reached: with a latency of 0.5, a
        // request at 10.0 is decided in the first step at or after 10.5.
        loads.Add((Now + Settings.secondaryLatency, unitId, finish));
    }

    public void Show(string unitId, ISecondaryShowListener listener)
    {
        if (!IsStarted) { listener?.OnShowFailed(unitId, SecondaryShowError.NOT_STARTED, "the network has not started"); return; }
        if (showing != null) { listener?.OnShowFailed(unitId, SecondaryShowError.ALREADY_SHOWING, "another ad is on screen"); return; }
        if (unitId == null || !placements.TryGetValue(unitId, out var format) || format == "banner")
        {
            listener?.OnShowFailed(unitId, SecondaryShowError.INVALID_PLACEMENT, $"no full-screen placement '{unitId}'");
            return;
        }
        // Removing the unit spends it, so each show needs a new load. This check comes last, so a
        // show refused for another reason leaves the unit loaded.
        if (!loaded.Remove(unitId)) { listener?.OnShowFailed(unitId, SecondaryShowError.NOT_READY, $"'{unitId}' is not loaded"); return; }
        bool rewarded = format == "rewarded";
        var overlay = SampleAdOverlay.Open(scene, rewarded ? SampleAdOverlay.Kind.Rewarded : SampleAdOverlay.Kind.Interstitial,
            NetworkName + (TestMode ? " \u00b7 test mode" : ""), Settings);
        showing = overlay;
        overlay.onClicked = () => listener?.OnShowClicked(unitId);
        overlay.onClosed = watched =>
        {
            // Cleared before the listener is told, so that it can show another loaded unit from
            // inside its callback.
            showing = null;
            // An interstitial counts as completed however it was closed; a rewarded ad closed
            // before its countdown ended is skipped.
            listener?.OnShowCompleted(unitId, !rewarded || watched ? SecondaryShowCompletion.COMPLETED : SecondaryShowCompletion.SKIPPED);
        };
        listener?.OnShowStarted(unitId);
    }

    public void FrameStep(float dt)
    {
        if (startState == 1 && Now >= startedAt + Settings.startLatency - 1e-9)
        {
            // The connection is checked when the latency has passed, not when `Start` was called.
            bool ok = scene.Platform.IsNetworkReachable;
            startState = ok ? 2 : 0;
            // The queue is copied and emptied first, because a listener told of a failure may call
            // `Start` again and join the next attempt.
            var listeners = startListeners.ToArray();
            startListeners.Clear();
            foreach (var l in listeners)
            {
                try { if (ok) l.OnStartComplete(); else l.OnStartFailed("no connection"); }
                catch (Exception e) { scene.Log.Exception(e, "secondary ad network"); }
            }
        }
        if (loads.Count == 0) return;
        // Due loads are copied out and removed before any callback runs, since a callback may
        // request another load and change the list. Such a load waits for a later step, even with
        // zero latency.
        var due = loads.Where(l => Now >= l.due - 1e-9).ToList();
        if (due.Count == 0) return;
        loads.RemoveAll(l => Now >= l.due - 1e-9);
        foreach (var (_, unitId, finish) in due)
        {
            var error = Outcome(unitId);
            // Marked as loaded before the callback, so the callback may show the unit straight
            // away.
            if (error == null) loaded.Add(unitId);
            // A callback that throws is logged, and the remaining due loads still finish.
            try { finish(error); }
            catch (Exception e) { scene.Log.Exception(e, "secondary ad network"); }
        }
    }

    SecondaryLoadError? Outcome(string unitId)
    {
        if (unitId == null || !placements.ContainsKey(unitId)) return SecondaryLoadError.INVALID_PLACEMENT;
        if (Settings.networksOff) return SecondaryLoadError.NO_FILL;
        if (!scene.Platform.IsNetworkReachable) return SecondaryLoadError.NETWORK_ERROR;
        // The roll is at least 0 and below 1, so a rate of 0 never fills and a rate of 1 always
        // does.
        return random.NextDouble() < Settings.secondaryFillRate ? null : SecondaryLoadError.NO_FILL;
    }

    static string Describe(SecondaryLoadError error) => error switch
    {
        SecondaryLoadError.NO_FILL => "no ad to show right now",
        SecondaryLoadError.INVALID_PLACEMENT => "unknown placement",
        SecondaryLoadError.NETWORK_ERROR => "no connection",
        SecondaryLoadError.NOT_STARTED => "the network has not started",
        _ => "load failed",
    };
}

/// <summary>The secondary network's banner: one strip, loaded and shown on request.</summary>
public sealed class SecondaryBannerSlot : ISecondaryBannerSlot
{
    readonly SecondaryAdNetwork network;
    SampleBannerView view;
    string loadedUnit;
    /// <summary>
    /// Belongs to the latest `Show` and is called at most once, by the next `Hide`.
    /// </summary>
    Action hiddenCallback;

    public SecondaryBannerSlot(SecondaryAdNetwork network) => this.network = network;

    public SecondaryBannerPosition Position { get; private set; } = SecondaryBannerPosition.BOTTOM_CENTER;
    public bool IsLoaded => loadedUnit != null;
    public bool IsVisible => view != null && !view.IsDestroyed && view.gameObject.activeSelf;

    public void SetPosition(SecondaryBannerPosition position) => Position = position;

    public void Load(string unitId, Action loaded, Action<string> error)
    {
        if (unitId == null || !network.placements.TryGetValue(unitId, out var format) || format != "banner")
        {
            error?.Invoke($"no banner placement '{unitId}'");
            return;
        }
        network.Request(unitId, e =>
        {
            if (e != null) { error?.Invoke(e.Value.ToString()); return; }
            loadedUnit = unitId;
            loaded?.Invoke();
        });
    }

    public void Show(string unitId, Action clicked, Action shown, Action hidden)
    {
        // Showing a unit that is not the loaded one does nothing and calls none of the callbacks.
        if (loadedUnit == null || loadedUnit != unitId) return;
        if (view == null || view.IsDestroyed)
        {
            // 11% of the portrait width, kept within 50 to 160 pixels: a width of 1080 gives 119,
            // and 320 gives 50 instead of 35.
            int height = Math.Clamp((int)MathF.Round(ScreenShape.PortraitWidth(network.Scene.display) * 0.11f), 50, 160);
            // `Position` is read only when a strip is created; a strip that was merely hidden
            // comes back where it was.
            view = SampleBannerView.Create(network.Scene, "SampleBannerB", SecondaryAdNetwork.NetworkName, height, Position == SecondaryBannerPosition.TOP_CENTER);
        }
        view.onOpened = clicked;
        hiddenCallback = hidden;
        view.SetVisible(true);
        shown?.Invoke();
    }

    /// <summary>
    /// Without `destroy` the strip and its loaded unit are kept, so `Show` works again without a
    /// load; with it, both are dropped and a new `Load` must come first.
    /// </summary>
    public void Hide(bool destroy)
    {
        if (view != null && !view.IsDestroyed)
        {
            if (destroy) GameObject.Destroy(view.gameObject);
            else view.SetVisible(false);
        }
        if (destroy) { view = null; loadedUnit = null; }
        var h = hiddenCallback;
        // Cleared before the call, so a callback that shows the banner again keeps the hidden
        // callback it has just set.
        hiddenCallback = null;
        h?.Invoke();
    }
}
