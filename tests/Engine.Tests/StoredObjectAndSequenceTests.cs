/*
 * Tests that objects made by a registered builder wake only after it has returned, that a failed
 * build is taken back whole, and that a coroutine ended early still runs its finally blocks.
 * StoredObjectTests instantiates builders and reads the static Recorder.Calls, which its
 * constructor empties before each case. SequenceCleanupTests starts the iterators of Cleaner, ends
 * them and reads that component's own log. Both drive frames by hand through a HeadlessHost.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Voltwarden.Engine.Tests;

/// <summary>
/// The shared collection name keeps test classes from running in parallel, which matters because
/// GameEngine.Require() and Recorder.Calls are static.
/// </summary>
[Collection("engine statics")]
public sealed class StoredObjectTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public StoredObjectTests() => Recorder.Calls.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The id is set after AddComponent, so expected names such as "Root.Awake" can only appear if
    /// Awake is held back until the builder has returned.
    /// </summary>
    private static SceneObject Made(string name, Transform? parent = null)
    {
        var go = new SceneObject(name, parent);
        go.AddComponent<Recorder>().id = name;
        return go;
    }

    private static bool InScene(string name) => GameEngine.Require().AllObjects(true).Any(o => o.name == name);

    public static TheoryData<string> Cases => new() { "inactive child", "under a parent", "builder throws", "builder returns nothing", "several roots" };

    /// <summary>
    /// Each kind bends the same builder in one way. Recorder.Calls keeps the order of calls, so an
    /// early, missing or repeated wake gives a different list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Stored_object_builds_wake_once_whole_and_failed_builds_leave_nothing(string kind)
    {
        var parent = new SceneObject("Holder");
        host.Engine.Assets.Register("Thing", () =>
        {
            var root = Made("Root");
            var child = Made("Child", root.transform);
            switch (kind)
            {
                case "inactive child": child.SetActive(false); break;
                // Root and Child already exist when the throw or the null return comes, so there
                // is something to take back.
                case "builder throws": throw new InvalidOperationException("no wire");
                case "builder returns nothing": return null!;
                case "several roots": Made("Second"); break;
            }
            // Nothing wakes while the object is still being put together.
            Assert.Empty(Recorder.Calls);
            return root;
        });

        var made = host.Engine.Assets.Instantiate("Thing", kind == "under a parent" || kind == "several roots" ? parent.transform : null);
        host.Step();

        switch (kind)
        {
            case "inactive child":
                Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Root.Start", "Root.Update" }, Recorder.Calls);
                made!.transform.GetChild(0).sceneObject.SetActive(true);
                // No step lies between, so SetActive itself must wake Child.
                Assert.Contains("Child.Awake", Recorder.Calls);
                break;
            case "under a parent":
                Assert.Same(parent.transform, made!.transform.parent);
                Assert.DoesNotContain(made, host.Engine.Scenes.GetActiveScene().GetRootGameObjects());
                Assert.Contains("Child.Start", Recorder.Calls);
                break;
            case "several roots":
                Assert.Same(parent.transform, made!.transform.parent);
                var second = host.Engine.FindPath("Second")!;
                // Only the returned root goes under the given parent; the other root stays at the
                // top of the scene, yet still wakes and starts.
                Assert.Null(second.transform.parent);
                Assert.Contains("Second.Start", Recorder.Calls);
                break;
            default:
                Assert.Null(made);
                Assert.False(InScene("Root"));
                Assert.False(InScene("Child"));
                // Still empty after a frame, so the objects are taken back without a recorded call
                // on their way out.
                Assert.Empty(Recorder.Calls);
                var line = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
                Assert.Contains("Building stored object 'Thing' failed", line.Message);
                Assert.Contains(kind == "builder throws" ? "no wire" : "no object", line.Message);
                break;
        }
    }

    /// <summary>
    /// Inner is made without a parent, so taking it back can't rely on the hierarchy under Outer.
    /// The failed build gives null instead of throwing, which lets the outer builder carry on.
    /// </summary>
    [Fact]
    public void Failed_stored_object_built_inside_another_takes_back_only_its_own_objects()
    {
        host.Engine.Assets.Register("Broken", () => { Made("Inner"); throw new InvalidOperationException("broken"); });
        host.Engine.Assets.Register("Outer", () =>
        {
            var root = Made("Outer");
            Assert.Null(host.Engine.Assets.Instantiate("Broken", root.transform));
            return root;
        });
        Assert.NotNull(host.Engine.Assets.Instantiate("Outer"));
        Assert.True(InScene("Outer"));
        Assert.False(InScene("Inner"));
        Assert.Equal(new[] { "Outer.Awake", "Outer.OnEnable" }, Recorder.Calls);
    }
}

public sealed class Cleaner : Behaviour
{
    public readonly List<string> log = new();
    public bool throwInCleanup;

    private sealed class Scope(List<string> log, string what) : IDisposable
    {
        public void Dispose() => log.Add(what + " disposed");
    }

    /// <summary>
    /// Loops until disposed. Disposing a suspended iterator runs its cleanup from the inside out,
    /// so "child finally" comes before "child scope disposed". With throwInCleanup the exception
    /// leaves the finally block, yet the using still disposes the scope.
    /// </summary>
    public IEnumerator Child()
    {
        using var scope = new Scope(log, "child scope");
        try
        {
            while (true) yield return null;
        }
        finally
        {
            log.Add("child finally");
            if (throwInCleanup) throw new InvalidOperationException("cleanup broke");
        }
    }

    public IEnumerator WaitsOn(Coroutine child)
    {
        try
        {
            yield return child;
            log.Add("parent resumed " + Time.frameCount);
        }
        finally { log.Add("parent finally"); }
    }

    /// <summary>
    /// Yields a bare iterator rather than a started Coroutine, so the child belongs to this
    /// sequence and has to be cleaned up with it.
    /// </summary>
    public IEnumerator Nests()
    {
        try { yield return Child(); }
        finally { log.Add("parent finally"); }
    }
}

[Collection("engine statics")]
public sealed class SequenceCleanupTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    // The parent waits on a sequence of another object; that sequence ends early in one of four ways.
    [Theory]
    [InlineData("stop")]
    [InlineData("stop all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Stopped_sequence_runs_its_cleanup_and_its_waiting_parent_resumes(string how)
    {
        var worker = new SceneObject("Worker").AddComponent<Cleaner>();
        var boss = new SceneObject("Boss").AddComponent<Cleaner>();
        var child = worker.StartCoroutine(worker.Child());
        boss.StartCoroutine(boss.WaitsOn(child));
        host.StepFrames(2);
        Assert.Equal(2, host.Engine.Coroutines.Count);

        switch (how)
        {
            case "stop": worker.StopCoroutine(child); break;
            case "stop all": worker.StopAllCoroutines(); break;
            case "deactivate": worker.gameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(worker.gameObject); break;
        }
        // Read after the action and before the next frame. If it is 2, the parent should resume in
        // frame 3, or in frame 4 for "destroy".
        int frame = host.Engine.Time.frameCount;
        host.StepFrames(3);

        Assert.Equal(new[] { "child finally", "child scope disposed" }, worker.log);
        Assert.True(child.IsFinished);
        // Destruction waits for the end of the frame, so its parent resumes a frame later.
        int resumed = how == "destroy" ? frame + 2 : frame + 1;
        Assert.Equal(new[] { $"parent resumed {resumed}", "parent finally" }, boss.log);
        Assert.Equal(0, host.Engine.Coroutines.Count);
    }

    [Fact]
    public void Stopping_a_parent_disposes_the_nested_chain_child_first_and_a_throwing_cleanup_is_logged()
    {
        var s = new SceneObject("S").AddComponent<Cleaner>();
        s.throwInCleanup = true;
        s.StartCoroutine(s.Nests());
        // The child must have entered its try first, since disposing an iterator that has not
        // started runs no finally block.
        host.Step();
        s.StopAllCoroutines();
        // No step follows the stop, so the whole chain is disposed inside StopAllCoroutines, and
        // the child's exception does not keep the parent from its own cleanup.
        Assert.Equal(new[] { "child finally", "child scope disposed", "parent finally" }, s.log);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cleanup broke"));
        Assert.Equal(0, host.Engine.Coroutines.Count);
    }

    /// <summary>
    /// The stop is called from inside the running step. That step goes on to its next yield,
    /// logging "after stop"; then the iterator is disposed there, so "finally" follows and "never"
    /// is not reached although more frames run.
    /// </summary>
    [Fact]
    public void Sequence_that_stops_itself_is_cleaned_up_once_its_step_returns()
    {
        var s = new SceneObject("S").AddComponent<Cleaner>();
        IEnumerator SelfStopping()
        {
            try
            {
                yield return null;
                s.StopAllCoroutines();
                s.log.Add("after stop");
                yield return null;
                s.log.Add("never");
            }
            finally { s.log.Add("finally"); }
        }
        s.StartCoroutine(SelfStopping());
        host.StepFrames(3);
        Assert.Equal(new[] { "after stop", "finally" }, s.log);
    }
}
