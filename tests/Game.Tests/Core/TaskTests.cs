/*
 * Pins down the frame-by-frame timing of Task, which wraps an inner IEnumerator, and of
 * Task.DeferredCall, which runs an action after a delay. Each test makes a task, drives time by
 * hand with Frame(dt), and compares a log or the recorded frame numbers with exact expectations
 * relative to n, the frame in which the task was made. Nothing moves between Frame calls, so the
 * order of Stop, Pause, Start and Frame is itself under test. The scene tests also count the host
 * objects that carry the tasks, since a scene-bound host dies with its scene.
 */
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Core;

[Collection("engine statics")]
public sealed class TaskTests : CoreFixture
{
    /// <summary>
    /// Frame numbers at which Fire ran, so one equality check covers both when a call came and how
    /// often.
    /// </summary>
    private readonly List<int> fired = new();

    private void Fire() => fired.Add(FrameCount);

    /// <summary>
    /// Matches the whole name, so a count for "TaskManager" does not include "ImmortalTaskManager".
    /// </summary>
    private int Hosts(string name) => Engine.AllObjects(true).Count(o => o.name == name);

    /// <summary>
    /// Both scenes build nothing: the tests need only that running B unloads A.
    /// </summary>
    private void RegisterScenes()
    {
        Engine.Scenes.Register("A", 0, _ => { });
        Engine.Scenes.Register("B", 1, _ => { });
    }

    /// <summary>
    /// Logs before it yields, so step 0 comes with the first move and the end is seen only on move
    /// n + 1. Frames(2) logs in two frames and finishes in the third.
    /// </summary>
    private static IEnumerator Frames(int n, List<string> log)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add("step " + i);
            yield return null;
        }
    }

    /// <summary>
    /// The first delta is counted in the frame after the call, and the total is tested before the
    /// next one is added. With dt 0.25 and delay 1, frames n+1 to n+4 bring the sum to 1 and the
    /// action runs in n+5. A zero or negative delay is already met at n+1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 5)]
    [InlineData(0.25f, 0f, 1)]
    [InlineData(0.25f, -3f, 1)]
    [InlineData(0.1f, 1f, 11)]
    [InlineData(1f / 60f, 1f, 62)] // sixty float deltas of 1/60 fall just short of 1
    [InlineData(1f / 30f, 1f, 31)]
    public void Deferred_call_fires_once_the_summed_deltas_reach_the_delay(float dt, float delay, int framesLater)
    {
        Frame(dt);
        int n = FrameCount;
        Task.DeferredCall(delay, Fire);
        // Even a delay of zero or less must not run the action inside DeferredCall itself.
        Assert.Empty(fired);
        // The three spare frames would expose a second firing, as the list must hold exactly one
        // entry.
        for (int i = 0; i < framesLater + 3; i++) Frame(dt);
        Assert.Equal(new[] { n + framesLater }, fired);
    }

    [Fact]
    public void Stopped_deferred_call_never_runs()
    {
        var t = Task.DeferredCall(0.5f, Fire);
        Frame(0.25f);
        t.Stop();
        for (int i = 0; i < 10; i++) Frame(0.25f);
        Assert.Empty(fired);
        Assert.False(t.Running);
    }

    /// <summary>
    /// Counting picks up where it left off: 0.5 s by n+2, eight paused frames to n+10, then 0.75 at
    /// n+11, 1.0 at n+12 and the call at n+13, which is n + 5 + 8.
    /// </summary>
    [Fact]
    public void Paused_frames_do_not_count_towards_the_delay()
    {
        Frame(0.25f);
        int n = FrameCount;
        var t = Task.DeferredCall(1f, Fire);
        Frame(0.25f);
        Frame(0.25f); // two deltas counted
        t.Pause();
        for (int i = 0; i < 8; i++) Frame(0.25f);
        Assert.True(t.Paused);
        t.Unpause();
        for (int i = 0; i < 6; i++) Frame(0.25f);
        Assert.Equal(new[] { n + 5 + 8 }, fired);
    }

    [Fact]
    public void Finished_tells_whether_the_task_was_stopped()
    {
        var log = new List<string>();
        var natural = new Task(Frames(2, log), manual => log.Add($"natural manual={manual}"));
        // With both flags false the task waits for an explicit Start, which lets the test pause it
        // first.
        var paused = new Task(Frames(100, new List<string>()), manual => log.Add($"paused manual={manual}"), false, false);
        bool runningInHandler = true;
        natural.Finished += _ => runningInHandler = natural.Running;
        paused.Pause();
        paused.Start();
        Frame(0.1f);
        // Stopped while still paused: the wrapper must notice the stop without an Unpause, or its
        // handler would never run.
        paused.Stop();
        for (int i = 0; i < 5; i++) Frame(0.1f);
        // The stop lands one frame after the pause; the natural end one frame after its last step.
        Assert.Equal(new[] { "step 0", "step 1", "paused manual=True", "natural manual=False" }, log);
        Assert.False(runningInHandler);
    }

    /// <summary>
    /// Stop on a task that has not started leaves a mark that Start does not clear. The mark does
    /// not cut the sequence short; it only makes the handler report manual=True at the natural end.
    /// </summary>
    [Fact]
    public void Task_stopped_before_its_start_runs_to_the_end_and_reports_manual()
    {
        var log = new List<string>();
        var t = new Task(Frames(3, log), (Task.FinishedHandler)(manual => log.Add($"manual={manual}")), false, false);
        Assert.False(t.Running);
        t.Stop();
        t.Start();
        Assert.Empty(log); // the inner sequence first moves in the next frame
        for (int i = 0; i < 6; i++) Frame(0.1f);
        Assert.Equal(new[] { "step 0", "step 1", "step 2", "manual=True" }, log);
    }

    [Fact]
    public void Null_sequence_ends_at_its_first_step_and_action_handlers_ignore_the_flag()
    {
        int calls = 0;
        var t = new Task(null, () => calls++);
        Assert.Equal(0, calls);
        Frame(0.1f);
        Assert.Equal(1, calls);
        // Stopping a task that has already ended must not raise its handler a second time.
        t.Stop();
        Frame(0.1f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Never ends by itself, so "cleanup" can only come from the iterator being disposed.
    /// </summary>
    private static IEnumerator Guarded(List<string> log)
    {
        try
        {
            while (true) yield return null;
        }
        finally { log.Add("cleanup"); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_a_task_or_unloading_its_scene_runs_the_inner_sequences_cleanup(bool sceneChange)
    {
        RegisterScenes();
        host.RunScene("A");
        var log = new List<string>();
        var t = new Task(Guarded(log), manual => log.Add($"finished manual={manual}"));
        // These frames bring Guarded inside its try block. Disposing an iterator that has never
        // moved runs no finally, and the log would stay empty.
        Frame(0.1f);
        Frame(0.1f);
        if (sceneChange) host.RunScene("B");
        else t.Stop();
        Assert.Equal(new[] { "cleanup" }, log); // at once, not when the wrapper next wakes
        Frame(0.1f);
        // After Stop the wrapper still wakes once and raises the handler; after a scene change it
        // is gone, so the handler stays silent.
        Assert.Equal(sceneChange ? new[] { "cleanup" } : new[] { "cleanup", "finished manual=True" }, log);
    }

    /// <summary>
    /// Covers two kinds of yield the wrapper must pass on to the engine: a timed wait and a nested
    /// sequence.
    /// </summary>
    private IEnumerator WaitsOnEngineWaits(List<string> log)
    {
        yield return new WaitForSeconds(0.5f);
        log.Add("after seconds @" + FrameCount);
        yield return Frames(2, log);
        log.Add("after nested @" + FrameCount);
    }

    [Fact]
    public void Wrapper_suspends_on_the_inner_sequences_own_waits()
    {
        var log = new List<string>();
        Frame(0.25f);
        int n = FrameCount;
        var t = new Task(WaitsOnEngineWaits(log), manual => log.Add("done"));
        // The nested sequence starts in the frame the wait ends: step 0 at n+3, step 1 at n+4, and
        // its end is seen at n+5.
        for (int i = 0; i < 8; i++) Frame(0.25f);
        // Frame n+1 starts the wait at its time; 0.5 s later is frame n+3.
        Assert.Equal(new[] { $"after seconds @{n + 3}", "step 0", "step 1", $"after nested @{n + 5}", "done" }, log);
    }

    private IEnumerator WaitThenLog(List<string> log)
    {
        yield return new WaitForSeconds(1f);
        log.Add("after wait @" + FrameCount);
        yield return null;
        log.Add("after next frame @" + FrameCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_or_pause_during_a_timed_wait_lands_when_the_wait_is_over(bool stop)
    {
        var log = new List<string>();
        Frame(0.25f);
        int n = FrameCount;
        var t = new Task(WaitThenLog(log), manual => log.Add($"finished manual={manual} @{FrameCount}"));
        Frame(0.25f); // the wait starts here, at frame n+1
        Frame(0.25f);
        if (stop) t.Stop(); else t.Pause();
        for (int i = 0; i < 8; i++) Frame(0.25f);
        // The wait ends at frame n+5; the wrapper reads the flags then and does not advance the sequence again.
        Assert.Equal(stop ? new[] { $"finished manual=True @{n + 5}" } : new string[0], log);
        if (stop) return;
        // The eight frames above reached n+10 with the sequence held, so the first step after
        // Unpause falls at n+11.
        t.Unpause();
        Frame(0.25f);
        Assert.Equal(new[] { $"after wait @{n + 11}" }, log);
    }

    [Fact]
    public void Deferred_call_modes_count_their_own_clocks()
    {
        var calls = new List<string>();
        // One fixed step per frame, so that the fixed clock reaches 1 s in the same frame as the
        // other two.
        Engine.Time.fixedDeltaTime = 0.25f;
        Frame(0.25f);
        int n = FrameCount;
        Task.DeferredCall(1f, true, () => calls.Add("timed @" + (FrameCount - n)));
        Task.DeferredCall(1f, false, true, () => calls.Add("fixed @" + (FrameCount - n)));
        Task.DeferredCall(1f, () => calls.Add("frames @" + (FrameCount - n)));
        for (int i = 0; i < 8; i++) Frame(0.25f);
        Assert.Contains("timed @5", calls);
        Assert.Contains("fixed @5", calls);
        Assert.Contains("frames @5", calls);

        // The "real time" mode still waits on game time: at time scale 0 it never fires.
        calls.Clear();
        // With scaled time frozen, only WaitForRealSeconds can finish within the six frames.
        Engine.Time.timeScale = 0f;
        Task.DeferredCall(0.5f, true, () => calls.Add("timed"));
        var real = new Task(Voltwarden.SequenceUtilities.WaitForRealSeconds(0.5f), () => calls.Add("real"));
        for (int i = 0; i < 6; i++) Frame(0.25f);
        Assert.Equal(new[] { "real" }, calls);
    }

    [Fact]
    public void Scene_change_cancels_scene_bound_tasks_silently_while_persistent_ones_go_on()
    {
        RegisterScenes();
        host.RunScene("A");
        var log = new List<string>();
        var bound = new Task(Frames(100, new List<string>()), manual => log.Add("bound finished"));
        var call = Task.DeferredCall(0.5f, () => log.Add("deferred"));
        // Both flags true: the task starts by itself and lives on the host that outlasts scene
        // changes.
        var persistent = new Task(Frames(10, log), manual => log.Add("persistent finished"), true, true);
        Task.DeferredCall(0f, () => log.Add("second in A"));
        // Three scene-bound tasks share one host, and the persistent one has its own.
        Assert.Equal(1, Hosts("TaskManager"));
        Assert.Equal(1, Hosts("ImmortalTaskManager"));

        Frame(0.1f);
        host.RunScene("B");
        Assert.Equal(0, Hosts("TaskManager"));
        for (int i = 0; i < 20; i++) Frame(0.1f);

        Assert.DoesNotContain("deferred", log);
        Assert.DoesNotContain("bound finished", log);
        // Running stays true because the wrapper was dropped before it could reach its end and
        // clear the flag. A true value therefore does not prove that a task is still moving.
        Assert.True(bound.Running);
        Assert.True(call.Running);
        Assert.Contains("persistent finished", log);
        Assert.Contains("step 9", log);

        // The old host went with scene A, so the first call here has to make a new one and the
        // second has to reuse it.
        Task.DeferredCall(0f, () => log.Add("in B"));
        Task.DeferredCall(0f, () => log.Add("in B again"));
        Assert.Equal(1, Hosts("TaskManager"));
        Assert.Equal(1, Hosts("ImmortalTaskManager"));
        Frame(0.1f);
        Assert.Equal(new[] { "in B", "in B again" }, log.Skip(log.Count - 2));
    }

    /// <summary>
    /// The task belongs to the scene it was made in, not the one where Start is called. Start then
    /// logs a message, leaves Running false and raises no handler.
    /// </summary>
    [Fact]
    public void Task_made_in_an_unloaded_scene_does_not_start_in_the_next()
    {
        RegisterScenes();
        host.RunScene("A");
        var log = new List<string>();
        var late = new Task(Frames(1, log), manual => log.Add("finished"), false, false);
        host.RunScene("B");
        late.Start();
        for (int i = 0; i < 4; i++) Frame(0.1f);
        Assert.Empty(log);
        Assert.False(late.Running);
        Assert.True(host.Log.Contains("Task not started"));
    }

    [Fact]
    public void Platform_copy_runs_on_the_same_hosts()
    {
        Frame(0.25f);
        int n = FrameCount;
        Task.DeferredCall(0.5f, Fire);
        Kelvaro.Vintari.Task.Task.DeferredCall(0.5f, Fire);
        // The null sequence ends at its first step, and -1 marks its handler because no frame
        // number is negative.
        var own = new Kelvaro.Vintari.Task.Task(null, (Voltwarden.Task.FinishedHandler)(m => fired.Add(-1)), true, true);
        for (int i = 0; i < 5; i++) Frame(0.25f);
        // Sorted, since the order in which the two hosts run within a frame is not part of this
        // test. The 0.5 s calls take two deltas of 0.25 and fire at n+3.
        Assert.Equal(new[] { -1, n + 3, n + 3 }, fired.OrderBy(x => x));
        Assert.Equal(1, Hosts("TaskManager"));
        Assert.Equal(1, Hosts("ImmortalTaskManager"));
    }
}
