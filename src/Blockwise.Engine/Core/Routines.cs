/*
 * Runs iterators as routines owned by a Behaviour, resuming each when the thing it last yielded is
 * satisfied. Start steps a new routine at once; Step then records what it waits for, and the three
 * phase methods resume the routines whose wait belongs to their part of the frame. Ended routines
 * are only marked done and stay listed until a phase finishes its pass, so routines can start and
 * stop one another while the list is being walked.
 */
using System.Collections;

namespace Blockwise.Engine;

/// <summary>Resume after this many seconds of game time (scaled).</summary>
public sealed class WaitForSeconds { public readonly float seconds; public WaitForSeconds(float seconds) => this.seconds = seconds; }
/// <summary>Resume after this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime { public readonly float seconds; public WaitForSecondsRealtime(float seconds) => this.seconds = seconds; }
/// <summary>Resume at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame { }
/// <summary>Resume right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate { }
/// <summary>Resume on the first frame the condition holds.</summary>
public sealed class WaitUntil { public readonly Func<bool> condition; public WaitUntil(Func<bool> condition) => this.condition = condition; }
/// <summary>Resume on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile { public readonly Func<bool> condition; public WaitWhile(Func<bool> condition) => this.condition = condition; }

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator root;
    /// <summary>
    /// The innermost nested iterator is on top; the one below continues when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal object wait;
    /// <summary>
    /// Earliest frame in which the frame and end-of-frame phases may resume the routine.
    /// </summary>
    internal int readyFrame;
    internal double resumeAt;
    /// <summary>
    /// Set only by Stop, while IsDone is also set when a routine runs to its end.
    /// </summary>
    internal bool stopped;
    public bool IsDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator root) { this.owner = owner; this.root = root; stack.Push(root); }
}

/// <summary>Steps every routine of a scene at its phase of the frame.</summary>
public sealed class RoutineScheduler
{
    readonly Scene scene;
    readonly List<Coroutine> running = new();
    bool needsCompaction;

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => running.Count(r => !r.IsDone);

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Listed before its first step, so code inside that step can already stop it through its
        // owner.
        running.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co == null || co.IsDone) return;
        // Only marks the routine: removing it here would break the loops that call this while
        // walking the list.
        co.stopped = co.IsDone = true;
        needsCompaction = true;
    }

    internal void Stop(Behaviour owner, IEnumerator routine)
    {
        // Matches the very iterator instance given to Start; iterators nested inside a routine are
        // not matched.
        foreach (var co in running)
            if (co.owner == owner && co.root == routine) Stop(co);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in running)
            if (co.owner == owner) Stop(co);
    }

    internal int CountFor(Behaviour owner)
    {
        int n = 0;
        foreach (var co in running) if (co.owner == owner && !co.IsDone) n++;
        return n;
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    void Step(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                scene.Log.Exception(e, $"routine of {co.owner}");
                // An exception ends the whole routine, including the outer iterators on its stack,
                // but leaves other routines running.
                Stop(co);
                return;
            }
            // The code just run may have stopped this very routine; whatever it yielded is then
            // ignored.
            if (co.stopped) return;
            if (!moved)
            {
                // The outer iterator continues in this same step, so finishing a nested one costs
                // no extra frame.
                co.stack.Pop();
                if (co.stack.Count == 0) { co.IsDone = true; needsCompaction = true; return; }
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested) { co.stack.Push(nested); continue; }
            co.wait = current;
            // By default a routine waits at least one frame: a null yielded in frame 10 resumes in
            // frame 11, and even a wait of zero seconds does not resume sooner.
            co.readyFrame = scene.time.frameCount + 1;
            switch (current)
            {
                case WaitForSeconds w: co.resumeAt = scene.time.timeAsDouble + w.seconds; break;
                case WaitForSecondsRealtime w: co.resumeAt = scene.time.unscaledTimeAsDouble + w.seconds; break;
                // The current frame counts here, so the end-of-frame phase still to come can
                // resume it.
                case WaitForEndOfFrame: co.readyFrame = scene.time.frameCount; break;
            }
            return;
        }
    }

    bool ReadyInFramePhase(Coroutine co)
    {
        // Checked first, so a WaitUntil or WaitWhile condition is not called in the frame that
        // yielded it.
        if (scene.time.frameCount < co.readyFrame) return false;
        // The 1e-9 absorbs rounding in the summed clocks, which could otherwise cost a frame. A
        // stopped routine also counts as done, so one waiting for it goes on. End-of-frame and
        // fixed waits are left to their own phases.
        return co.wait switch
        {
            null => true,
            WaitForSeconds => scene.time.timeAsDouble >= co.resumeAt - 1e-9,
            WaitForSecondsRealtime => scene.time.unscaledTimeAsDouble >= co.resumeAt - 1e-9,
            WaitUntil u => u.condition(),
            WaitWhile w => !w.condition(),
            Coroutine other => other.IsDone,
            WaitForEndOfFrame or WaitForFixedUpdate => false,
            _ => true, // any other value waits one frame
        };
    }

    internal void FramePhase() => RunPhase(ReadyInFramePhase);

    internal void EndOfFramePhase() => RunPhase(co => co.wait is WaitForEndOfFrame && scene.time.frameCount >= co.readyFrame);

    /// <summary>
    /// There is no frame check, so a routine can resume in the frame it yielded in, and again at a
    /// later fixed step of that frame.
    /// </summary>
    internal void FixedPhase() => RunPhase(co => co.wait is WaitForFixedUpdate);

    void RunPhase(Func<Coroutine, bool> ready)
    {
        // The count is taken up front: routines started during this pass have already had their
        // first step and wait for a later pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            bool go;
            // A condition is caller code and may throw; that stops its own routine and the pass
            // goes on.
            try { go = ready(co); }
            catch (Exception e) { scene.Log.Exception(e, $"routine condition of {co.owner}"); Stop(co); continue; }
            if (go) Step(co);
        }
        // Removal waits until the loop is over, because it shifts the indexes the loop uses.
        if (needsCompaction)
        {
            running.RemoveAll(c => c.IsDone);
            needsCompaction = false;
        }
    }
}
