/*
 * Checks the engine's frame rules from outside: the order of notifications, when coroutines
 * resume, how scenes replace each other, how copies are wired and what the find calls see. Small
 * behaviours keep the evidence: Recorder in a static list, Sequencer and Steps in lists of their
 * own, Linker and Marker in plain fields. Each test class makes its own host, steps it a set
 * number of frames and compares what was recorded. Calls such as Time and SceneManager go through
 * static state, so the test classes share a collection that is kept out of parallel runs.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests;

public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all instances and kept between tests, so a test that compares the whole list has
    /// to start from a cleared one.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string id = "";
    public bool throwInUpdate;
    protected override void Awake() => Calls.Add(id + ".Awake");
    protected override void OnEnable() => Calls.Add(id + ".OnEnable");
    protected override void Start() => Calls.Add(id + ".Start");
    protected override void Update()
    {
        Calls.Add(id + ".Update");
        if (throwInUpdate) throw new InvalidOperationException("boom");
    }
    protected override void OnDisable() => Calls.Add(id + ".OnDisable");
    protected override void OnDestroy() => Calls.Add(id + ".OnDestroy");
}

public sealed class Sequencer : Behaviour
{
    public readonly List<int> firedFrames = new();
    public IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        firedFrames.Add(Time.frameCount);
    }

    /// <summary>A deferred call as the scheduler writes it: waits out its frame, then sums frame deltas.</summary>
    public IEnumerator DeltaSum(float seconds)
    {
        float t = 0;
        // Without this yield the delta of the starting frame would be counted too, and the call
        // would fire one frame sooner.
        yield return null;
        while (t < seconds)
        {
            t += Time.deltaTime;
            // The sum is tested only after this yield, so the call fires one frame after the one
            // in which the sum reached the delay.
            yield return null;
        }
        firedFrames.Add(Time.frameCount);
    }
}

[Collection("engine statics")]
public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public LifecycleTests() => Recorder.Calls.Clear();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Notifications_follow_created_enabled_first_run_update_disabled_destroyed()
    {
        var go = new SceneObject("A");
        var r = go.AddComponent<Recorder>(); r.id = "a";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Calls); // id set after Awake ran
        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update" }, Recorder.Calls);
        Recorder.Calls.Clear();
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        EngineObject.Destroy(go);
        Assert.True(go); // alive until the frame ends
        host.Step();
        // Start is not repeated when the object is activated again, the step made while it was
        // inactive adds no Update, and the destroyed object still gets the Update of its last
        // frame.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
        Assert.False(go);
    }

    [Fact]
    public void Object_created_inactive_gets_awake_and_first_run_when_first_activated()
    {
        var go = new SceneObject("B");
        go.SetActive(false);
        go.AddComponent<Recorder>().id = "b";
        host.StepFrames(2);
        Assert.Empty(Recorder.Calls);
        go.SetActive(true);
        host.Step();
        // Awake waited for the activation, and by then id was set, so the expected names with a
        // leading dot get the b in front.
        Assert.Equal(new[] { ".Awake", ".OnEnable", "b.Start", "b.Update" }.Select(s => s.StartsWith('.') ? "b" + s : s), Recorder.Calls);
    }

    [Fact]
    public void Exception_in_one_update_is_logged_with_stack_and_others_still_run()
    {
        var a = new SceneObject("A").AddComponent<Recorder>(); a.id = "a"; a.throwInUpdate = true;
        var b = new SceneObject("B").AddComponent<Recorder>(); b.id = "b";
        host.Step();
        Assert.Contains("b.Update", Recorder.Calls);
        var line = host.Log.Lines.Single(l => l.Level == LogLevel.Error);
        Assert.Contains("boom", line.Text);
        Assert.Contains("Update", line.Text);
        Assert.Contains(nameof(Recorder), line.Text);
    }

    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.1f, 0.3f)]
    public void Deferred_call_made_in_frame_N_fires_in_frame_N_plus_1_plus_k(float dt, float seconds)
    {
        // k: frames whose single-precision delta sum first reaches the delay.
        int k = 0;
        // With dt 0.25 and a delay of 1 the sum gets there after four frames, so k is 4 and
        // framesAfter is 5: a call made in frame 2 fires in frame 7. The sum is a float, as in
        // DeltaSum, because with a step such as 1/60 the rounding can decide which frame it is.
        for (float sum = 0; sum < seconds; k++) sum += dt;
        int framesAfter = 1 + k;
        if (dt == 0.25f) Assert.Equal(5, framesAfter);
        var s = new SceneObject("S").AddComponent<Sequencer>();
        int n = -1;
        // Starts the sequence from within frame 2, ahead of the updates. The handler stays
        // subscribed, and the test on the frame number keeps it from starting a second one.
        host.Engine.BeforeUpdate += () => { if (Time.frameCount == 2) { n = Time.frameCount; s.StartCoroutine(s.DeltaSum(seconds)); } };
        host.StepFrames(2, dt);
        // Runs two frames past the expected one, so a late or repeated firing would show in the
        // list.
        host.StepFrames(framesAfter + 2, dt);
        Assert.Equal(new[] { n + framesAfter }, s.firedFrames);
    }

    [Fact]
    public void Game_seconds_wait_resumes_in_first_frame_at_or_after_its_time_and_stops_with_its_object()
    {
        var s = new SceneObject("S").AddComponent<Sequencer>();
        s.StartCoroutine(s.Wait(1f)); // started at time 0
        host.StepFrames(3, 0.25f);
        Assert.Empty(s.firedFrames);
        host.Step(0.25f);
        // Four steps of 0.25 bring game time to exactly 1, and reaching the time is enough to
        // resume.
        Assert.Equal(new[] { 4 }, s.firedFrames);
        s.StartCoroutine(s.Wait(0.5f));
        s.gameObject.SetActive(false);
        host.StepFrames(4, 0.25f);
        s.gameObject.SetActive(true);
        host.StepFrames(4, 0.25f);
        // The 0.5 second wait needed only two of these frames. Neither the four inactive frames
        // nor the four after reactivation add an entry, so deactivating ended the sequence and did
        // not just pause it.
        Assert.Single(s.firedFrames);
    }
}

[Collection("engine statics")]
public class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each scene builds one object with a name of its own, so finding that name tells whether the
    /// scene is loaded.
    /// </summary>
    private void Register()
    {
        host.Engine.Scenes.Register("Zero", 0, s => new SceneObject("Loader"));
        host.Engine.Scenes.Register("One", 1, s => new SceneObject("Menu").AddComponent<Recorder>().id = "menu");
        host.Engine.Scenes.Register("Two", 2, s => new SceneObject("Job"));
    }

    [Fact]
    public void Single_load_replaces_all_but_persistent_objects_and_additive_keeps_them()
    {
        Register();
        host.RunScene(0);
        var keep = new SceneObject("Keeper");
        EngineObject.DontDestroyOnLoad(keep);
        var op = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        // The load is only queued by the call; it is carried out in the next step.
        Assert.False(op.isDone);
        host.Step();
        Assert.True(op.isDone);
        Assert.NotNull(SceneObject.Find("Loader"));
        Assert.NotNull(SceneObject.Find("Menu"));
        SceneManager.UnloadSceneAsync(0);
        host.Step();
        Assert.Null(SceneObject.Find("Loader"));
        // Given no mode, the load replaces what is there, so Menu goes, while Keeper stays because
        // it was marked with DontDestroyOnLoad.
        SceneManager.LoadScene("Two");
        host.Step();
        Assert.Null(SceneObject.Find("Menu"));
        Assert.NotNull(SceneObject.Find("Job"));
        Assert.NotNull(SceneObject.Find("Keeper"));
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unknown_scene_and_stored_object_are_logged_and_play_goes_on()
    {
        Register();
        host.RunScene(1);
        SceneManager.LoadScene("Nowhere");
        Assert.Null(Resources.InstantiateStored("Missing"));
        host.Step();
        // Looked up after a full step, so a failed load that had still cleared the current scene
        // would be caught.
        Assert.NotNull(SceneObject.Find("Menu"));
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("'Nowhere'"));
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("'Missing' not found"));
    }

    [Fact]
    public void Instantiate_copies_hierarchy_and_repoints_inner_references()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.transform);
        child.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        var link = root.AddComponent<Linker>();
        link.target = child; link.outside = root;
        var copy = EngineObject.Instantiate(root);
        var l2 = copy.GetComponent<Linker>()!;
        Assert.Equal("Child", l2.target!.name);
        Assert.NotSame(child, l2.target);
        // A field that points into the copied hierarchy must lead to the matching object of the
        // copy, or a change made through the copy would reach the original's child.
        Assert.Same(copy.transform.GetChild(0).sceneObject, l2.target);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), l2.target.transform.localPosition);
    }
}

public sealed class Linker : Behaviour
{
    public SceneObject? target;
    public SceneObject? outside;
}

/// <summary>
/// Test classes that name this collection run one after another and apart from the parallel ones.
/// They share the current engine, which a second host made at the same time would replace.
/// </summary>
[CollectionDefinition("engine statics", DisableParallelization = true)]
public class EngineStaticsCollection { }

public sealed class Steps : Behaviour
{
    public readonly List<string> log = new();
    public IEnumerator Outer()
    {
        log.Add("outer-start " + Time.frameCount);
        // Yielding another enumerator runs it as a nested sequence, and this one goes on when that
        // has ended.
        yield return Inner();
        log.Add("outer-end " + Time.frameCount);
    }
    private IEnumerator Inner()
    {
        yield return null;
        log.Add("inner " + Time.frameCount);
    }
    public IEnumerator Fixed()
    {
        yield return new WaitForFixedUpdate();
        // The invariant culture keeps the decimal point, so the entry reads 0.02 under a locale
        // that would write a comma.
        log.Add("fixed " + Time.frameCount + " " + Time.fixedTime.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
    }
}

[Collection("engine statics")]
public class SequenceAndFindTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Nested_sequence_resumes_its_parent_in_the_pass_it_ends_and_fixed_wait_resumes_after_a_fixed_step()
    {
        var s = new SceneObject("S").AddComponent<Steps>();
        host.Step(0.01f);
        s.StartCoroutine(s.Outer());
        s.StartCoroutine(s.Fixed());
        host.Step(0.01f); // no fixed step yet (0.02 s)
        host.Step(0.01f);
        // Time stands at 0.01 when both sequences start, and the step to 0.02 in frame 2 brings
        // the fixed step. "fixed" comes ahead of "inner" because fixed steps are run before the
        // ordinary coroutine pass. Outer goes on in the same pass in which Inner ends, so both
        // carry frame 2.
        Assert.Equal(new[] { "outer-start 1", "fixed 2 0.02", "inner 2", "outer-end 2" }, s.log);
    }

    [Fact]
    public void Find_sees_active_objects_only_and_stop_all_ends_every_sequence()
    {
        var a = new SceneObject("Panel");
        new SceneObject("Label", a.transform);
        var s = a.AddComponent<Steps>();
        s.StartCoroutine(s.Outer());
        s.StopAllCoroutines();
        host.StepFrames(3);
        // StartCoroutine runs Outer up to its first yield at once, which gives the one entry in
        // frame 0; nothing may follow it.
        Assert.Equal(new[] { "outer-start 0" }, s.log);
        Assert.NotNull(SceneObject.Find("Panel/Label"));
        a.SetActive(false);
        Assert.Null(SceneObject.Find("Label"));
        Assert.Null(EngineObject.FindObjectOfType<Steps>());
        Assert.NotNull(EngineObject.FindObjectOfType<Steps>(true));
        // Unlike SceneObject.Find, the engine's FindPath also reaches objects below an inactive
        // parent.
        Assert.NotNull(host.Engine.FindPath("Panel/Label"));
    }

    private sealed class Marker : Behaviour { public string id = ""; }

    [Fact]
    public void Finding_by_component_takes_the_first_in_scene_order_as_each_branch_stands()
    {
        Marker Mark(SceneObject o, string id) { var m = o.AddComponent<Marker>(); m.id = id; return m; }
        var a = new SceneObject("A");
        var hidden = new SceneObject("A1", a.transform);
        Mark(new SceneObject("A1a", hidden.transform), "a1a");
        hidden.SetActive(false);
        var b = new SceneObject("B");
        Mark(new SceneObject("B1", b.transform), "b1").enabled = false;
        Mark(new SceneObject("B2", b.transform), "b2");
        Mark(new SceneObject("C"), "c");
        host.Step();

        string? First(bool all = false) => EngineObject.FindObjectOfType<Marker>(all)?.id;
        string Every(bool all = false) => string.Join(",", EngineObject.FindObjectsOfType<Marker>(all).Select(m => m.id));
        string Active() => string.Join(",", host.Engine.AllObjects(false).Select(o => o.name));

        // The marker b1 is disabled but its object is active, so it is missing from the component
        // searches while B1 stays among the active objects. A1 is switched off, which takes a1a
        // out of both. Passing true brings back both markers, still in hierarchy order.
        Assert.Equal(("b2", "a1a", "b2,c", "a1a,b1,b2,c", "A,B,B1,B2,C"), (First(), First(true), Every(), Every(true), Active()));
        hidden.SetActive(true);
        // Object A precedes B in the scene, so once A1 is active its marker becomes the first one
        // found.
        Assert.Equal(("a1a", "a1a,b2,c", "A,A1,A1a,B,B1,B2,C"), (First(), Every(), Active()));
        // A branch switched off above its marker hides it however deep it lies; one destroyed is gone at the frame's end.
        b.SetActive(false);
        EngineObject.Destroy(hidden);
        host.Step();
        Assert.Equal(("c", "c", "A,C"), (First(), Every(), Active()));
    }

    [Fact]
    public void Object_destroyed_mid_frame_finishes_the_frame_then_is_gone_and_its_sequences_stop()
    {
        var go = new SceneObject("Gone");
        var r = go.AddComponent<Recorder>(); r.id = "g";
        var s = go.AddComponent<Steps>();
        host.Step();
        Recorder.Calls.Clear();
        // Both calls come before the updates of frame 2, so the object is already marked for
        // destruction when its Update is due, and still gets it.
        host.Engine.BeforeUpdate += () => { if (Time.frameCount == 2) { s.StartCoroutine(s.Fixed()); EngineObject.Destroy(go); } };
        host.Step();
        Assert.Null(SceneObject.Find("Gone"));
        Assert.False(go);
        host.StepFrames(3);
        // The sequence was waiting for a fixed step when its object went, and must not resume in
        // the frames that follow.
        Assert.Empty(s.log);
        Assert.Equal(new[] { "g.Update", "g.OnDisable", "g.OnDestroy" }, Recorder.Calls);
    }
}
