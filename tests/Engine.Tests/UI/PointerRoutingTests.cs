/*
 * Drives a headless 1920 by 1080 host to check which object a click, touch or drag reaches, in the
 * UI and in the world behind it. A typical test builds its objects with the Ui helpers, steps the
 * host so that a frame has run with them in place, then sends input through Tap, ClickAt, Drag or
 * raw touches. Results come back through the clicks list, to which a button's click adds its name,
 * through MouseRecorder for world objects, and through EventSystem.current and the host's log.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests rely on static state
/// such as EventSystem.current and SceneObject.Find, which classes running side by side would
/// change under each other.
/// </summary>
[Collection("engine statics")]
public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case starts with its own
    /// host and an empty clicks list, and Dispose ends that host before the next one begins.
    /// </summary>
    private readonly HeadlessHost host = new(width: 1920, height: 1080);
    private readonly List<string> clicks = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Tapping_a_button_by_path_fires_its_click_once_and_logs_nothing()
    {
        var canvas = Ui.Canvas();
        var panel = Ui.Panel("Panel", canvas, 0, 0, 1920, 1080);
        Ui.Button("StartButton", panel, 800, 500, 300, 80, clicks);
        host.Step();

        host.Tap("Canvas/Panel/StartButton");
        // The click has already been delivered by Tap; the extra frames would show a second click
        // if the release were handled again.
        host.StepFrames(3);

        Assert.Equal(new[] { "StartButton" }, clicks);
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// The pointer has to drop its references to the last pressed object when the scene changes. A
    /// weak reference shows this, as it doesn't keep its target alive and reads as dead once the
    /// button has been collected.
    /// </summary>
    [Fact]
    public void A_button_pressed_in_a_scene_left_behind_is_not_kept_alive_by_the_pointer()
    {
        host.Engine.Scenes.Register("Menu", 0, _ => Ui.Button("Go", Ui.Canvas(), 800, 500, 300, 80, clicks));
        host.Engine.Scenes.Register("Job", 1, _ => new SceneObject("Job"));
        var pressed = PressAndLeave();
        // The second collection takes what was held until the finalizers of the first had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Proves that the press really landed. Without it the test could pass because the pointer
        // had never touched the button.
        Assert.Equal(new[] { "Go" }, clicks);
        Assert.False(pressed.IsAlive, "the pressed button outlived its scene");
    }

    // Apart, so that no local of the test holds the button.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference PressAndLeave()
    {
        host.RunScene("Menu");
        var button = SceneObject.Find("Go");
        host.Tap("Canvas/Go");
        host.StepFrames(2);
        host.RunScene("Job");
        host.StepFrames(2);
        return new WeakReference(button);
    }

    public enum Cover { None, HigherCanvas, LowerCanvas, BlockingGroup, NonBlockingGroup, CopiedNonBlockingGroup, NotARaycastTarget, ButtonNotInteractable, GroupNotInteractable }

    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.HigherCanvas, false)]
    [InlineData(Cover.LowerCanvas, true)]
    [InlineData(Cover.BlockingGroup, false)]
    [InlineData(Cover.NonBlockingGroup, true)]
    [InlineData(Cover.CopiedNonBlockingGroup, true)]
    [InlineData(Cover.NotARaycastTarget, true)]
    [InlineData(Cover.ButtonNotInteractable, false)]
    [InlineData(Cover.GroupNotInteractable, false)]
    public void What_lies_over_or_around_a_button_decides_whether_a_tap_reaches_it(Cover cover, bool fires)
    {
        // The button goes in first, so a panel added later to the same canvas lies over it. Panels
        // on other canvases are ranked by sorting order instead: 1 puts the cover above the
        // button, -1 below it.
        var canvas = Ui.Canvas();
        var button = Ui.Button("Go", canvas, 800, 500, 300, 80, clicks);
        switch (cover)
        {
            case Cover.HigherCanvas:
                Ui.Panel("Cover", Ui.Canvas("Overlay", 1), 0, 0, 1920, 1080);
                break;
            case Cover.LowerCanvas:
                Ui.Panel("Cover", Ui.Canvas("Under", -1), 0, 0, 1920, 1080);
                break;
            case Cover.BlockingGroup:
            case Cover.NonBlockingGroup:
                // Drawn after the button, so it is on top; transparent, as a faded-out panel is.
                var cov = Ui.Panel("Cover", canvas, 0, 0, 1920, 1080);
                var g = cov.gameObject.AddComponent<CanvasGroup>();
                g.alpha = 0f;
                g.blocksRaycasts = cover == Cover.BlockingGroup;
                break;
            case Cover.CopiedNonBlockingGroup:
                // The template is switched off before it is copied, so the active copy is what
                // lies over the button. The tap gets through only if the copy's CanvasGroup
                // carries over blocksRaycasts = false.
                var template = Ui.Panel("Template", canvas, 0, 0, 1920, 1080);
                var tg = template.gameObject.AddComponent<CanvasGroup>();
                tg.alpha = 0f;
                tg.blocksRaycasts = false;
                template.gameObject.SetActive(false);
                EngineObject.Instantiate(template.gameObject, canvas.transform).SetActive(true);
                break;
            case Cover.NotARaycastTarget:
                Ui.Panel("Cover", canvas, 0, 0, 1920, 1080).raycastTarget = false;
                break;
            case Cover.ButtonNotInteractable:
                button.interactable = false;
                break;
            case Cover.GroupNotInteractable:
                // The group sits on the canvas, not on the button, whose own interactable stays
                // true: the block has to be inherited from a parent.
                canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
        }
        host.Step();

        host.Tap("Canvas/Go");

        Assert.Equal(fires ? 1 : 0, clicks.Count);
    }

    /// <summary>
    /// The canvas is laid out at 1920 by 1080 and scaled by the smaller of the two ratios, with the
    /// rest split into two equal bars. For 1000 by 1000 the scale is 1000/1920, the height 1080 *
    /// 1000/1920 = 562.5, and each bar (1000 - 562.5) / 2 = 218.75. For 2560 by 1080 the height
    /// limits the scale to 1, leaving (2560 - 1920) / 2 = 320 at each side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2f / 3f, 0f, 0f)]
    [InlineData(1000, 1000, 1000f / 1920f, 0f, 218.75f)]
    [InlineData(2560, 1080, 1f, 320f, 0f)]
    public void Letterboxed_canvas_maps_the_same_button_at_every_screen_size(int w, int h, float scale, float barX, float barY)
    {
        host.Engine.Screen.width = w;
        host.Engine.Screen.height = h;
        var canvas = Ui.Canvas();
        Ui.Button("Go", canvas, 100, 200, 400, 100, clicks);
        host.Step();
        Assert.Equal(scale, canvas.scaleFactor, 4);

        // Turns canvas units into screen pixels, using the expected scale and bars rather than
        // values read from the engine, so a wrong mapping there makes the clicks miss.
        Vector2 Screen(float cx, float cy) => new(barX + cx * scale, barY + cy * scale);

        host.ClickAt(Screen(300, 250));
        Assert.Single(clicks);
        // The button spans 100 to 500 across and 200 to 300 up, so these points lie two canvas
        // units beyond its four edges. The count must stay at one.
        foreach (var outside in new[] { Screen(98, 250), Screen(502, 250), Screen(300, 198), Screen(300, 302) })
            host.ClickAt(outside);
        Assert.Single(clicks);
    }

    [Fact]
    public void Pressing_a_button_selects_it_and_pressing_empty_space_clears_the_selection()
    {
        var canvas = Ui.Canvas();
        var button = Ui.Button("Go", canvas, 800, 500, 300, 80, clicks);
        var label = Ui.Panel("Backdrop", canvas, 0, 0, 400, 400);
        host.Step();

        host.MoveTo(new Vector2(900, 540));
        host.Step();
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);

        // The pointer already hovers over the button; selection comes with the press, not with the
        // hover.
        host.Tap("Canvas/Go");
        Assert.Same(button.gameObject, EventSystem.current.currentSelectedGameObject);

        host.ClickAt(new Vector2(100, 100)); // a plain image, not selectable
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        // Selects the button again, so that the null below comes from the click on empty space and
        // is not left over from the click on the backdrop.
        host.Tap("Canvas/Go");
        host.ClickAt(new Vector2(1500, 900)); // no UI at all
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Theory]
    [InlineData(false, 40, 0, 1)] // past the drag threshold, released on the button: still a click
    [InlineData(false, 600, 0, 0)] // released elsewhere
    [InlineData(true, 0, 5, 1)] // a wobble under the threshold in a scroll view is still a tap
    [InlineData(true, 0, 40, 0)] // a real drag belongs to the view, which cancels the press
    public void Dragging_from_a_button(bool insideScrollView, float dx, float dy, int expectedClicks)
    {
        var canvas = Ui.Canvas();
        Component parent = insideScrollView ? Ui.ScrollView(canvas).content : canvas;
        var button = Ui.Button("Go", parent, 0, insideScrollView ? 920 : 0, 300, 80, clicks); // top of the content: in view
        host.Step();
        var centre = host.ScreenPointOf(button.gameObject)!.Value;

        // Outside the scroll view the centre is (150, 40). Moving 40 ends at x = 190, still within
        // the 300 wide button, while 600 ends at x = 750, well off it.
        host.Drag(centre, centre + new Vector2(dx, dy));

        Assert.Equal(expectedClicks, clicks.Count);
    }

    /// <summary>
    /// Covers a click and a drag with nothing to hit, first with the host's default picker and then
    /// with one that has no target. A missing hit must not raise an error in the log.
    /// </summary>
    [Fact]
    public void A_press_on_an_empty_world_does_nothing_and_logs_nothing()
    {
        Ui.Canvas();
        host.Step();
        host.ClickAt(new Vector2(960, 540));
        host.Drag(new Vector2(100, 100), new Vector2(600, 400));
        host.Engine.WorldPicker = new FakePicker(); // a world without colliders
        host.ClickAt(new Vector2(960, 540));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void World_objects_get_mouse_messages_only_where_no_UI_covers_them()
    {
        var canvas = Ui.Canvas();
        Ui.Panel("Hud", canvas, 0, 0, 1920, 100);
        var box = new SceneObject("Breaker");
        var rec = box.AddComponent<MouseRecorder>();
        host.Engine.WorldPicker = new FakePicker { target = box, area = new Rect(0, 0, 1000, 1080) };
        host.Step();

        // Both ends lie inside the picker's area and off the Hud strip. Two steps give two drag
        // messages, and on release click and upAsButton come before up.
        host.Drag(new Vector2(500, 500), new Vector2(520, 500), steps: 2);
        Assert.Equal(new[] { "down", "drag", "drag", "click", "upAsButton", "up" }, rec.calls);

        rec.calls.Clear();
        // The release at x = 1500 is past the area's right edge at 1000. The pressed object still
        // gets drag and up, but neither click nor upAsButton, which need the release to be over
        // it.
        host.Drag(new Vector2(500, 500), new Vector2(1500, 500), steps: 1);
        Assert.Equal(new[] { "down", "drag", "up" }, rec.calls);

        rec.calls.Clear();
        host.ClickAt(new Vector2(500, 50)); // on the HUD strip
        Assert.Empty(rec.calls);
    }

    [Fact]
    public void Tapping_a_real_collider_by_path_reaches_it_unless_a_panel_covers_it()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -5);
        var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube, "Bucket");
        var rec = cube.AddComponent<MouseRecorder>();
        var canvas = Ui.Canvas();
        host.Step();

        // No FakePicker is set, so the host's default picking has to find the cube in front of the
        // camera. The empty canvas has no graphic and so doesn't block the tap.
        host.Tap("Bucket");
        Assert.Equal(new[] { "down", "click", "upAsButton", "up" }, rec.calls);

        rec.calls.Clear();
        Ui.Panel("Dialog", canvas, 0, 0, 1920, 1080);
        host.Step();
        host.Tap("Bucket");
        Assert.Empty(rec.calls);
    }

    [Fact]
    public void An_overlay_a_click_opens_takes_hits_from_the_next_frame_until_it_is_destroyed()
    {
        var canvas = Ui.Canvas();
        var button = Ui.Button("Go", canvas, 800, 500, 300, 80, clicks);
        Canvas? overlay = null;
        // The guard keeps a further click from stacking a second overlay while the first one
        // exists.
        button.onClick.AddListener(() =>
        {
            if (overlay) return;
            overlay = Ui.Canvas("Overlay", 1);
            Ui.Panel("Cover", overlay!, 0, 0, 1920, 1080);
        });
        host.Step();
        var at = host.ScreenPointOf(button.gameObject)!.Value;
        Touch T(int id, TouchPhase phase) => new() { fingerId = id, position = at, phase = phase };

        // Finger 1 lifts (the click opens the overlay) while finger 2 lands in the same frame: it still presses the button.
        host.Engine.Input.FeedTouches(new[] { T(1, TouchPhase.Began) });
        host.Step();
        // Both touches belong to one frame. Finger 1's click creates the overlay during that
        // frame, yet finger 2 is matched against what was there before, hence the Pressed state
        // below.
        host.Engine.Input.FeedTouches(new[] { T(1, TouchPhase.Ended), T(2, TouchPhase.Began) });
        host.Step();
        Assert.Equal(new[] { "Go" }, clicks);
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        host.Engine.Input.FeedTouches(new[] { T(2, TouchPhase.Ended) });
        host.Step();
        Assert.Single(clicks); // lifted over the overlay

        host.Tap(button.gameObject);
        Assert.Single(clicks);

        // The step after Destroy lets a frame pass without the overlay, after which the tap
        // reaches the button again and the count becomes 2.
        SceneObject.Destroy(overlay!.gameObject);
        host.Step();
        host.Tap(button.gameObject);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_next_one_still_runs()
    {
        var canvas = Ui.Canvas();
        var button = Ui.Button("Go", canvas, 800, 500, 300, 80);
        // The throwing listener is added first, so "second" can appear only if the failure is
        // contained and the remaining listeners are still called.
        button.onClick.AddListener(() => throw new InvalidOperationException("wired wrong"));
        button.onClick.AddListener(() => clicks.Add("second"));
        host.Step();

        host.Tap("Canvas/Go");
        host.Step();

        Assert.Equal(new[] { "second" }, clicks);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("wired wrong"));
    }
}
