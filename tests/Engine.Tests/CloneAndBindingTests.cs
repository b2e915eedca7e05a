/*
 * Checks events and tween callbacks that are bound to a method by its name: what copying an object
 * does to such listeners, and how names that cannot be resolved are reported. CloneEventTests
 * copies a panel, fires the events of both panels and compares the hit counts. BindingCheckTests
 * builds one panel with two bad bindings and one that resolves late, first as a scene and then as
 * a stored object, and reads both the log and the report.
 */
using System;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Voltwarden.Engine.Tests;

public sealed class Counter : Behaviour
{
    public int hits;
    public void Hit() => hits++;
    /// <summary>
    /// Adds ten against the one of Hit, so a total of 11 shows that each ran once.
    /// </summary>
    public void Done() => hits += 10;
}

public sealed class Relay : Behaviour
{
    public readonly GameEvent done = new();
}

[Collection("engine statics")]
public sealed class CloneEventTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_copy_has_its_own_events_with_persistent_listeners_repointed_and_no_code_listeners()
    {
        var outside = new SceneObject("Outside").AddComponent<Counter>();
        var panel = SceneObject.CreateUI("Panel");
        var inner = SceneObject.CreateUI("Inner", panel.transform).AddComponent<Counter>();
        var button = panel.AddComponent<Button>();
        var relay = panel.AddComponent<Relay>();
        int codeCalls = 0;
        button.onClick.AddPersistentListener(inner, nameof(Counter.Hit));
        // This target lies outside the copied hierarchy, so the copy must keep it, while inner is
        // swapped for its counterpart in the copy.
        button.onClick.AddPersistentListener(outside, nameof(Counter.Hit));
        button.onClick.AddListener(() => codeCalls++);
        relay.done.AddPersistentListener(inner, nameof(Counter.Done));

        var copy = EngineObject.Instantiate(panel);
        var copyButton = copy.GetComponent<Button>()!;
        var copyInner = copy.transform.GetChild(0).sceneObject.GetComponent<Counter>()!;
        Assert.NotSame(button.onClick, copyButton.onClick);
        Assert.Same(copyInner, copyButton.onClick.GetPersistentTarget(0));
        Assert.Same(outside, copyButton.onClick.GetPersistentTarget(1));

        int copyOnly = 0;
        copyButton.onClick.AddListener(() => copyOnly++);
        copyButton.onClick.Invoke();
        copy.GetComponent<Relay>()!.done.Invoke();
        // Only the copy has fired: Hit and Done bring copyInner to 1 + 10 = 11 and outside gets 1,
        // while the original's inner and its code listener stay at 0.
        Assert.Equal((11, 1, 0, 0, 1), (copyInner.hits, outside.hits, inner.hits, codeCalls, copyOnly));

        button.onClick.Invoke();
        relay.done.Invoke();
        // The original now adds 11 to inner, 1 to outside and 1 to codeCalls; copyInner and
        // copyOnly must not move.
        Assert.Equal((11, 2, 11, 1, 1), (copyInner.hits, outside.hits, inner.hits, codeCalls, copyOnly));
    }
}

[Collection("engine statics")]
public sealed class BindingCheckTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    // A button bound to a missing method, one tween whose callback nobody answers, and one whose
    // receiver gains its handler later in the same build.
    private static SceneObject BuildPanel()
    {
        var panel = SceneObject.CreateUI("Panel");
        var counter = panel.AddComponent<Counter>();
        // Counter has no method of this name, so the binding cannot be resolved.
        panel.AddComponent<Button>().onClick.AddPersistentListener(counter, "Hti");
        var mover = new SceneObject("Mover", panel.transform);
        Animate.MoveTo(mover, Animate.Hash("position", Vector3.One, "time", 5f, "oncomplete", "Arrive"));
        var late = new SceneObject("Late", panel.transform);
        Animate.MoveTo(late, Animate.Hash("position", Vector3.One, "time", 5f, "oncomplete", "Done"));
        // Added after the tween that names Done. A check made inside MoveTo would report it as
        // missing, so during a build the check has to wait until the build is over.
        late.AddComponent<Counter>();
        return panel;
    }

    [Fact]
    public void Scene_build_reports_each_unresolved_binding_once_and_the_report_lists_them()
    {
        host.Engine.Scenes.Register("Wired", 0, _ => BuildPanel());
        host.RunScene("Wired");

        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // Two and not three: 'Hti' and 'Arrive' fail, while 'Done' has found its Counter by the
        // end of the build.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("'Hti'") && e.Contains("Counter on 'Panel'"));
        Assert.Contains(errors, e => e.StartsWith("Building scene 'Wired'") && e.Contains("answers oncomplete 'Arrive'"));

        var report = BindingCheck.Report(SceneManager.GetActiveScene());
        Assert.Equal(new[] { "onClick 'Hti'", "oncomplete 'Arrive'" }, report.Select(u => $"{u.Binding} '{u.Method}'"));
        Assert.Equal("Panel/Mover", report[1].Source.transform.Path);
    }

    [Fact]
    public void Stored_object_build_and_a_tween_made_in_play_report_at_once()
    {
        host.Engine.Assets.Register("Panel", BuildPanel);
        var panel = host.Engine.Assets.Instantiate("Panel")!;
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Building stored object 'Panel'") && l.Message.Contains("'Arrive'"));
        Assert.Equal(2, BindingCheck.Report(panel).Count);

        host.Log.Clear();
        var loose = new SceneObject("Loose");
        Animate.MoveTo(loose, Animate.Hash("position", Vector3.One, "time", 0.1f, "oncomplete", "Landed"));
        // No build is running here, so the error must be logged before any frame is stepped.
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("answers oncomplete 'Landed'"));
        // Half a second outlasts the 0.1 second tween, so its callback comes due in this call.
        host.StepSeconds(0.5f);
        Assert.Single(host.Log.Lines, l => l.Message.Contains("'Landed'")); // not again when it fires
    }
}
