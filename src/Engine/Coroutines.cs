using System;
using System.Collections;
using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>Suspend a timed sequence for a number of game seconds.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Suspend a timed sequence for a number of unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Suspend a timed sequence until after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait that a sequence polls once per frame (in the resumption phase) until it is over.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
    public override bool keepWaiting => predicate();
}

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly IEnumerator routine;
    internal readonly Behaviour owner;
    internal WaitKind wait;
    internal double resumeAt;
    internal int yieldFrame;
    internal int yieldFixedStep;
    internal Coroutine? child;
    internal Coroutine? parent;
    internal CustomYieldInstruction? custom;
    internal bool finished;
    // Inside MoveNext: a stop from within waits for it to return before disposing.
    internal bool stepping;
    internal bool disposeWhenStepped;

    internal Coroutine(Behaviour owner, IEnumerator routine) { this.owner = owner; this.routine = routine; }

    public bool IsFinished => finished;
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, FixedStep, Child, Custom }

/// <summary>
/// Runs timed sequences. Frame rule: <see cref="Start"/> advances a new sequence at once up to its
/// first yield. A sequence that yields null in frame N is resumed in the resumption phase of frame
/// N+1 (after every Update); one that waits for d game seconds from game time t is resumed in the
/// first resumption phase whose frame time is at least t + d; a fixed-step wait is resumed right
/// after the next fixed step; a sequence that waits on another resumes in the same pass in which
/// that one ends. A deferred call of 1 s that counts frame deltas (0.25 s each) from frame N
/// therefore fires in frame N+5: its wrapper waits out frame N, then adds the deltas of frames
/// N+1..N+4 and sees the sum reached in frame N+5.
/// Early end: a sequence stopped (one by one, all of a component's, by deactivating or destroying
/// its object) is disposed, so its <c>finally</c> and <c>using</c> cleanup runs, the sequence it
/// waits on first (child before parent); an exception in that cleanup is logged. A sequence that
/// waits on a stopped one resumes, as it would had that one ended, but in a resumption pass
/// rather than inside the stop.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly GameEngine engine;
    private readonly List<Coroutine?> active = new();
    private int liveCount;
    private int fixedSteps;

    internal CoroutineRunner(GameEngine engine) { this.engine = engine; }

    public int Count => liveCount;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        var c = new Coroutine(owner, routine);
        if (owner.owner == null || !owner.owner.activeInHierarchy)
        {
            engine.Log.Warning($"Sequence not started: '{owner.transform.Path}' is inactive");
            c.finished = true;
            return c;
        }
        owner.coroutines.Add(c);
        active.Add(c);
        liveCount++;
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.finished) return;
        var child = c.child;
        c.child = null;
        if (child != null && ReferenceEquals(child.parent, c))
        {
            child.parent = null;
            Stop(child);
        }
        var p = c.parent;
        Finish(c, resumeParent: false);
        if (p != null && !p.finished && ReferenceEquals(p.child, c))
        {
            // Resumed by the pass, not from here: a stop may come from deep inside destruction.
            p.child = null;
            p.wait = WaitKind.NextFrame;
            p.yieldFrame = engine.Time.frameCount - 1;
        }
        if (c.stepping) c.disposeWhenStepped = true;
        else Dispose(c);
    }

    private void Dispose(Coroutine c)
    {
        if (c.routine is not IDisposable d) return;
        try { d.Dispose(); }
        catch (Exception e) { engine.Log.Exception(e, $"Cleanup of a sequence on '{SafePath(c.owner)}' ({c.owner.GetType().Name}) failed"); }
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.coroutines.Count == 0) return;
        foreach (var c in owner.coroutines.ToArray()) Stop(c);
    }

    private void Finish(Coroutine c, bool resumeParent)
    {
        if (c.finished) return;
        c.finished = true;
        liveCount--;
        c.owner.coroutines.Remove(c);
        var p = c.parent;
        c.parent = null;
        if (resumeParent && p != null && !p.finished && ReferenceEquals(p.child, c))
        {
            p.child = null;
            Advance(p);
        }
    }

    /// <summary>Move the sequence on to its next wait (or its end).</summary>
    private void Advance(Coroutine c)
    {
        while (true)
        {
            if (c.finished) return;
            bool more;
            c.stepping = true;
            try
            {
                more = c.routine.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.Exception(e, $"Sequence on '{SafePath(c.owner)}' ({c.owner.GetType().Name}) failed");
                more = false;
            }
            finally { c.stepping = false; }
            if (c.finished)
            {
                // Stopped from inside.
                if (c.disposeWhenStepped) Dispose(c);
                return;
            }
            if (!more) { Finish(c, resumeParent: true); return; }
            if (SetWait(c, c.routine.Current)) return;
        }
    }

    private static string SafePath(Behaviour b) => b.owner?.transform?.Path ?? "?";

    /// <summary>Record what the sequence waits for; false when it can go on at once.</summary>
    private bool SetWait(Coroutine c, object? y)
    {
        var time = engine.Time;
        c.custom = null;
        switch (y)
        {
            case null:
                c.wait = WaitKind.NextFrame; c.yieldFrame = time.frameCount; return true;
            case WaitForSeconds w:
                c.wait = WaitKind.GameSeconds; c.resumeAt = time.timeAsDouble + w.seconds; c.yieldFrame = time.frameCount; return true;
            case WaitForSecondsRealtime w:
                c.wait = WaitKind.RealSeconds; c.resumeAt = time.unscaledTimeAsDouble + w.seconds; c.yieldFrame = time.frameCount; return true;
            case WaitForFixedUpdate:
                c.wait = WaitKind.FixedStep; c.yieldFixedStep = fixedSteps; return true;
            case Coroutine other:
                if (other.finished) return false;
                c.wait = WaitKind.Child; c.child = other; other.parent = c; return true;
            case IEnumerator nested:
                {
                    var child = new Coroutine(c.owner, nested);
                    c.owner.coroutines.Add(child);
                    active.Add(child);
                    liveCount++;
                    c.wait = WaitKind.Child; c.child = child; child.parent = c;
                    Advance(child);
                    return true; // if the child ended at once it has already resumed us
                }
            case CustomYieldInstruction cy:
                if (!cy.keepWaiting) { c.wait = WaitKind.NextFrame; c.yieldFrame = time.frameCount; return true; }
                c.wait = WaitKind.Custom; c.custom = cy; c.yieldFrame = time.frameCount; return true;
            default:
                // Unknown yields wait one frame.
                c.wait = WaitKind.NextFrame; c.yieldFrame = time.frameCount; return true;
        }
    }

    /// <summary>The per-frame resumption phase.</summary>
    internal void ResumeFrame()
    {
        var time = engine.Time;
        int n = active.Count; // sequences started during this pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (c == null) continue;
            if (c.finished) { active[i] = null; continue; }
            if (!c.owner.owner.activeInHierarchy) continue;
            switch (c.wait)
            {
                case WaitKind.NextFrame:
                    if (c.yieldFrame < time.frameCount) Advance(c);
                    break;
                case WaitKind.GameSeconds:
                    if (time.timeAsDouble >= c.resumeAt - 1e-9) Advance(c);
                    break;
                case WaitKind.RealSeconds:
                    if (time.unscaledTimeAsDouble >= c.resumeAt - 1e-9) Advance(c);
                    break;
                case WaitKind.Custom:
                    if (c.yieldFrame < time.frameCount)
                    {
                        bool wait;
                        try { wait = c.custom!.keepWaiting; }
                        catch (Exception e) { engine.Log.Exception(e, "Sequence wait failed"); wait = false; }
                        if (!wait) Advance(c);
                    }
                    break;
            }
        }
        Compact();
    }

    /// <summary>After a fixed step: resume sequences that waited for it.</summary>
    internal void ResumeFixed()
    {
        fixedSteps++;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (c == null || c.finished || c.wait != WaitKind.FixedStep) continue;
            if (!c.owner.owner.activeInHierarchy) continue;
            if (c.yieldFixedStep < fixedSteps) Advance(c);
        }
    }

    private void Compact()
    {
        if (active.Count - liveCount < 64 && active.Count < 4 * Math.Max(liveCount, 16)) return;
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (c != null && !c.finished) active[w++] = c;
        }
        active.RemoveRange(w, active.Count - w);
    }
}
