namespace Blockwise.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline and played as one tween. Parts take their start values when
/// the timeline reaches them; a frame that jumps over several parts plays them in time order, so callbacks
/// and completions run in the order they are placed. A part's delay and loops are read when it is placed
/// (endless loops play once), and the layout is fixed once the sequence starts.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public Tween tween;        // null for a callback
        public Action callback;
        public double start, length;
        public double shown;       // local time last shown (tweens)
        public bool fired;         // callbacks, per forward pass
        public int order;
    }

    readonly List<Item> items = new();
    readonly List<double> boundaries = new();
    double end, lastStart, position;
    long currentLoop;
    bool laidOut;

    internal Sequence(TweenRunner runner) : base(runner, 0f, Ease.Linear) { }

    public Sequence(Scene scene = null) : this(Runner(scene)) { }

    /// <summary>Places a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(tween, end);

    /// <summary>Places a tween at the start of the last placed tween, to play alongside it.</summary>
    public Sequence Join(Tween tween) => Place(tween, lastStart);

    /// <summary>Places a tween at a time on the timeline (seconds from its start).</summary>
    public Sequence Insert(float at, Tween tween) => Place(tween, CheckTime(at));

    public Sequence AppendInterval(float interval)
    {
        CheckOpen();
        end += CheckTime(interval);
        duration = (float)end;
        return this;
    }

    /// <summary>Shifts everything placed so far later by <paramref name="interval"/>.</summary>
    public Sequence PrependInterval(float interval)
    {
        CheckOpen();
        double d = CheckTime(interval);
        foreach (var it in items) it.start += d;
        lastStart += d;
        end += d;
        duration = (float)end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)end, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        CheckOpen();
        if (callback == null) throw new ArgumentNullException(nameof(callback));
        items.Add(new Item { callback = callback, start = CheckTime(at), order = items.Count });
        end = Math.Max(end, at);
        duration = (float)end;
        return this;
    }

    Sequence Place(Tween tween, double at)
    {
        CheckOpen();
        if (tween == null) throw new ArgumentNullException(nameof(tween));
        if (tween == this || tween.parent != null || tween.dead || tween.started || tween.elapsed > 0)
            throw new InvalidOperationException("only a new tween that is in no other sequence can be placed in a sequence");
        if (tween.runner != runner) throw new InvalidOperationException("the tween belongs to another scene");
        tween.MakeFinite();
        tween.parent = this;
        runner.MarkDead(); // the runner drops it from its own list
        var item = new Item { tween = tween, start = at, length = tween.FullDuration, order = items.Count };
        items.Add(item);
        lastStart = at;
        end = Math.Max(end, at + item.length);
        duration = (float)end;
        return this;
    }

    void CheckOpen()
    {
        if (laidOut || started || dead) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    static double CheckTime(float t)
    {
        if (float.IsNaN(t) || t < 0) throw new ArgumentOutOfRangeException(nameof(t), t, "times on a sequence must be zero or more");
        return t;
    }

    void LayOut()
    {
        laidOut = true;
        items.Sort((a, b) => a.start != b.start ? a.start.CompareTo(b.start) : a.order.CompareTo(b.order));
    }

    internal override void Goto(double time, bool events)
    {
        if (!laidOut) LayOut();
        if (time < delay)
        {
            ShowStart();
            return;
        }
        if (!started)
        {
            started = true;
            if (events) Fire(onStart);
            if (Root.dead) return;
        }
        var (loop, pos, finished) = Locate(time - delay);
        if (loop < currentLoop) currentLoop = loop; // wound back by an outer sequence
        while (currentLoop < loop)
        {
            MoveTimeline(TimelineAt(currentLoop, duration), events);
            if (Root.dead) return;
            currentLoop++;
            if (loopType == LoopType.Restart) Rewind();
            else if (!Backward(currentLoop)) ResetPass();
        }
        MoveTimeline(TimelineAt(loop, pos), events && !Backward(loop));
        if (Root.dead) return;
        Fire(onUpdate);
        if (finished && !completed)
        {
            completed = true;
            if (events) Fire(onComplete);
        }
    }

    double TimelineAt(long loop, double pos)
    {
        if (customEase == null && ease == Ease.Linear) return Backward(loop) ? end - pos : pos; // exact times for callbacks
        return Evaluate(Progress(loop, pos)) * end;
    }

    /// <summary>Moves the timeline to <paramref name="to"/>, stopping at every part's start and end on the way.</summary>
    void MoveTimeline(double to, bool events)
    {
        bool forward = to >= position;
        boundaries.Clear();
        double lo = Math.Min(position, to), hi = Math.Max(position, to);
        foreach (var it in items)
        {
            AddBoundary(it.start, lo, hi);
            if (it.tween != null) AddBoundary(it.start + it.length, lo, hi);
        }
        boundaries.Sort();
        if (!forward) boundaries.Reverse();
        foreach (var b in boundaries)
        {
            ShowAt(b, forward, events);
            if (Root.dead) return;
        }
        ShowAt(to, forward, events);
        position = to;
    }

    void AddBoundary(double b, double lo, double hi)
    {
        if (b > lo && b < hi && !boundaries.Contains(b)) boundaries.Add(b);
    }

    void ShowAt(double t, bool forward, bool events)
    {
        int n = items.Count;
        for (int k = 0; k < n; k++)
        {
            var it = items[forward ? k : n - 1 - k];
            if (it.tween == null)
            {
                if (forward && !it.fired && t >= it.start)
                {
                    it.fired = true;
                    if (events) Fire(it.callback);
                }
            }
            else
            {
                double local = t - it.start;
                if (it.tween.TargetDestroyed) continue;
                if (local < 0 || (local == 0 && !forward))
                {
                    // Winding back past its start shows the start values once; ahead of it, nothing happens.
                    if (!forward && it.shown > 0) it.tween.ShowStart();
                    it.shown = 0;
                }
                else if (!(local >= it.length && it.shown >= it.length && it.tween.started)) // not already at its end
                {
                    local = Math.Min(local, it.length);
                    it.tween.Goto(local, events && forward);
                    it.shown = local;
                }
            }
            if (Root.dead) return;
        }
    }

    /// <summary>Back to the start for the next loop: parts show their start values, latest first.</summary>
    void Rewind()
    {
        for (int k = items.Count - 1; k >= 0; k--)
        {
            var it = items[k];
            if (it.tween != null && !it.tween.TargetDestroyed) it.tween.ShowStart();
            it.shown = 0;
        }
        position = 0;
        ResetPass();
    }

    internal override void ShowStart()
    {
        if (started) MoveTimeline(0, false);
    }

    void ResetPass()
    {
        foreach (var it in items)
        {
            it.fired = false;
            it.tween?.ResetLoop();
        }
    }

    internal override void ResetLoop()
    {
        base.ResetLoop();
        currentLoop = 0;
        ResetPass();
    }
}
