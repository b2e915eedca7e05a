/*
 * Checks the tween base class UZEzozier_VT and its position and scale tweens without real time: a
 * test sets up a component, advances a simulated clock with Frame(dt) or calls Sample directly,
 * then reads the result. ProbeTween records what the tween hands to OnUpdate, and FinishReceiver
 * logs finish notifications together with the static current tween at that moment. The raw
 * tweenFactor moves by amountPerDelta times the elapsed time, while the sampled factor is the
 * clamped and eased value made from it, so tests often assert both. Order matters: a tween's first
 * step fixes when its delay ends, which is why many tests spend a zero-length frame first.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Core;

public sealed class ProbeTween : UZEzozier_VT
{
    /// <summary>
    /// NaN stands for "not sampled yet": no factor expected in these tests equals it, so an
    /// assertion fails if OnUpdate was not reached.
    /// </summary>
    public float lastFactor = float.NaN;
    public bool lastFinished;
    /// <summary>
    /// Counts the calls, so a test can prove that a waiting tween did not sample at all.
    /// </summary>
    public int samples;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        lastFactor = factor;
        lastFinished = isFinished;
        samples++;
    }
}

/// <summary>
/// Its handlers are found by name through callWhenFinished, so renaming one means changing the
/// strings in the tests too. Each handler writes the current tween into the log, which makes both
/// the order of notifications and the value of current checkable in one comparison.
/// </summary>
public sealed class FinishReceiver : Behaviour
{
    public readonly List<string> seen = new();
    public ProbeTween? second;

    /// <summary>
    /// The second tween has zero duration, so Play finishes it inside this call and its entry lands
    /// between the two written here. The last entry then shows whether current was put back to the
    /// first tween.
    /// </summary>
    public void OnFirstDone(UZEzozier_VT t)
    {
        seen.Add("first in, current=" + UZEzozier_VT.current?.name);
        second?.Play(true);
        seen.Add("first out, current=" + UZEzozier_VT.current?.name);
    }

    public void OnSecondDone(UZEzozier_VT t) => seen.Add("second, current=" + UZEzozier_VT.current?.name);

    /// <summary>
    /// Writes one entry per call, so a repeated notification would show up as a second line.
    /// </summary>
    public void OnReplayDone(UZEzozier_VT t)
    {
        seen.Add("replay, current=" + UZEzozier_VT.current?.name);
        t.Play(true); // finishes again at once, inside its own notification
    }
}

/// <summary>
/// Belongs to the collection that runs one test at a time, because these tests read the static
/// current and set Engine.Time.timeScale, which parallel tests would disturb.
/// </summary>
[Collection("engine statics")]
public sealed class TweenerTests : CoreFixture
{
    private ProbeTween NewProbe(string name = "t")
    {
        var t = new SceneObject(name).AddComponent<ProbeTween>();
        // Without a curve the factor given to OnUpdate is shaped by the easing method alone.
        t.animationCurve = null;
        return t;
    }

    /// <summary>A probe that has had its first run (at dt 0), so the next frame is a plain advance.</summary>
    private ProbeTween Running(Action<ProbeTween>? setup = null)
    {
        var t = NewProbe();
        // The setup has to come before the frame: delay, duration and style must be in place when
        // the first run fixes the start time. At dt 0 that run leaves the factor at 0.
        setup?.Invoke(t);
        Frame(0f);
        return t;
    }

    /// <summary>
    /// The plain rows fit sines: EaseIn at 0.5 is 1 - sin(π/4) = 0.29289, and EaseInOut at 0.25 is
    /// 0.25 - 1/(2π) = 0.09085. The steeper rows fit squares: 0.5² = 0.25 for EaseIn, 1 - 0.5² =
    /// 0.75 for EaseOut. BounceIn at 0.2 is 7.5625 × 0.04 = 0.3025, and BounceOut at 0.8 mirrors it
    /// as 1 - 0.3025 = 0.6975. Inputs 1.5 and -0.5 show the clamp at either end.
    /// </summary>
    [Theory]
    [InlineData(UZEzozier_VT.Method.Linear, false, 0.3f, 0.3f)]
    [InlineData(UZEzozier_VT.Method.Linear, false, 1.5f, 1f)]
    [InlineData(UZEzozier_VT.Method.Linear, false, -0.5f, 0f)]
    [InlineData(UZEzozier_VT.Method.EaseIn, false, 0.5f, 0.29289322f)]
    [InlineData(UZEzozier_VT.Method.EaseIn, true, 0.5f, 0.25f)]
    [InlineData(UZEzozier_VT.Method.EaseOut, false, 0.5f, 0.70710677f)]
    [InlineData(UZEzozier_VT.Method.EaseOut, true, 0.5f, 0.75f)]
    [InlineData(UZEzozier_VT.Method.EaseInOut, false, 0.25f, 0.09084506f)]
    [InlineData(UZEzozier_VT.Method.EaseInOut, false, 0.5f, 0.5f)]
    [InlineData(UZEzozier_VT.Method.EaseInOut, true, 0.25f, 0.125f)]
    [InlineData(UZEzozier_VT.Method.EaseInOut, true, 0.5f, 0.5f)]
    [InlineData(UZEzozier_VT.Method.EaseInOut, true, 0.75f, 0.875f)]
    [InlineData(UZEzozier_VT.Method.BounceIn, false, 0.2f, 0.3025f)]
    [InlineData(UZEzozier_VT.Method.BounceIn, false, 0.5f, 0.765625f)]
    [InlineData(UZEzozier_VT.Method.BounceOut, false, 0.8f, 0.6975f)]
    [InlineData(UZEzozier_VT.Method.EaseIn, false, 1f, 1f)]
    [InlineData(UZEzozier_VT.Method.EaseOut, false, 0f, 0f)]
    public void Easing_shapes_the_clamped_factor(UZEzozier_VT.Method method, bool steeper, float input, float expected)
    {
        var t = NewProbe();
        t.method = method;
        t.steeperCurves = steeper;
        // Sampling directly keeps clock, delay and duration out of the result.
        t.Sample(input, false);
        Assert.Equal(expected, t.lastFactor, 5);
    }

    [Fact]
    public void Bounce_runs_from_0_to_1_without_jumps_at_its_joins()
    {
        Assert.Equal(0f, UZEzozier_VT.Bounce(0f));
        Assert.Equal(1f, UZEzozier_VT.Bounce(1f), 5);
        foreach (float join in new[] { 0.363636f, 0.727272f, 0.90909f })
        {
            // The two points lie 1e-6 apart. Near the first join the slope is about 5.5, so a
            // continuous curve changes by roughly 5.5e-6, far below the 1e-4 limit, while a real
            // step between two arcs would exceed it.
            float before = UZEzozier_VT.Bounce(join - 1e-6f), at = UZEzozier_VT.Bounce(join);
            Assert.True(MathF.Abs(before - at) < 1e-4f, $"jump of {before - at} at {join}");
        }
    }

    [Fact]
    public void Default_curve_maps_t_to_t_and_every_tween_has_its_own()
    {
        // Adds the components directly, since NewProbe would remove the very curve under test.
        // Separate instances matter because editing a shared curve would reshape other tweens as
        // well.
        var a = new SceneObject("a").AddComponent<ProbeTween>();
        var b = new SceneObject("b").AddComponent<ProbeTween>();
        Assert.NotNull(a.animationCurve);
        Assert.NotSame(a.animationCurve, b.animationCurve);
        foreach (float x in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.9f, 1f })
        {
            a.Sample(x, false);
            Assert.Equal(x, a.lastFactor, 6);
        }
    }

    [Fact]
    public void Keyframe_curve_interpolates_with_its_tangents_and_holds_its_ends()
    {
        var flat = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 6);
        Assert.Equal(0.15625f, flat.Evaluate(0.25f), 6); // smoothstep: 3s² - 2s³
        Assert.Equal(0f, flat.Evaluate(-1f));
        Assert.Equal(1f, flat.Evaluate(2f));
        // The keys are given out of time order on purpose: the curve must sort them to 0, 1, 2. At
        // 1.5 it is halfway between values 0 and 4, and equal tangents at both ends cancel there,
        // giving 2.
        var threeKeys = new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(0f, 2f), new Keyframe(2f, 4f));
        Assert.Equal(0f, threeKeys.Evaluate(1f), 6);
        Assert.Equal(2f, threeKeys.Evaluate(1.5f), 6);
    }

    /// <summary>
    /// The default duration gives one unit per second, so 0.3 s moves the raw factor by 0.3.
    /// Ping-pong from 0.95 reaches 1.25 and is mirrored to 1 - 0.25 = 0.75 with the direction
    /// turned; loop from 0.9 reaches 1.2 and drops to 0.2. The reverse loop keeps its raw -0.2, and
    /// the clamp in sampling is what makes the sampled value 0.
    /// </summary>
    public static TheoryData<string, UZEzozier_VT.Style, float, bool, float, float, AnimationOrTween_VT.Direction, bool, float> Edges => new()
    {
        // name, style, start factor, forward, dt, raw factor after, direction after, still enabled, sampled value
        { "ping-pong bounces off 1", UZEzozier_VT.Style.PingPong, 0.95f, true, 0.3f, 0.75f, AnimationOrTween_VT.Direction.Reverse, true, 0.75f },
        { "ping-pong bounces off 0", UZEzozier_VT.Style.PingPong, 0.05f, false, 0.3f, 0.25f, AnimationOrTween_VT.Direction.Forward, true, 0.25f },
        { "loop wraps past 1", UZEzozier_VT.Style.Loop, 0.9f, true, 0.3f, 0.2f, AnimationOrTween_VT.Direction.Forward, true, 0.2f },
        { "reverse loop is not wrapped", UZEzozier_VT.Style.Loop, 0.1f, false, 0.3f, -0.2f, AnimationOrTween_VT.Direction.Reverse, true, 0f },
        { "once ends at 1", UZEzozier_VT.Style.Once, 0.9f, true, 0.3f, 1f, AnimationOrTween_VT.Direction.Forward, false, 1f },
        { "once in reverse ends at 0", UZEzozier_VT.Style.Once, 0.1f, false, 0.3f, 0f, AnimationOrTween_VT.Direction.Reverse, false, 0f },
        { "once mid-way runs on", UZEzozier_VT.Style.Once, 0.2f, true, 0.3f, 0.5f, AnimationOrTween_VT.Direction.Forward, true, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Raw_factor_leaving_0_to_1_follows_the_style(string name, UZEzozier_VT.Style style, float start, bool forward, float dt,
        float rawAfter, AnimationOrTween_VT.Direction dirAfter, bool enabledAfter, float sampled)
    {
        var t = Running(p => p.style = style);
        // Set after the first run, so the next frame is one plain step from this start in this
        // direction.
        t.tweenFactor = start;
        t.SetDirection(forward);
        Frame(dt);
        Assert.True(MathF.Abs(rawAfter - t.tweenFactor) < 1e-5f, $"{name}: raw {t.tweenFactor}");
        Assert.Equal(dirAfter, t.direction);
        Assert.Equal(enabledAfter, t.enabled);
        Assert.Equal(sampled, t.lastFactor, 5);
        // In these rows a tween reports itself finished exactly when it has disabled itself.
        Assert.Equal(!enabledAfter, t.lastFinished);
    }

    [Fact]
    public void Zero_duration_once_tween_finishes_at_first_step_after_its_delay_and_notifies()
    {
        var receiverObject = new SceneObject("receiver");
        var receiver = receiverObject.AddComponent<FinishReceiver>();
        // Uses NewProbe rather than Running, so the first 0.25 s frame is also the first step and
        // the delay counts from there.
        var t = NewProbe("zero");
        t.duration = 0f;
        t.delay = 0.5f;
        t.eventReceiver = receiverObject;
        t.callWhenFinished = "OnSecondDone";
        Frame(0.25f); // first step at 0.25 s: movement may begin at 0.75 s
        Frame(0.25f);
        Assert.True(t.enabled);
        // While the delay lasts nothing is sampled, not even the starting value.
        Assert.Equal(0, t.samples);
        Frame(0.25f);
        Assert.False(t.enabled);
        Assert.Equal((1f, true), (t.lastFactor, t.lastFinished));
        Assert.Equal(new[] { "second, current=zero" }, receiver.seen);
        // The notification sets current only for its own length.
        Assert.Null(UZEzozier_VT.current);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void Non_positive_duration_runs_at_1000_per_second_keeping_the_direction(float duration)
    {
        var t = NewProbe();
        Assert.Equal(1f, t.amountPerDelta);
        // The sign of amountPerDelta carries the direction. A new duration replaces the size and
        // keeps the sign: 0 or -2 gives -1000, and 0.5 gives -1/0.5 = -2.
        t.SetReverse();
        t.duration = duration;
        Assert.Equal(-1000f, t.amountPerDelta);
        t.duration = 0.5f;
        Assert.Equal(-2f, t.amountPerDelta);
    }

    [Fact]
    public void Delay_counts_again_after_a_disable()
    {
        // The zero frame sets the start to 1 s. The frame ending at 1 s is the first to move, by
        // 0.5/10 = 0.05. After the enable, the step at 2 s sets a new start of 3 s, so the frame
        // at 2.5 s changes nothing and the one at 3 s brings 0.1.
        var t = Running(p => { p.delay = 1f; p.duration = 10f; });
        Frame(0.5f);
        Assert.Equal(0f, t.tweenFactor);
        Frame(0.5f);
        Assert.Equal(0.05f, t.tweenFactor, 5);
        t.enabled = false;
        Frame(0.5f);
        t.enabled = true;
        Frame(0.5f); // first step after the enable fixes the new start time
        Frame(0.5f);
        Assert.Equal(0.05f, t.tweenFactor, 5);
        Frame(0.5f);
        Assert.Equal(0.1f, t.tweenFactor, 5);
    }

    [Fact]
    public void Game_clock_tween_stops_with_time_scale_while_an_unscaled_one_runs()
    {
        var scaled = Running(p => { p.ignoreTimeScale = false; p.duration = 10f; });
        // Leaves ignoreTimeScale alone, so this also pins its default to true. One unscaled second
        // of ten gives 0.1.
        var unscaled = Running(p => p.duration = 10f);
        Engine.Time.timeScale = 0f;
        Frame(1f);
        Assert.Equal(0f, scaled.tweenFactor);
        Assert.Equal(0.1f, unscaled.tweenFactor, 5);
    }

    [Fact]
    public void Play_enables_and_advances_at_once()
    {
        var t = Running(p => p.duration = 4f);
        t.enabled = false;
        Frame(0.5f);
        // With a duration of 4 s the step is 0.5/4 = 0.125. PlayReverse uses the same frame time
        // again and takes that step back to 0.
        t.Play(true); // advances by the present frame's 0.5 s
        Assert.True(t.enabled);
        Assert.Equal(0.125f, t.tweenFactor, 5);
        t.PlayReverse();
        Assert.Equal(AnimationOrTween_VT.Direction.Reverse, t.direction);
        Assert.Equal(0f, t.tweenFactor, 5);
    }

    /// <summary>
    /// At factor 0 the result is forward whatever the earlier direction, as there is nothing to go
    /// back over; at 0.5 the direction flips.
    /// </summary>
    [Theory]
    [InlineData(0f, false, AnimationOrTween_VT.Direction.Forward)]
    [InlineData(0f, true, AnimationOrTween_VT.Direction.Forward)]
    [InlineData(0.5f, true, AnimationOrTween_VT.Direction.Reverse)]
    [InlineData(0.5f, false, AnimationOrTween_VT.Direction.Forward)]
    public void Toggle_turns_round_unless_at_the_start(float factor, bool forward, AnimationOrTween_VT.Direction expected)
    {
        var t = NewProbe();
        t.enabled = false;
        t.tweenFactor = factor;
        t.SetDirection(forward);
        t.Toggle();
        Assert.Equal(expected, t.direction);
        Assert.True(t.enabled);
    }

    [Fact]
    public void ResetToBeginning_starts_a_reverse_tween_at_1_and_samples_it()
    {
        var t = NewProbe();
        t.SetReverse();
        // No frame runs here, so the sample must come from the reset itself, and it must not count
        // as a finish.
        t.ResetToBeginning();
        Assert.Equal(1f, t.tweenFactor);
        Assert.Equal((1f, false), (t.lastFactor, t.lastFinished));
    }

    [Fact]
    public void Nested_finished_notifications_see_their_own_tweener_as_current()
    {
        var receiverObject = new SceneObject("receiver");
        var receiver = receiverObject.AddComponent<FinishReceiver>();
        var first = Running(p => { p.name = "first"; p.duration = 0.1f; });
        var second = NewProbe("second");
        second.duration = 0f;
        // Disabled so that the frame below leaves it alone; it runs only when the first tween's
        // handler plays it.
        second.enabled = false;
        receiver.second = second;
        first.eventReceiver = receiverObject;
        first.callWhenFinished = "OnFirstDone";
        second.eventReceiver = receiverObject;
        second.callWhenFinished = "OnSecondDone";

        Frame(0.2f);

        Assert.Equal(new[] { "first in, current=first", "second, current=second", "first out, current=first" }, receiver.seen);
        Assert.Null(UZEzozier_VT.current);
    }

    [Fact]
    public void A_tween_finishing_again_inside_its_own_notification_is_not_notified_twice()
    {
        var receiverObject = new SceneObject("receiver");
        var receiver = receiverObject.AddComponent<FinishReceiver>();
        // Starts disabled so the zero frame does not run it. The 0.1 s frame that follows matters:
        // Play advances by that frame's time, 0.1 × 1000, which is enough to finish at once.
        var t = Running(p => { p.name = "again"; p.duration = 0f; p.enabled = false; });
        t.eventReceiver = receiverObject;
        t.callWhenFinished = "OnReplayDone";
        Frame(0.1f);
        t.Play(true);
        // The handler replays the tween each time it is called, so without the guard being tested
        // the calls would nest without end.
        Assert.Equal(new[] { "replay, current=again" }, receiver.seen);
        Assert.False(t.enabled);
        Assert.Equal((1f, true), (t.lastFactor, t.lastFinished));
        Assert.Null(UZEzozier_VT.current);
    }

    [Fact]
    public void Receiver_without_the_handler_is_no_error()
    {
        var t = Running(p => p.duration = 0.1f);
        t.eventReceiver = new SceneObject("mute");
        t.callWhenFinished = "Nobody";
        Frame(0.2f);
        Assert.False(t.enabled);
        // A missing handler must stay quiet in the log as well as not throw.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Begin_reuses_group_0_only_and_resets_the_run_but_not_the_settings()
    {
        var go = new SceneObject("panel");
        var grouped = go.AddComponent<TweenScale_VT>();
        // Begin looks for a tween of group 0, so this one must be left untouched and a second
        // component added.
        grouped.tweenGroup = 1;
        grouped.duration = 7f;

        var made = UZEzozier_VT.Begin<TweenScale_VT>(go, 2f)!;
        Assert.NotSame(grouped, made);
        Assert.Equal(2, go.GetComponents<TweenScale_VT>().Length);
        Assert.Equal(7f, grouped.duration);

        // Gives each checked field a value unlike its default, so the next Begin shows what it
        // resets (style, factor, direction, callback, curve) and what it keeps (method, delay).
        made.method = UZEzozier_VT.Method.EaseOut;
        made.delay = 0.3f;
        made.style = UZEzozier_VT.Style.PingPong;
        made.callWhenFinished = "X";
        made.SetReverse();
        made.tweenFactor = 0.6f;
        var oldCurve = made.animationCurve;

        var again = UZEzozier_VT.Begin<TweenScale_VT>(go, 4f)!;
        Assert.Same(made, again);
        Assert.Equal((UZEzozier_VT.Method.EaseOut, 0.3f, UZEzozier_VT.Style.Once), (again.method, again.delay, again.style));
        // 0.25 is 1/4 for the new duration, and its positive sign shows that the earlier
        // SetReverse was undone.
        Assert.Equal((0f, 0.25f, (string?)null), (again.tweenFactor, again.amountPerDelta, again.callWhenFinished));
        Assert.NotSame(oldCurve, again.animationCurve);
        Assert.True(again.enabled);
    }

    [Fact]
    public void Begin_forms_with_no_duration_set_the_end_at_once_and_stay_disabled()
    {
        var receiverObject = new SceneObject("receiver");
        var receiver = receiverObject.AddComponent<FinishReceiver>();
        var go = new SceneObject("thing");
        var pos = TweenPosition_VT.Begin(go, 0f, new Vector3(1, 2, 3))!;
        var scl = TweenScale_VT.Begin(go, -1f, new Vector3(2, 2, 2))!;
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.False(pos.enabled);
        Assert.False(scl.enabled);
        // A later frame must not start the tweens again or move the object from its end.
        Frame(0.1f);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        Assert.Empty(receiver.seen);
    }

    [Fact]
    public void Position_tween_moves_a_ui_rectangle_by_anchored_position_keeping_equal_axes()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        var panel = SceneObject.CreateUI("Panel", canvas.transform);
        panel.rectTransform!.anchoredPosition = new Vector2(5, 40);
        var t = panel.AddComponent<TweenPosition_VT>();
        // With equal y in from and to, the panel keeps its own y of 40, while x goes a quarter of
        // the way from 100 to 0, giving 75. The z values do not show, as an anchored position has
        // two axes.
        t.ignoreEqualFields = true;
        t.from = new Vector3(100, 0, 3);
        t.to = new Vector3(0, 0, 9);
        Assert.Equal(new Vector3(5, 40, 0), t.value);
        t.Sample(0.25f, false);
        Assert.Equal(new Vector2(75, 40), panel.rectTransform.anchoredPosition);

        var world = new SceneObject("world", new SceneObject("parent").transform);
        world.transform.parent!.localPosition = new Vector3(10, 0, 0);
        var w = world.AddComponent<TweenPosition_VT>();
        // The tween works in world space, so the parent's offset of 10 is taken off the local
        // position: world x 15 becomes local x 5.
        w.worldSpace = true;
        w.from = new Vector3(10, 0, 0);
        w.to = new Vector3(20, 4, 0);
        w.Sample(0.5f, false);
        Assert.Equal(new Vector3(15, 2, 0), world.transform.position);
        Assert.Equal(new Vector3(5, 2, 0), world.transform.localPosition);
    }

    [Fact]
    public void Position_tween_is_not_clamped_beyond_its_ends()
    {
        var go = new SceneObject("overshoot");
        var t = go.AddComponent<TweenPosition_VT>();
        t.to = new Vector3(10, 0, 0);
        // The curve ends at 1.2, and that overshoot must reach the position: 10 × 1.2 = 12.
        t.animationCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1.2f));
        t.Sample(1f, false);
        Assert.Equal(12f, go.transform.localPosition.X, 4);
    }

    [Fact]
    public void Restart_helpers_run_from_either_end()
    {
        var go = new SceneObject("s");
        var t = go.AddComponent<TweenScale_VT>();
        t.from = Vector3.Zero;
        t.to = new Vector3(4, 4, 4);
        t.duration = 2f;
        // Fixes the frame time that the play helpers below step by: 0.5 s of 2 s is 0.25, which is
        // 1 on the scale of 0 to 4.
        Frame(0.5f);
        t.PlayReverse_FromBeginning(); // sampled at 1, then one step of this frame's 0.5 s back
        Assert.Equal(0.75f, t.tweenFactor, 5);
        Assert.Equal(3f, go.transform.localScale.X, 4);
        // Samples the start but takes no step, unlike the play helpers.
        t.PauseForward_FromBeginning();
        Assert.False(t.enabled);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        t.PlayForward_FromBeginning();
        Assert.Equal(1f, go.transform.localScale.X, 4);
        t.Pause();
        Frame(0.5f);
        Assert.Equal(1f, go.transform.localScale.X, 4);
    }
}
