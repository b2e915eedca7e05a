/*
 * Drives presses, moves, releases, taps and drags through the host's pointer and checks how the
 * scene objects respond. The label and turning tests hand Build a callback that fills a small
 * throwaway scene. The swipe test instead opens the real field scene through OpenFieldAt, which
 * puts GameLogic directly at a chosen step. Scene objects are looked up or captured only once
 * their scene has run, because pointer positions come from the built scene.
 */
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Tests.Shell;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>The pressed label, the swipe and the drag to turn, through the pointer routing.</summary>
[Collection("engine statics")]
public sealed class GestureTests : ShellFixture
{
    /// <summary>
    /// The callback runs as the scene is run, so variables it assigns are still null until Build
    /// returns. That is why the callers capture them and read them afterwards.
    /// </summary>
    private void Build(System.Action build)
    {
        Boot();
        Engine.Scenes.Register("Gestures", 91, _ => build());
        host.RunScene("Gestures");
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = SceneObject.CreateUI(name, parent).rectTransform!;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// The label starts at y 5 inside the button, so the drop is measured from 5 and not from zero.
    /// It takes no raycasts, so a press over the text lands on the button's own image.
    /// </summary>
    private static Button LabelledButton(Transform canvas, string name, string labelName, Vector2 pos)
    {
        var rt = Rect(name, canvas, pos, new Vector2(300f, 120f));
        var img = rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Rect(labelName, rt, new Vector2(0f, 5f), new Vector2(260f, 80f)).gameObject.AddComponent<Text>();
        label.text = "OK";
        label.raycastTarget = false;
        b.gameObject.AddComponent<ClickDetector>();
        return b;
    }

    /// <summary>
    /// The drop depends on the label object's name: from y 5, "Label" goes to -5 and
    /// "IconSmallGraphicMute" to -1.5.
    /// </summary>
    [Theory]
    [InlineData("Label", 10f)]
    [InlineData("IconSmallGraphicMute", 6.5f)]
    public void A_held_button_drops_its_label_and_restores_it_even_when_released_outside(string labelName, float drop)
    {
        Button? b = null;
        Build(() =>
        {
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            b = LabelledButton(canvas.transform, "Button", labelName, Vector2.Zero);
        });
        var label = b!.transform.GetChild(0) as RectTransform;
        var centre = host.ScreenPointOf(b.gameObject)!.Value;
        host.PressAt(centre);
        host.Step();
        Assert.Equal(5f - drop, label!.anchoredPosition.Y, 3);
        // The pointer leaves before the release, so the label must come back up without a release
        // over the button.
        host.MoveTo(centre + new Vector2(600f, 300f));
        host.Step();
        host.ReleaseAt(centre + new Vector2(600f, 300f));
        host.Step();
        Assert.Equal(5f, label.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_tap_without_movement_on_the_swipe_prompt_advances_like_a_swipe()
    {
        OpenFieldAt(15);
        var prompt = GameLogic.myInstance!.swipeDownAnim!;
        host.Tap(prompt);
        // 16 is the arc flash check, which passes with this PPE and moves on in the same call.
        Assert.Equal(17, GameLogic.myInstance.step);
        var p = host.ScreenPointOf(prompt)!.Value;
        // A mostly sideways drag counts as a swipe too. The tap and this drag each log "swiped"
        // once, hence two entries.
        host.Drag(p, p + new Vector2(-300f, 40f), 4);
        Assert.Equal(18, GameLogic.myInstance.step);
        Assert.Equal(2, LogCount("swiped"));
    }

    /// <summary>
    /// The step is written straight into GameLogic without advanceStep, so the prompt has to be
    /// switched on by hand. The suit and head levels and SuitGood are what let the check at step 16
    /// pass.
    /// </summary>
    private void OpenFieldAt(int step)
    {
        Boot();
        host.RunScene(SceneNames.FieldJob);
        host.StepSeconds(1f);
        var l = GameLogic.myInstance!;
        l.Suitlevel = l.Headlevel = 1;
        GameLogic.SuitGood = true;
        l.step = step;
        l.swipeDownAnim!.SetActive(true);
    }

    /// <summary>
    /// Sideways and upward movement add up, at -0.4 degrees per pixel: 100 across gives -40, 50 up
    /// gives -20, and 60 across with 60 down cancels to 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, -40f)]
    [InlineData(-50f, 0f, 20f)]
    [InlineData(0f, 50f, -20f)]
    [InlineData(60f, -60f, 0f)]
    public void Dragging_from_a_press_on_the_model_turns_it_about_its_vertical_axis(float dx, float dy, float degrees)
    {
        SceneObject? model = null;
        Build(() =>
        {
            var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 0f, -3f);
            model = SceneObject.CreatePrimitive(PrimitiveType.Cube, "Glove");
            model.AddComponent<BoxCollider>();
            model.AddComponent<rotateObject>();
        });
        var p = host.ScreenPointOf(model!)!.Value;
        host.Drag(p, p + new Vector2(dx, dy), 5);
        // DeltaAngle folds the angle into a signed one, so a reading of 320 compares as -40.
        Assert.Equal(degrees, MathUtil.DeltaAngle(0f, model!.transform.localEulerAngles.Y), 2);
        // Released: further moves turn nothing, and a press beside the model never starts a turn.
        host.MoveTo(p + new Vector2(200f, 0f));
        host.Step();
        host.Drag(new Vector2(20f, 20f), new Vector2(220f, 20f), 5);
        Assert.Equal(degrees, MathUtil.DeltaAngle(0f, model.transform.localEulerAngles.Y), 2);
    }
}
