/*
 * Checks the lifecycle rules under awkward conditions: a notification throws, a component is added
 * or destroyed in the middle of Update, a behaviour is switched off, or a second engine becomes
 * current. Noisy writes each notification to a static list as id and name, and can be told to
 * throw or to run a hook from Update. The tests step the host frame by frame and compare that
 * list. The list, the throw switch and the hook outlive a test, so the constructor resets them.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Voltwarden.Engine.Tests;

public sealed class Noisy : Behaviour
{
    public static readonly List<string> Calls = new();
    public static string ThrowIn = "";
    /// <summary>
    /// Called from the Update of every Noisy, so a hook has to check the id, and has to clear
    /// itself if it is to act once.
    /// </summary>
    public static Action<Noisy>? OnUpdate;
    public string id = "";

    private void Note(string what)
    {
        // Recorded before the throw, so a failing notification still shows in Calls.
        Calls.Add(id + "." + what);
        if (ThrowIn == what && id == "bad") throw new InvalidOperationException("noisy " + what);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public int ticks;
    public IEnumerator Tick()
    {
        while (true) { ticks++; yield return null; }
    }
}

[Collection("engine statics")]
public sealed class LifecycleRuleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LifecycleRuleTests() { Noisy.Calls.Clear(); Noisy.ThrowIn = ""; Noisy.OnUpdate = null; }

    public void Dispose() { Noisy.OnUpdate = null; Noisy.ThrowIn = ""; host.Dispose(); }

    /// <summary>
    /// Outside a batch, Awake and OnEnable run inside AddComponent, before id is set, and are
    /// recorded with an empty id.
    /// </summary>
    private static Noisy Make(string id, Transform? parent = null)
    {
        var n = new SceneObject(id, parent).AddComponent<Noisy>();
        n.id = id;
        return n;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_throwing_notification_is_logged_and_the_others_still_get_theirs(string what)
    {
        Noisy.ThrowIn = what;
        SceneObject root = null!;
        // Awake and OnEnable throw only if id is already "bad", so the batch has to hold them back
        // until Make has set the ids.
        host.Engine.Batch(() =>
        {
            root = new SceneObject("Root");
            Make("bad", root.transform);
            Make("good", root.transform);
        });
        host.Step();
        EngineObject.Destroy(root);
        // Destroy takes effect at the end of a frame, so OnDisable and OnDestroy need this second
        // step.
        host.Step();
        Assert.Contains("good." + what, Noisy.Calls);
        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // No exact count, because Update can throw in both steps.
        Assert.NotEmpty(errors);
        Assert.All(errors, l => Assert.Contains($"{what} of {nameof(Noisy)} on 'Root/bad' failed", l.Message));
        Assert.All(errors, l => Assert.Contains("noisy " + what, l.Message));
    }

    [Fact]
    public void A_component_added_during_update_starts_at_the_top_of_the_next_frame()
    {
        var spawner = Make("spawner");
        host.Step();
        Noisy.Calls.Clear();
        Noisy.OnUpdate = n => { if (n.id == "spawner") { Noisy.OnUpdate = null; Make("late"); } };
        host.Step();
        // The late component had no id yet during Awake and OnEnable, so entries with a leading
        // dot get its name put in front.
        Assert.Equal(new[] { "spawner.Update", "late.Awake", "late.OnEnable" }, Noisy.Calls.Select(c => c.StartsWith('.') ? "late" + c : c));
        Noisy.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "late.Start", "spawner.Update", "late.Update" }, Noisy.Calls);
        Assert.True(spawner);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_keeps_sequences_running_and_deactivating_stops_them(bool deactivate)
    {
        var n = Make("n");
        var c = n.StartCoroutine(n.Tick());
        host.Step();
        if (deactivate) n.gameObject.SetActive(false);
        else n.enabled = false;
        int before = n.ticks;
        host.StepFrames(3);
        Assert.Equal(deactivate, c.IsFinished);
        Assert.Equal(deactivate ? before : before + 3, n.ticks);
        Assert.Contains("n.OnDisable", Noisy.Calls);
        // Skips the Update recorded before the switch-off; from OnDisable onward there may be
        // none.
        Assert.DoesNotContain("n.Update", Noisy.Calls.SkipWhile(x => x != "n.OnDisable"));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void Destroying_a_behaviour_at_once_during_update_skips_no_later_update(string what)
    {
        var first = Make("first");
        Make("killer");
        Make("last");
        host.Step();
        Noisy.Calls.Clear();
        Noisy.OnUpdate = n =>
        {
            if (n.id != "killer") return;
            Noisy.OnUpdate = null;
            // The first behaviour has already had its Update. If removing it shortened a list
            // under a running index, "last" would slide into the killer's place and miss its turn.
            host.Engine.DestroyImmediate(what == "object" ? first.gameObject : first);
        };
        host.Step();
        Assert.Equal(new[] { "first.Update", "killer.Update", "first.OnDisable", "first.OnDestroy", "last.Update" }, Noisy.Calls);
        Noisy.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "killer.Update", "last.Update" }, Noisy.Calls);
        Assert.Equal(2, host.Engine.BehaviourCount);
    }

    [Fact]
    public void A_component_logs_to_the_engine_of_its_object_whichever_engine_is_current()
    {
        var mine = Make("mine");
        using var other = new HeadlessHost();
        Assert.Same(other.Engine, GameEngine.Current);
        Assert.Same(host.Engine, mine.Engine);
        mine.Log.Warning("from mine");
        Assert.True(host.Log.Contains("from mine"));
        Assert.False(other.Log.Contains("from mine"));

        // Made without an object, so its Engine follows whichever engine is current.
        var loose = new Noisy();
        Assert.Same(other.Engine, loose.Engine);
        other.Dispose();
        Assert.Null(loose.Engine);
        Assert.Same(EngineLog.Detached, loose.Log);
        // Disposing the second host left no engine current, so the first is put back before its
        // own host is disposed.
        host.Engine.MakeCurrent();
    }
}
