/*
 * Gives the platform namespace its own Task type over Voltwarden.Task, whose constructors create
 * the hosted sequence and start it if asked. The DeferredCall overloads are redeclared so that
 * they return this type, and all end in the four-argument one.
 */
using System;
using System.Collections;

namespace Kelvaro.Vintari.Task;

/// <summary>The platform layer's name for the game's task scheduler; same members, same hosts.</summary>
public class Task : Voltwarden.Task
{
    public Task(IEnumerator? c, FinishedHandler? onFinish, bool ignoreSceneChange, bool autoStart) : base(c, onFinish, ignoreSceneChange, autoStart) { }

    public Task(IEnumerator? c, Action? onFinish, bool ignoreSceneChange, bool autoStart) : base(c, onFinish, ignoreSceneChange, autoStart) { }

    public Task(IEnumerator? c, bool ignoreSceneChange, bool autoStart) : base(c, ignoreSceneChange, autoStart) { }

    public Task(IEnumerator? c, bool ignoreSceneChange) : base(c, ignoreSceneChange) { }

    public Task(IEnumerator? c, FinishedHandler? onFinish) : base(c, onFinish) { }

    public Task(IEnumerator? c, Action? onFinish) : base(c, onFinish) { }

    public Task(IEnumerator? c) : base(c) { }

    public static new Task DeferredCall(float delay, Action action) => DeferredCall(delay, false, false, action);

    public static new Task DeferredCall(float delay, bool realTime, Action action) => DeferredCall(delay, realTime, false, action);

    /// <summary>
    /// The cast picks the FinishedHandler constructor, as a bare null would also match the Action
    /// one. The task is scene-bound and starts at once; realTime is tested first, so fixedTime then
    /// has no effect.
    /// </summary>
    public static new Task DeferredCall(float delay, bool realTime, bool fixedTime, Action action)
        => new(deferCall(delay, realTime, fixedTime, action), (FinishedHandler?)null, false, true);
}

public static class SequenceUtilities
{
    /// <summary>
    /// A time of zero or less ends without waiting a frame.
    /// </summary>
    public static IEnumerator WaitForRealSeconds(float time) => Voltwarden.SequenceUtilities.WaitForRealSeconds(time);
}
