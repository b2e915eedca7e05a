/*
 * Checks how the menu and its helper components behave over time: pressed faces, frame animation,
 * the gliding list, the stage behind the menu, delayed scene loads and objects that outlive a
 * scene. Tests of the real menu open it and step the host, while component tests boot an empty
 * host, register a small scene and run that. Time moves only through the host's steps, so the step
 * lengths decide what each assert can see.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Shell;

[Collection("engine statics")]
public sealed class PresentationTests : ShellFixture
{
    [Fact]
    public void Pressed_face_shows_while_held_and_comes_off_on_release_even_off_the_button()
    {
        OpenMenu();
        host.StepSeconds(2f);
        var face = Get<Image>("MenuCanvas/MainPanel/StartButton");
        var normal = face.sprite;
        var centre = host.ScreenPointOf(face.gameObject)!.Value;
        host.PressAt(centre); host.Step();
        Assert.NotSame(normal, face.sprite);
        // One press on this button logs mouseDown twice, and the count is exact, so a third
        // handler or a lost one fails here.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Message == "mouseDown"));
        // The release lands 400 pixels away from the button's centre, so the normal face must
        // return without the pointer being over the button.
        host.ReleaseAt(centre + new Vector2(0f, -400f)); host.Step();
        Assert.Same(normal, face.sprite);
        Assert.Contains(host.Log.Lines, l => l.Message == "mouseUp");
    }

    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1280, 960)]
    [InlineData(2560, 1080)]
    public void The_stage_keeps_its_place_beside_the_letterboxed_menu_at_any_window_shape(int width, int height)
    {
        // Measures where the motor appears for one window size. The size changes after the menu is
        // open, so the camera has to follow a live resize.
        Vector2 MotorOnCanvas(int w, int h)
        {
            OpenMenu();
            Engine.Screen.width = w;
            Engine.Screen.height = h;
            host.StepSeconds(0.1f);
            var screen = Camera.main!.WorldToScreenPoint(Find("Motor").transform.position);
            // Converts to units of the 1920 by 1080 canvas, which makes positions from differently
            // shaped windows comparable; they may differ by 12 such units.
            return CanvasGeometry.For(new Vector2(1920f, 1080f), new Vector2(w, h)).ScreenToCanvas(new Vector2(screen.X, screen.Y));
        }
        var design = MotorOnCanvas(1920, 1080);
        var shaped = MotorOnCanvas(width, height);
        Assert.InRange(Vector2.Distance(design, shaped), 0f, 12f);
    }

    /// <summary>
    /// Makes n separate sprites. Each is its own object, so the position of a shown sprite in the
    /// array tells which frame is up.
    /// </summary>
    private static Sprite[] Frames(int n) => Enumerable.Range(0, n)
        .Select(i => Sprite.FromTexture(new Texture2D(2, 2) { name = "f" + i }, name: "f" + i)).ToArray();

    /// <summary>
    /// With neither flag the frames loop, so 0 and 1 come again after 3. With stop-on-end the last
    /// frame stays, and with kill-on-end the holder above the animator is destroyed.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { 0, 1, 2, 3, 0, 1 })]
    [InlineData(true, false, new[] { 0, 1, 2, 3 })]
    [InlineData(false, true, new[] { 0, 1, 2, 3 })]
    public void Texture_animator_steps_frames_at_its_rate(bool stopOnEnd, bool killOnEnd, int[] shown)
    {
        Boot();
        var frames = Frames(4);
        SceneObject parent = null!;
        TextureAnimator anim = null!;
        Engine.Scenes.Register("Anim", -1, s =>
        {
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            parent = SceneObject.CreateUI("Holder", canvas.transform);
            var go = SceneObject.CreateUI("Flip", parent.transform);
            go.AddComponent<Image>();
            anim = go.AddComponent<TextureAnimator>();
            anim.spriteFrames = frames;
            anim.fps = 10f;
            anim.isPlaying = true;
            anim.useThisStopOnEnd = stopOnEnd;
            anim.killOnEnd = killOnEnd;
        });
        host.RunScene("Anim");

        var seen = new List<int>();
        double destroyedAt = -1, lastShownAt = -1;
        // 40 steps of 0.02 s make 0.8 s, about eight periods at 10 frames a second, enough for the
        // six entries of the looping case.
        for (int i = 0; i < 40; i++)
        {
            if (parent.IsAlive)
            {
                int f = Array.IndexOf(frames, anim.GetComponent<Image>()!.sprite);
                // Only changes are recorded, so a frame held over several steps appears once, and
                // the time kept is when the latest frame was first seen.
                if (f >= 0 && (seen.Count == 0 || seen[^1] != f)) { seen.Add(f); lastShownAt = Engine.Time.timeAsDouble; }
            }
            else if (destroyedAt < 0) destroyedAt = Engine.Time.timeAsDouble;
            host.Step(0.02f);
        }
        // Compares only the expected length because the looping case goes on past it. The stop
        // case also checks the full count, so a frame shown after the end would fail.
        Assert.Equal(shown, seen.Take(shown.Length).ToArray());
        // One frame period (0.1 s, give or take a 0.02 s step) after the last frame went up.
        if (killOnEnd) Assert.InRange(destroyedAt - lastShownAt, 0.09, 0.13);
        else if (stopOnEnd) Assert.Equal(shown.Length, seen.Count);
    }

    [Fact]
    public void Texture_animator_keeps_its_frame_when_given_the_same_frames_again()
    {
        Boot();
        var frames = Frames(4);
        TextureAnimator anim = null!;
        Engine.Scenes.Register("Anim", -1, s =>
        {
            var go = SceneObject.CreateUI("Flip");
            go.AddComponent<Image>();
            anim = go.AddComponent<TextureAnimator>();
            anim.spriteFrames = frames;
            anim.fps = 10f;
            anim.isPlaying = true;
        });
        host.RunScene("Anim");
        host.StepSeconds(0.25f, 0.02f);
        int at = anim.CurrentFrame;
        Assert.True(at > 0);
        // This is a new array holding the same sprites, so the animator has to compare contents
        // and not the array reference to keep its place.
        anim.SetTextureFrames(frames.ToArray());
        Assert.Equal(at, anim.CurrentFrame);
        // These sprites have the same names but are new objects, which counts as a different set
        // and restarts at frame 0.
        anim.SetTextureFrames(Frames(4));
        Assert.Equal(0, anim.CurrentFrame);
    }

    [Fact]
    public void How_list_rests_at_the_top_then_glides_and_pauses_after_a_drag()
    {
        OpenMenu();
        var list = Get<ScrollRect>("MenuCanvas/HowPanel/HowList");
        // A position of 1 is the top and falls as the list glides. It still rests after 1.7 s and
        // has moved by 3.2 s.
        host.StepSeconds(1.7f);
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);
        host.StepSeconds(1.5f);
        Assert.True(list.verticalNormalizedPosition < 0.99f, "the list should be gliding");

        // Drag, then hold still so no fling is left over; the wait counts from the last drag event.
        var p = host.ScreenPointOf(list.gameObject)!.Value;
        host.PressAt(p); host.Step();
        // Ten moves of 6 pixels drag the list by 60 in all, and the release below happens at that
        // same point, so it adds no movement.
        for (int i = 1; i <= 10; i++) { host.MoveTo(p + new Vector2(0f, 6f * i)); host.Step(); }
        host.StepSeconds(0.3f);
        float rest = list.verticalNormalizedPosition;
        Assert.True(rest < 0.95f, "the drag should have moved the list");
        // With the 0.3 s above, the pointer has been still for 1.7 s and the list has not moved.
        // One more second after the release takes it past the wait, which a count from the release
        // would not yet allow.
        host.StepSeconds(1.4f);
        host.ReleaseAt(p + new Vector2(0f, 60f)); host.Step();
        Assert.Equal(rest, list.verticalNormalizedPosition, 3);
        host.StepSeconds(1.0f);
        Assert.True(list.verticalNormalizedPosition < rest - 0.005f, "the list should glide again after the wait");
    }

    [Fact]
    public void Start_button_ignores_taps_while_the_menu_slides_in_and_shows_a_pressed_face()
    {
        OpenMenu();
        Assert.False(StartButton.IsInteractable());
        host.Tap("MenuCanvas/MainPanel/StartButton");
        // Taken after the ignored tap, so whatever that tap logged is left out of the two lines
        // expected from the real press.
        int downs = LogCount("mouseDown");
        Assert.NotEqual("LET'S GO!", PanelTitle);

        host.StepSeconds(2f);
        Assert.True(StartButton.IsInteractable());
        var p = host.ScreenPointOf(StartButton.gameObject)!.Value;
        host.PressAt(p); host.Step();
        Assert.Same(ShellArt.PressedFace, StartButton.GetComponent<Image>()!.sprite);
        Assert.Equal(downs + 2, LogCount("mouseDown"));
        host.ReleaseAt(p); host.Step();
        // The title is checked after the release, since the press alone is only expected to change
        // the face.
        Assert.Equal("LET'S GO!", PanelTitle);
    }

    [Fact]
    public void Only_the_first_DontDestroy_object_persists_and_a_second_one_destroys_itself()
    {
        Boot();
        SceneObject first = null!, second = null!;
        Engine.Scenes.Register("A", -1, s =>
        {
            // The order matters: the component added first becomes the instance, and the second
            // finds it taken.
            first = new SceneObject("First"); first.AddComponent<DontDestroy>();
            second = new SceneObject("Second"); second.AddComponent<DontDestroy>();
        });
        Engine.Scenes.Register("B", -1, s => new SceneObject("Other"));
        host.RunScene("A");
        host.RunScene("B");
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Same(first.GetComponent<DontDestroy>(), DontDestroy.instance);
    }

    [Fact]
    public void GotoScene_loads_the_named_scene_after_its_delay()
    {
        Boot();
        gotoScene go = null!;
        Engine.Scenes.Register("A", -1, s => go = new SceneObject("Button").AddComponent<gotoScene>());
        Engine.Scenes.Register("B", -1, s => new SceneObject("There"));
        host.RunScene("A");
        go.newSceneDelay1("B");
        // At 0.45 s the scene must not be loaded and at 0.55 s it must be, so the delay has to end
        // between the two.
        host.StepSeconds(0.45f, 0.05f);
        Assert.False(IsLoaded("B"));
        host.StepSeconds(0.1f, 0.05f);
        Assert.True(IsLoaded("B"));
    }

    /// <summary>
    /// The limit itself still takes taps: with a cut-off of 0.5, an alpha of 0.5 passes and only a
    /// lower one such as 0.2 is shut off.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, true)]
    public void A_group_below_the_cut_off_alpha_stops_taking_taps(float alpha, bool takesTaps)
    {
        Boot();
        CanvasGroup group = null!;
        Engine.Scenes.Register("A", -1, s =>
        {
            var go = SceneObject.CreateUI("Panel");
            group = go.AddComponent<CanvasGroup>();
            group.alpha = alpha;
            go.AddComponent<DisableWhileInvisible>().alphaCutoff = 0.5f;
        });
        host.RunScene("A");
        host.Step();
        Assert.Equal(takesTaps, group.interactable);
        Assert.Equal(takesTaps, group.blocksRaycasts);
    }

    [Fact]
    public void Warning_sign_behind_the_menu_keeps_facing_the_camera()
    {
        OpenMenu();
        var sign = Find("WarningSign").transform;
        var cam = Find("Main Camera").transform;
        host.StepFrames(3);
        var toCam = Vector3.Normalize(cam.position - sign.position);
        // Both vectors have length one, so a dot product above 0.999 means the sign points within
        // about 2.6 degrees of the camera.
        Assert.True(Vector3.Dot(sign.forward, toCam) > 0.999f);
    }
}
