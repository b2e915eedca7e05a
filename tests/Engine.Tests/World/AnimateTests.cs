/*
 * Runs tweens on scene objects in simulated time and checks values, callbacks and log lines.
 * Tweens are described by key and value pairs, and callbacks are named by string, so a listener
 * component on the camera object records what arrives. Each test starts tweens, steps the host by
 * fractions of a second and compares the result with the easing curve at that moment. The fixture
 * advances 60 frames a second, which the expected counts rely on.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.World;

/// <summary>Answers the callbacks tweens name in scene data.</summary>
public sealed class TweenListener : Behaviour
{
    public readonly List<float> values = new();
    public readonly List<Vector2> points = new();
    public readonly List<string> calls = new();
    public void Fade(float v) => values.Add(v);
    public void Slide(Vector2 p) => points.Add(p);
    public void Arrived() => calls.Add("Arrived");
    public void Begun() => calls.Add("Begun");
    public void Said(string what) => calls.Add(what);
}

[Collection("engine statics")]
public class AnimateTests : WorldFixture
{
    private readonly SceneObject camObject;
    private readonly TweenListener listener;

    public AnimateTests()
    {
        // The listener sits on the object most tests move, so callbacks without an explicit target
        // find it there.
        camObject = cam.gameObject;
        listener = camObject.AddComponent<TweenListener>();
    }

    [Fact]
    public void Move_to_takes_one_second_eases_out_exponentially_and_lands_exactly()
    {
        var to = new Vector3(-1.98f, 2.08f, 3.37f);
        // No time or ease is given, so the defaults are under test: one second and easeOutExpo.
        // The move and the rotation run side by side on one object.
        Animate.MoveTo(camObject, Animate.Hash("position", to, "oncomplete", "Arrived", "onstart", "Begun"));
        Animate.RotateTo(camObject, Animate.Hash("rotation", new Vector3(0, -90, 0)));

        host.StepSeconds(0.5f);
        // easeOutExpo at half time: 1 - 2^-5 of the way.
        Near(to * (1f - MathF.Pow(2f, -5f)), camObject.transform.position, 1e-3f);
        Assert.Equal(new[] { "Begun" }, listener.calls);

        host.StepSeconds(0.5f);
        // Compared without tolerance: the last frame must set the target itself, not a value close
        // to it.
        Assert.Equal(to, camObject.transform.position);
        // Euler angles are read back in the 0 to 360 range, so -90 comes back as 270.
        Assert.Equal(270f, camObject.transform.eulerAngles.Y, 3);
        Assert.Equal(new[] { "Begun", "Arrived" }, listener.calls);
        Assert.Equal(0, Animate.Count(camObject));

        // A further second shows that a finished tween does not call its handlers again.
        host.StepSeconds(1f);
        Assert.Equal(new[] { "Begun", "Arrived" }, listener.calls);
    }

    [Fact]
    public void Value_tween_hands_rising_values_to_the_named_handler_and_ends_on_to()
    {
        var finger = new SceneObject("FingerAnim");
        // The tweened object has no listener, so both callbacks name a target. The next tween
        // passes the component where this one passes the scene object; either is accepted.
        Animate.ValueTo(finger, Animate.Hash("from", 0, "to", 255, "time", 0.5f, "easetype", "linear",
            "onupdatetarget", camObject, "onupdate", "Fade", "oncomplete", "Said", "oncompleteparams", "faded", "oncompletetarget", camObject));
        Animate.ValueTo(finger, Animate.Hash("from", new Vector2(-80, 0), "to", new Vector2(80, 0), "easetype", EaseType.easeInOutCubic,
            "onupdatetarget", listener, "onupdate", "Slide"));
        host.StepSeconds(1.2f);

        // Half a second at 60 frames gives 30 updates. The first already carries 255 / 30 = 8.5,
        // so the start value itself is not reported.
        Assert.Equal(30, listener.values.Count);
        for (int i = 1; i < listener.values.Count; i++) Assert.True(listener.values[i] > listener.values[i - 1]);
        Assert.Equal(255f / 30f, listener.values[0], 2);
        Assert.Equal(255f, listener.values[^1]);
        Assert.Equal(new Vector2(80, 0), listener.points[^1]);
        Assert.Equal(new[] { "faded" }, listener.calls);
    }

    [Fact]
    public void Delay_waits_before_the_start_value_is_read()
    {
        var panel = new SceneObject("Panel");
        Animate.MoveTo(panel, Animate.Hash("position", new Vector3(10, 0, 0), "time", 0.5f, "delay", 0.5f, "easetype", "linear"));
        host.StepSeconds(0.25f);
        panel.transform.position = new Vector3(5, 0, 0); // moved by someone else before the tween begins
        host.StepSeconds(0.5f);
        // The tween begins at 0.5 s from x 5 and at 0.75 s is halfway to 10, hence 7.5. Had it
        // read its start when created, x would be 5.
        Assert.Equal(7.5f, panel.transform.position.X, 2);
    }

    [Fact]
    public void Stop_cancels_and_a_new_move_replaces_the_running_one()
    {
        Animate.MoveTo(camObject, Animate.Hash("position", new Vector3(0, 0, 10), "oncomplete", "Arrived"));
        Animate.RotateTo(camObject, Animate.Hash("rotation", new Vector3(0, 90, 0)));
        host.StepSeconds(0.2f);
        Animate.MoveTo(camObject, Animate.Hash("position", new Vector3(5, 0, 0), "time", 0.4f));
        // One rotation and one move: the second move took the place of the first, whose "Arrived"
        // is then never called.
        Assert.Equal(2, Animate.Count(camObject));

        host.StepSeconds(1f);
        Assert.Equal(new Vector3(5, 0, 0), camObject.transform.position);
        Assert.Empty(listener.calls);

        Animate.MoveTo(camObject, Animate.Hash("position", Vector3.Zero, "oncomplete", "Arrived"));
        host.StepSeconds(0.1f);
        var stoppedAt = camObject.transform.position;
        Animate.Stop(camObject);
        // Longer than the stopped move had left, so a tween still running would show up as a
        // changed position or a callback.
        host.StepSeconds(1.5f);
        Assert.Equal(stoppedAt, camObject.transform.position);
        Assert.Empty(listener.calls);
        Assert.Equal(0, Animate.Count(camObject));
    }

    [Fact]
    public void Bad_options_are_logged_and_the_game_goes_on()
    {
        var go = new SceneObject("Label");
        // A bad ease name and an unanswered handler are only logged, while the two calls below
        // lack a usable target value and return null.
        Animate.ValueTo(go, Animate.Hash("from", 0f, "to", 1f, "time", 0.1f, "onupdate", "NoSuchHandler", "easetype", "wobbly"));
        Assert.Null(Animate.ValueTo(go, Animate.Hash("from", 0f, "to", Vector3.One)));
        Assert.Null(Animate.MoveTo(go, Animate.Hash("time", 1f)));
        Animate.Hash("time", 1f, "orphan");
        host.StepSeconds(0.5f);

        // Exactly one line, although the tween updates on several frames in its 0.1 s.
        Assert.Single(host.Log.Lines, l => l.Message.Contains("answers onupdate 'NoSuchHandler'"));
        Assert.True(host.Log.Contains("unknown ease 'wobbly'"));
        Assert.True(host.Log.Contains("'from' is a Float but 'to' is a Vector3"));
        Assert.True(host.Log.Contains("needs position"));
        Assert.True(host.Log.Contains("the last key has no value"));
        Assert.Equal(0, Animate.Count(go));
    }

    [Fact]
    public void Every_ease_starts_at_zero_ends_at_one_and_parses_by_name()
    {
        foreach (var e in Enum.GetValues<EaseType>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            // Just before the end the curve must already be near 1, which catches one that reaches
            // 1 only because the end is handled apart.
            Assert.Equal(1f, Easing.Evaluate(e, 0.9999f), 1);
            // Names are matched regardless of case, and the line after the loop shows that dashes
            // are ignored too.
            Assert.True(Easing.TryParse(e.ToString().ToUpperInvariant(), out var parsed) && parsed == e, e.ToString());
        }
        Assert.True(Easing.TryParse("ease-in-out-cubic", out var c) && c == EaseType.easeInOutCubic);
        Assert.Equal(0.5f, Easing.Evaluate(EaseType.easeInOutCubic, 0.5f), 5);
        Assert.Equal(0.25f, Easing.Evaluate(EaseType.easeInQuad, 0.5f), 5);
        Assert.True(Easing.Evaluate(EaseType.easeOutBack, 0.7f) > 1f, "back overshoots");
    }
}
