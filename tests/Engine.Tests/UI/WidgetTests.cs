/*
 * Checks buttons, events, sliders, scroll views, toggles and text wrapping through a headless
 * 1920x1080 host. Most tests build a small tree, step the host once, then feed taps, drags or
 * wheel input at screen positions and read back the widget's state and its notifications. Others
 * call the event or the text layout directly. The host is created for each test and disposed after
 * it, while the text measurer is static and has to be put back by the test that swaps it.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.UI;

public sealed class StepRecorder : Behaviour
{
    public readonly List<string> calls = new();
    public void Advance() => calls.Add("Advance");
    public void Show(string what) => calls.Add("Show " + what);
    public void SetLevel(float v) => calls.Add($"SetLevel {v}");
    /// <summary>
    /// Throws on purpose, so a test can see that one failing listener does not stop the ones after
    /// it.
    /// </summary>
    public void Explode() => throw new InvalidOperationException("bad wiring");
}

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters here because they
/// share static engine state such as the text measurer.
/// </summary>
[Collection("engine statics")]
public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost host = new(width: 1920, height: 1080);
    public void Dispose() => host.Dispose();

    [Fact]
    public void Persistent_listeners_call_their_method_by_name_on_that_component_in_order()
    {
        var canvas = Ui.Canvas();
        var button = Ui.Button("Go", canvas, 800, 500, 300, 80);
        var target = new SceneObject("Step").AddComponent<StepRecorder>();
        // A second recorder on the same object: if listeners were resolved by object or type
        // instead of by component, a call could land here.
        var other = target.gameObject.AddComponent<StepRecorder>();
        var order = new List<string>();
        button.onClick.AddPersistentListener(target, "Advance");
        // Registered between persistent listeners and expected between their calls, so both kinds
        // share one order of registration.
        button.onClick.AddListener(() => target.calls.Add("code"));
        button.onClick.AddPersistentListener(target, "Explode");
        button.onClick.AddPersistentListener(target, "NoSuchMethod");
        button.onClick.AddPersistentListener(target, "Show", "gloves");
        host.Step();

        host.Tap("Canvas/Go");

        // The throwing and the missing method leave no entry, yet "Show gloves", registered after
        // both, still runs.
        Assert.Equal(new[] { "Advance", "code", "Show gloves" }, target.calls);
        Assert.Empty(other.calls);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("bad wiring"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("NoSuchMethod"));
        // Advance, Explode, NoSuchMethod and Show make four; the code listener is not counted, and
        // RemoveAllListeners leaves the persistent ones in place.
        Assert.Equal(4, button.onClick.GetPersistentEventCount());
        button.onClick.RemoveAllListeners();
        Assert.Equal(4, button.onClick.GetPersistentEventCount());
    }

    [Fact]
    public void Valued_event_passes_its_value_to_persistent_listeners_without_an_argument_of_their_own()
    {
        var target = new SceneObject("Step").AddComponent<StepRecorder>();
        var ev = new GameEvent<float>();
        ev.AddPersistentListener(target, "SetLevel");
        // A stored argument wins over the event's value: Invoke(0.5) gives this listener 7, and
        // the integer is converted to the method's float parameter.
        ev.AddPersistentListener(target, "SetLevel", 7);
        ev.Invoke(0.5f);
        Assert.Equal(new[] { "SetLevel 0.5", "SetLevel 7" }, target.calls);
    }

    /// <summary>
    /// Makes a slider from x 500 to 1500 with whole values 0 to 10, so 100 units of travel are one
    /// value. The slider moves the fill by its anchors, which is why the fill has no size of its
    /// own.
    /// </summary>
    private Slider MakeSlider(Slider.Direction direction)
    {
        var canvas = Ui.Canvas();
        var root = Ui.Panel("Slider", canvas, 500, 500, 1000, 40);
        var slider = root.gameObject.AddComponent<Slider>();
        var fillArea = Ui.Rect("Fill Area", root, 0, 0, 1000, 40);
        var fill = SceneObject.CreateUI("Fill", fillArea).rectTransform!;
        fill.gameObject.AddComponent<Image>();
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        slider.direction = direction;
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        return slider;
    }

    /// <summary>
    /// Expected values are the rounded distance from the direction's starting end: x 820 gives (820
    /// - 500) / 100 = 3.2, so 3, and from the right (1500 - 820) / 100 = 6.8, so 7.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 500, 1500, 10)]
    [InlineData(Slider.Direction.LeftToRight, 1500, 820, 3)]
    [InlineData(Slider.Direction.RightToLeft, 1500, 820, 7)]
    public void Dragging_a_slider_sets_whole_values_along_its_direction(Slider.Direction direction, float fromX, float toX, float expected)
    {
        var slider = MakeSlider(direction);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        host.Step();

        host.Drag(new Vector2(fromX, 520), new Vector2(toX, 520), steps: 8);

        Assert.Equal(expected, slider.value);
        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(expected, seen.Last());
        // The drag runs one way only, so a value seen twice would mean a notification without a
        // change.
        Assert.Equal(seen.Count, seen.Distinct().Count()); // notified on change only
        var n = expected / 10f;
        // The free edge of the fill follows the value: anchorMax at 0.3 for 3 from the left,
        // anchorMin at 1 - 0.7 = 0.3 for 7 from the right.
        Assert.Equal(direction == Slider.Direction.LeftToRight ? n : 1f - n, direction == Slider.Direction.LeftToRight ? slider.fillRect!.anchorMax.X : slider.fillRect!.anchorMin.X, 4);
    }

    [Fact]
    public void Slider_set_from_code_clamps_and_only_notifies_when_asked()
    {
        var slider = MakeSlider(Slider.Direction.LeftToRight);
        int calls = 0;
        slider.onValueChanged.AddListener(_ => calls++);
        // 4.4 is rounded to 4 silently; 25 is then clamped to 10 and accounts for the single
        // notification.
        slider.SetValueWithoutNotify(4.4f);
        Assert.Equal(4f, slider.value);
        slider.value = 25f;
        Assert.Equal(10f, slider.value);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Wheel_and_drag_move_a_clamped_scroll_view_and_it_never_leaves_its_content()
    {
        var (view, content) = Ui.ScrollView(Ui.Canvas());
        var values = new List<Vector2>();
        view.onValueChanged.AddListener(values.Add);
        host.Step();
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);

        // The pointer has to be over the view, 100 to 500 by 100 to 400, for the wheel to scroll
        // it.
        host.MoveTo(new Vector2(300, 250));
        host.Engine.Input.FeedScroll(-2f); // wheel down: further down the list
        host.Step();
        // Two notches move 60, so one is 30; the ten notches back would reach -240 and are clamped
        // to 0.
        Assert.Equal(60f, content.anchoredPosition.Y, 3);
        Assert.NotEmpty(values);

        host.Engine.Input.FeedScroll(10f); // far past the top
        host.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 3);

        host.Drag(new Vector2(300, 150), new Vector2(300, 350));
        Assert.Equal(200f, content.anchoredPosition.Y, 1);
        // The pointer leaves the view on the way and the drag still counts: 200 + 880 is past the
        // 700 of travel and is clamped.
        host.Drag(new Vector2(300, 120), new Vector2(300, 1000));
        Assert.Equal(700f, content.anchoredPosition.Y, 1); // the bottom of the content at the bottom of the view
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);

        view.verticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Elastic_scroll_view_springs_back_and_inertia_glides_on()
    {
        var (view, content) = Ui.ScrollView(Ui.Canvas(), ScrollRect.MovementType.Elastic);
        host.Step();
        host.Drag(new Vector2(300, 350), new Vector2(300, 150)); // pull the top down, past the edge
        Assert.True(content.anchoredPosition.Y < -10f);
        // The fixture turned inertia off, so this return comes from the elastic pull alone.
        host.StepSeconds(2f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);

        view.inertia = true;
        view.velocity = new Vector2(0, 200);
        host.StepSeconds(0.5f);
        // Undamped, 200 units per second for half a second would cover 100; slowing down keeps it
        // below that.
        Assert.InRange(content.anchoredPosition.Y, 30f, 100f);
        Assert.True(view.velocity.Y < 200f);
    }

    [Fact]
    public void Toggle_flips_on_tap_and_hides_its_check_mark()
    {
        var canvas = Ui.Canvas();
        var box = Ui.Panel("Box", canvas, 100, 100, 50, 50);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = Ui.Panel("Check", box, 10, 10, 30, 30);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        host.Step();

        host.Tap("Canvas/Box");
        Assert.False(toggle.isOn);
        // The draw list shows what would be painted, so this holds however the toggle hides its
        // graphic.
        Assert.DoesNotContain(UiDrawList.Build(host.Engine), c => c.Source.name == "Check");
        host.Tap("Canvas/Box");
        Assert.Equal(new[] { false, true }, seen);
        Assert.Contains(UiDrawList.Build(host.Engine), c => c.Source.name == "Check");
    }

    private sealed class WideFont : ITextMeasurer
    {
        public Vector2 Measure(string text, float pixelSize, bool bold) => new(text.Length * pixelSize, pixelSize);
    }

    [Fact]
    public void The_window_measurer_decides_where_lines_break()
    {
        TextMeasure.Measurer = new WideFont();
        try
        {
            // At 10 per character "lock out" is 80 wide and does not fit 60, while "lock" is 40
            // and does.
            Assert.Equal(new[] { "lock", "out" }, TextLayout.Wrap("lock out", 10f, 60f));
            Assert.Equal(10f, TextMeasure.LineHeight(10f));
        }
        finally { TextMeasure.Measurer = TextMeasure.Approximation; }
        Assert.Equal(new[] { "lock out" }, TextLayout.Wrap("lock out", 10f, 60f));
    }

    /// <summary>
    /// These cases use the approximate measurer. The 1000 width leaves the newline as the only
    /// reason to break, and empty text yields one empty line, not zero lines.
    /// </summary>
    [Theory]
    [InlineData("switch off the breaker", 10f, 66f, new[] { "switch off", "the breaker" })]
    [InlineData("lock\nand tag", 10f, 1000f, new[] { "lock", "and tag" })]
    [InlineData("disconnect", 10f, 33f, new[] { "discon", "nect" })] // a word wider than the line is split
    [InlineData("", 10f, 50f, new[] { "" })]
    public void Wrap_breaks_at_newlines_then_between_words(string text, float size, float width, string[] expected)
        => Assert.Equal(expected, TextLayout.Wrap(text, size, width));
}
