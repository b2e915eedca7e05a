using System;
using System.Collections;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// A timed sequence that can be started, paused and stopped from outside and that reports its end.
/// It runs on a hidden host, not on the component that made it: scene-bound tasks die silently
/// with their scene (no <see cref="Finished"/>), persistent ones go on across scene changes.
/// </summary>
public class Task
{
    public delegate void FinishedHandler(bool manual);

    public event FinishedHandler? Finished;

    private readonly TaskManager.TaskState _task;

    public bool Running => _task.Running;

    public bool Paused => _task.Paused;

    public Task(IEnumerator? c, FinishedHandler? onFinish, bool ignoreSceneChange, bool autoStart)
    {
        if (onFinish != null) Finished += onFinish;
        _task = TaskManager.CreateTask(c, ignoreSceneChange);
        _task.Finished += TaskFinished;
        if (autoStart) _task.Start();
    }

    public Task(IEnumerator? c, Action? onFinish, bool ignoreSceneChange, bool autoStart)
        : this(c, Wrap(onFinish), ignoreSceneChange, autoStart) { }

    public Task(IEnumerator? c, bool ignoreSceneChange, bool autoStart)
        : this(c, (FinishedHandler?)null, ignoreSceneChange, autoStart) { }

    public Task(IEnumerator? c, bool ignoreSceneChange)
        : this(c, (FinishedHandler?)null, ignoreSceneChange, true) { }

    public Task(IEnumerator? c, FinishedHandler? onFinish)
        : this(c, onFinish, false, true) { }

    public Task(IEnumerator? c, Action? onFinish)
        : this(c, Wrap(onFinish), false, true) { }

    public Task(IEnumerator? c)
        : this(c, (FinishedHandler?)null, false, true) { }

    private static FinishedHandler? Wrap(Action? action) => action == null ? null : _ => action();

    /// <summary>Start once; a task built with autoStart is already started (a second start would run a second wrapper).</summary>
    public void Start() => _task.Start();

    public void Stop() => _task.Stop();

    public void Pause() => _task.Pause();

    public void Unpause() => _task.Unpause();

    private void TaskFinished(bool manual) => Finished?.Invoke(manual);

    /// <summary>Run action after delay seconds of game time, counted frame by frame; bound to the present scene.</summary>
    public static Task DeferredCall(float delay, Action action) => DeferredCall(delay, false, false, action);

    public static Task DeferredCall(float delay, bool realTime, Action action) => DeferredCall(delay, realTime, false, action);

    public static Task DeferredCall(float delay, bool realTime, bool fixedTime, Action action)
        => new(deferCall(delay, realTime, fixedTime, action), (FinishedHandler?)null, false, true);

    private protected static IEnumerator deferCall(float delay, bool realTime, bool fixedTime, Action action)
    {
        if (realTime)
        {
            // Despite the name this counts game time: the engine's timed wait uses the scaled clock.
            yield return new WaitForSeconds(delay);
            action();
            yield break;
        }
        float elapsed = 0f;
        if (fixedTime)
        {
            while (true)
            {
                if (elapsed >= delay) { action(); yield break; }
                elapsed += Time.fixedDeltaTime;
                yield return WaitForFixedUpdate.Instance;
            }
        }
        while (true)
        {
            if (elapsed >= delay) { action(); yield break; }
            elapsed += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>Hosts the wrapper sequences of the tasks; it has no behaviour of its own.</summary>
    public class TaskManager : Behaviour
    {
        // One pair per thread, like the engine's own current instance, so engines on separate test threads do not share hosts.
        [ThreadStatic] private static TaskManager? _singleton;
        [ThreadStatic] private static TaskManager? _immortalSingleton;

        public const string SceneHostName = "TaskManager";
        public const string PersistentHostName = "ImmortalTaskManager";

        public static TaskState CreateTask(IEnumerator? coroutine) => CreateTask(coroutine, false);

        public static TaskState CreateTask(IEnumerator? coroutine, bool ignoreSceneChange)
        {
            TaskManager host;
            if (ignoreSceneChange)
            {
                if (!IsLiveHere(_immortalSingleton))
                {
                    var go = new SceneObject(PersistentHostName);
                    DontDestroyOnLoad(go);
                    _immortalSingleton = go.AddComponent<TaskManager>();
                }
                host = _immortalSingleton!;
            }
            else
            {
                if (!IsLiveHere(_singleton))
                {
                    var go = new SceneObject(SceneHostName);
                    _singleton = go.AddComponent<TaskManager>();
                }
                host = _singleton!;
            }
            return new TaskState(coroutine, ignoreSceneChange, host);
        }

        /// <summary>Alive and owned by the engine running on this thread (a disposed engine's host is dead).</summary>
        private static bool IsLiveHere(TaskManager? host)
            => host != null && GameEngine.Current != null && host.engineRef == GameEngine.Current;

        internal GameEngine? engineRef;

        protected override void Awake() => engineRef = GameEngine.Current;

        /// <summary>Forget both hosts (tests that start a fresh engine).</summary>
        [Voltwarden.StaticReset]
        public static void ResetHosts()
        {
            _singleton = null;
            _immortalSingleton = null;
        }

        public class TaskState
        {
            public delegate void FinishedHandler(bool manual);

            public event FinishedHandler? Finished;

            private readonly IEnumerator? coroutine;
            private bool _running;
            private bool _paused;
            private bool _stopped;
            // Stepping the inner sequence: a stop from inside it disposes once the step returns.
            private bool _stepping;
            private bool _disposed;
            private readonly bool _ignoreSceneChange;
            // The host of the scene the task was made in; a later scene's host is not ours.
            private readonly TaskManager host;

            public bool Running => _running;

            public bool Paused => _paused;

            internal TaskState(IEnumerator? c, bool ignoreSceneChange, TaskManager host)
            {
                coroutine = c;
                _ignoreSceneChange = ignoreSceneChange;
                this.host = host;
            }

            public void Start()
            {
                if (host == null)
                {
                    // Its scene is gone: running it in a later scene would outlive the scene it was made for.
                    GameEngine.CurrentLog.Warning("Task not started: the scene it was made in has been unloaded");
                    return;
                }
                _running = true;
                host.StartCoroutine(CallWrapper());
            }

            /// <summary>Stop; a running inner sequence is disposed, so that its cleanup (finally, using) runs now.</summary>
            public void Stop()
            {
                bool wasRunning = _running;
                _stopped = true;
                _running = false;
                if (wasRunning && !_stepping) DisposeInner();
            }

            private void DisposeInner()
            {
                if (_disposed) return;
                _disposed = true;
                if (coroutine is not IDisposable d) return;
                try { d.Dispose(); }
                catch (Exception e) { host.Log.Exception(e, "Cleanup of a stopped task failed"); }
            }

            public void Pause() => _paused = true;

            public void Unpause() => _paused = false;

            private IEnumerator CallWrapper()
            {
                // The host's end (its scene unloaded) disposes this wrapper, and with it the inner sequence.
                try
                {
                    yield return null;
                    var e = coroutine;
                    while (_running)
                    {
                        if (_paused) { yield return null; continue; }
                        bool more;
                        _stepping = true;
                        try { more = e != null && e.MoveNext(); }
                        finally { _stepping = false; }
                        if (more && _running) yield return e!.Current;
                        else _running = false;
                    }
                }
                finally { DisposeInner(); }
                Finished?.Invoke(_stopped);
            }
        }
    }
}

/// <summary>Small timed sequences.</summary>
public static class SequenceUtilities
{
    /// <summary>Ends after time seconds of unscaled time, counted frame by frame.</summary>
    public static IEnumerator WaitForRealSeconds(float time)
    {
        float timer = 0f;
        while (timer < time)
        {
            timer += Time.unscaledDeltaTime;
            yield return null;
        }
    }
}
