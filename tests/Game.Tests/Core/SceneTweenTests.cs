/*
 * Checks the tween components that move objects onto a target and blend spot lights, alphas,
 * colours and sliders. Timed runs go through CoreFixture's Frame, while other tests call Sample
 * directly or Begin with a duration of 0, which applies the end value at once. CameraTween has to
 * spend one frame before a run is started, because Play also consumes the time of the latest
 * frame. The transform tests also count the objects named "from", which exist while a run is under
 * way and must be gone once it finishes or is disabled.
 */
using System;
using System.Linq;
using System.Numerics;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Core;

[Collection("engine statics")]
public sealed class SceneTweenTests : CoreFixture
{
    /// <summary>
    /// A nonzero count after a run means that TweenToTransform left its helper object in the scene.
    /// </summary>
    private int Markers() => Engine.AllObjects(true).Count(o => o.name == "from");

    /// <summary>
    /// The two poses differ in position, rotation and scale, so each part of the blend can be
    /// checked. The mover keeps a scale of 1 and no rotation.
    /// </summary>
    private (SceneObject mover, Transform target) MoverAndTarget()
    {
        var mover = new SceneObject("camera");
        mover.transform.position = new Vector3(0, 0, 0);
        var target = new SceneObject("target").transform;
        target.position = new Vector3(10, 0, 0);
        target.rotation = MathUtil.Euler(0, 90, 0);
        target.localScale = new Vector3(3, 3, 3);
        return (mover, target);
    }

    /// <summary>A tween past its first run, so that playing it advances once per frame.</summary>
    private TweenToTransform CameraTween(SceneObject mover, Transform target, float duration = 1f)
    {
        // The target is set only after the frame, so the component's first run has nowhere to move
        // the object. That frame's 0.1 s is also the time the next Play takes in.
        var t = mover.AddComponent<TweenToTransform>();
        t.duration = duration;
        Frame(0.1f);
        t.to = target;
        return t;
    }

    [Fact]
    public void Transform_tween_moves_onto_the_target_pose_and_starts_each_run_where_the_object_stands()
    {
        var (mover, target) = MoverAndTarget();
        var t = CameraTween(mover, target);

        t.PlayForward_FromBeginning(); // samples 0, then this frame's 0.1 s
        // With the 0.1 s from Play this makes 0.5 of a 1 s run: x = 5, scale = 1 + 0.5 * 2 = 2 and
        // 45 of the 90 degrees.
        Frame(0.4f);
        Assert.Equal(5f, mover.transform.position.X, 4);
        Assert.Equal(2f, mover.transform.localScale.X, 4);
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, mover.transform.rotation), 1);
        Assert.Equal(1, Markers());
        // Four more frames bring the time to 1.3 s, past the end. The tween then has to stop at
        // exactly the target, disable itself and remove its marker.
        for (int i = 0; i < 4; i++) Frame(0.2f);
        Assert.False(t.enabled);
        Assert.Equal(new Vector3(10, 0, 0), mover.transform.position);
        Assert.Equal(0, Markers());

        // The second run begins at (10, 0, 0), where the first one ended, so x must stay at 10
        // while z moves.
        target.position = new Vector3(10, 0, 20);
        t.PlayForward_FromBeginning();
        Frame(0.4f);
        // Play took the last frame's 0.2 s, then 0.4 s: 0.6 of the way from (10, 0, 0), not from the origin.
        Assert.Equal(new Vector3(10, 0, 12), mover.transform.position);
    }

    [Fact]
    public void Transform_tween_disabled_halfway_stays_put_and_leaves_no_marker()
    {
        var (mover, target) = MoverAndTarget();
        var t = CameraTween(mover, target);
        t.PlayForward_FromBeginning();
        Frame(0.4f);
        var halfway = mover.transform.position;
        // Disabling has to clean up as finishing does, without snapping to either end. The frame
        // after it would show any movement still going on.
        t.enabled = false;
        Frame(0.4f);
        Assert.Equal(halfway, mover.transform.position);
        Assert.Equal(0, Markers());
    }

    [Fact]
    public void Transform_tween_parented_at_the_end_does_not_jump()
    {
        var (mover, target) = MoverAndTarget();
        var t = CameraTween(mover, target, 0.5f);
        // Parenting must keep the world pose. If the local scale of 3 were carried over under a
        // target that is itself scaled by 3, lossyScale would come to 9.
        t.parentWhenFinished = true;
        t.PlayForward_FromBeginning();
        // Play's 0.1 s and five frames make 0.6 s, enough to finish the 0.5 s run.
        for (int i = 0; i < 5; i++) Frame(0.1f);
        Assert.Same(target, mover.transform.parent);
        Assert.Equal(target.position, mover.transform.position);
        Assert.Equal(3f, mover.transform.lossyScale.X, 4);
        Assert.Equal(Vector3.Zero, mover.transform.localPosition);
    }

    [Fact]
    public void Ignoring_scale_keeps_the_scale_and_the_position_form_touches_position_only()
    {
        var (mover, target) = MoverAndTarget();
        mover.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var other = new SceneObject("other");
        // Added before CameraTween is called, so that the frame inside it takes both components
        // past their first run.
        var p = other.AddComponent<TweenToTransformPosition>();
        var t = CameraTween(mover, target);
        t.ignoreScale = true;
        p.to = target;
        t.PlayForward_FromBeginning();
        p.PlayForward_FromBeginning();
        // The scale and rotation are checked after each frame and not just at the end, so a brief
        // change during the run is caught too.
        for (int i = 0; i < 4; i++)
        {
            Frame(0.3f);
            Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), mover.transform.localScale);
            Assert.Equal(Vector3.One, other.transform.localScale);
            Assert.Equal(Quaternion.Identity, other.transform.rotation);
        }
        Assert.Equal(target.position, other.transform.position);
        Assert.Equal(0, Markers());
    }

    [Fact]
    public void Transform_tween_without_a_target_does_nothing_and_Begin_with_no_duration_lands_at_once()
    {
        var (mover, target) = MoverAndTarget();
        var idle = CameraTween(mover, target);
        // With no target the run must neither move the object nor throw.
        idle.to = null;
        idle.PlayForward_FromBeginning();
        Frame(0.5f);
        Assert.Equal(Vector3.Zero, mover.transform.position);

        // The pose is checked before any frame has passed, because a zero duration has to apply
        // the target inside Begin itself.
        var t = TweenToTransform.Begin(mover, 0f, target)!;
        Assert.False(t.enabled);
        Assert.Equal(target.position, mover.transform.position);
        Frame(0.1f);
        Assert.Equal(0, Markers());
    }

    [Fact]
    public void Spot_light_tween_blends_the_cone_and_without_a_light_it_only_logs()
    {
        var lamp = new SceneObject("lamp");
        var light = lamp.AddComponent<Light>();
        light.spotAngle = 30f;
        var t = TweenSpotLight.Begin(lamp, 1f, 60f)!;
        // Begin reads the start from the light's present angle, so only the end is passed in.
        Assert.Equal((30f, 60f), (t.from, t.to));
        // Sampling directly needs no frames: halfway between 30 and 60 is 45.
        t.Sample(0.5f, false);
        Assert.Equal(45f, light.spotAngle, 4);

        var dark = new SceneObject("dark");
        // Without a light, value has to fall back to from, and Begin must still return a finished
        // tween instead of throwing.
        var none = TweenSpotLight.Begin(dark, 0f, 10f)!;
        Assert.False(none.enabled);
        Assert.Equal(none.from, none.value);
        Assert.True(host.Log.Contains("has no Light"));
    }

    /// <summary>
    /// Each component below gets its own starting alpha, from 0.1 for the canvas group to 0.6 for
    /// the material, so the alpha read shows which one was the source. With no component at all,
    /// the reading is 1.
    /// </summary>
    public static TheoryData<string, string, float, string> AlphaCases => new()
    {
        // name, targets on the object, alpha read, target written
        { "canvas group wins both ways", "canvas,image,text", 0.1f, "canvas" },
        { "text is read before a raw image but written after it", "text,raw", 0.4f, "raw" },
        { "image is read before the material but written after it", "image,material", 0.3f, "material" },
        { "a sprite renderer hides the material", "sprite,image", 0.2f, "sprite" },
        { "material alone", "material", 0.6f, "material" },
        { "nothing to fade", "", 1f, "" },
    };

    [Theory]
    [MemberData(nameof(AlphaCases))]
    public void Alpha_tweens_read_and_write_their_targets_in_their_own_orders(string name, string targets, float read, string written)
    {
        // The platform's TweenAlpha_VT and the game's TweenAlpha must keep the same read and write
        // orders, so both go through each case.
        foreach (bool platform in new[] { true, false })
        {
            var go = SceneObject.CreateUI(name + platform);
            var parts = targets.Split(',', StringSplitOptions.RemoveEmptyEntries);
            CanvasGroup? canvas = null; SpriteRenderer? sr = null; Image? img = null; Text? text = null; RawImage? raw = null; MeshRenderer? mesh = null;
            foreach (var p in parts)
            {
                switch (p)
                {
                    case "canvas": canvas = go.AddComponent<CanvasGroup>(); canvas.alpha = 0.1f; break;
                    case "sprite": sr = go.AddComponent<SpriteRenderer>(); sr.color = Color.white.WithAlpha(0.2f); break;
                    case "image": img = go.AddComponent<Image>(); img.color = Color.white.WithAlpha(0.3f); break;
                    case "text": text = go.AddComponent<Text>(); text.color = Color.white.WithAlpha(0.4f); break;
                    case "raw": raw = go.AddComponent<RawImage>(); raw.color = Color.white.WithAlpha(0.5f); break;
                    case "material": mesh = go.AddComponent<MeshRenderer>(); mesh.material.color = Color.white.WithAlpha(0.6f); break;
                }
            }
            float Value() => platform ? go.GetComponent<TweenAlpha_VT>()!.value : go.GetComponent<TweenAlpha>()!.value;
            // A zero duration writes 0.9 at once. No component starts at 0.9, so finding it marks
            // the one that was written.
            if (platform) TweenAlpha_VT.Begin(go, 0f, 0.9f); else TweenAlpha.Begin(go, 0f, 0.9f);

            var alphas = new (string key, float? a)[]
            {
                ("canvas", canvas?.alpha), ("sprite", sr?.color.a), ("image", img?.color.a),
                ("text", text?.color.a), ("raw", raw?.color.a), ("material", mesh?.material.color.a),
            };
            // Exactly the expected target may change. For "text,raw" the raw image goes to 0.9
            // while the text, which was read, keeps 0.4; a null alpha means the component is not
            // on this object.
            foreach (var (key, a) in alphas)
            {
                if (a == null) continue;
                if (key == written) Assert.Equal(0.9f, a.Value, 5);
                else Assert.NotEqual(0.9f, a.Value);
            }
            float from = platform ? go.GetComponent<TweenAlpha_VT>()!.from : go.GetComponent<TweenAlpha>()!.from;
            Assert.Equal(read, from, 5);
            // With nothing to write to, value still reads 1 after the tween has applied 0.9.
            if (written == "") Assert.Equal(1f, Value());
        }
    }

    [Fact]
    public void A_copied_object_fades_its_own_image_not_the_original()
    {
        var go = SceneObject.CreateUI("panel");
        var img = go.AddComponent<Image>();
        var fade = go.AddComponent<TweenAlpha>();
        // The copy is made after this on purpose. If the cached targets were carried over, setting
        // the copy's value would fade the original's image.
        fade.value = 0.5f; // finds and caches its targets
        var copy = EngineObject.Instantiate(go);
        copy.GetComponent<TweenAlpha>()!.value = 0.1f;
        Assert.Equal(0.5f, img.color.a, 5);
        Assert.Equal(0.1f, copy.GetComponent<Image>()!.color.a, 5);

        // The same check for a material: the copy must fade its own and leave the original's at
        // 0.5.
        var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        var platformFade = cube.AddComponent<TweenAlpha_VT>();
        platformFade.value = 0.5f;
        var cubeCopy = EngineObject.Instantiate(cube);
        cubeCopy.GetComponent<TweenAlpha_VT>()!.value = 0.1f;
        Assert.Equal(0.5f, cube.GetComponent<Renderer>()!.material.color.a, 5);
        Assert.Equal(0.1f, cubeCopy.GetComponent<Renderer>()!.material.color.a, 5);
    }

    [Fact]
    public void Alpha_tween_starts_from_the_first_readable_target()
    {
        var go = SceneObject.CreateUI("label");
        var text = go.AddComponent<Text>();
        text.color = new Color(1, 0, 0, 0.4f);
        var raw = go.AddComponent<RawImage>();
        raw.color = new Color(0, 1, 0, 0.5f);
        var t = TweenAlpha_VT.Begin(go, 1f, 0f)!;
        Assert.Equal(0.4f, t.from, 5);
        // Halfway from the text's 0.4 to 0 is 0.2. It is written to the raw image, whose green
        // must stay instead of the text's red.
        t.Sample(0.5f, false);
        Assert.Equal(new Color(0, 1, 0, 0.2f), raw.color); // rgb kept
    }

    [Fact]
    public void Colour_tween_blends_a_graphic()
    {
        var go = SceneObject.CreateUI("swatch");
        var img = go.AddComponent<Image>();
        img.color = Color.black;
        var t = TweenColor.Begin(go, 1f, Color.white)!;
        // Begin starts from the image's black. Black and white both have alpha 1, so only the
        // colour channels move to 0.5.
        t.Sample(0.5f, false);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), img.color);
    }

    [Fact]
    public void Slider_tween_disables_a_nearly_empty_slider_and_enables_it_again()
    {
        var go = SceneObject.CreateUI("progress");
        var slider = go.AddComponent<Slider>();
        slider.value = 1f;
        var t = TweenSlider.Begin(go, 1f, 0.005f)!;
        Assert.Equal(1f, t.from);
        // The slider is switched off at 0.005 and on again at 0.02. These two values bracket the
        // limit without fixing where it lies.
        t.Sample(1f, true);
        Assert.Equal(0.005f, slider.value, 5);
        Assert.False(slider.enabled);
        t.to = 0.02f;
        t.Sample(1f, false);
        Assert.True(slider.enabled);
    }

    [Fact]
    public void Slider_tween_without_a_slider_logs_the_error_and_disables_itself()
    {
        var go = SceneObject.CreateUI("bare");
        var t = go.AddComponent<TweenSlider>();
        // The missing slider is noticed during the component's first frame, so the checks have to
        // come after it.
        Frame(0.1f);
        Assert.False(t.enabled);
        Assert.Equal(0f, t.value);
        // Writing the value without a slider must not throw either.
        t.value = 0.5f;
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "TweenSlider needs a Slider to work with");
        Frame(0.1f); // the game goes on
    }
}
