/*
 * Builds the three steps in which the player picks one of two workers for suit, headwear and
 * gloves. All three go through Build, which loads the right and wrong option texts into a
 * SelectPPE and calls Side once for each worker. Side makes the figure, its floor discs and its
 * canvas button, then stores them in SelectPPE's left or right fields. The look markers are
 * shared: SelectPPE and the figure's ChoiceFigureLook hold the same empty nodes, whose active
 * flags carry the state between them. ShowWhileActive copies the chosen disc's state to the
 * button's frame.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The three PPE choices: two workers side by side in the dressing area, a labelled button under each.</summary>
internal static class PpeSteps
{
    [StoredObject(StepNames.SelectSuit)]
    public static SceneObject Suit()
    {
        // Either choice is inspected a few steps on: its picture is painted meanwhile, not in that step's load.
        foreach (bool right in new[] { true, false }) InspectionArt.PaintClothingAhead(PPEOutfits.Body(GlobalData.currentScenario, right));
        return Build(StepNames.SelectSuit, SelectPPE.Suit, 3, ShellArt.GoPicture);
    }

    [StoredObject(StepNames.SelectHeadwear)]
    public static SceneObject Headwear() => Build(StepNames.SelectHeadwear, SelectPPE.Headwear, 4, GameArt.Gloves);

    /// <summary>
    /// Built like the other two, then given a second way out. The nextStepName set by Begin stays
    /// as it is; the detour goes into separate override fields on SelectPPE.
    /// </summary>
    [StoredObject(StepNames.SelectGloves)]
    public static SceneObject Gloves()
    {
        var root = Build(StepNames.SelectGloves, SelectPPE.Gloves, 5, GameArt.Gloves);
        var choice = root.GetComponent<SelectPPE>()!;
        // Leather gloves have nothing to air-test: the job goes on past the glove inspection.
        choice.gloveSelectNextStepOverride = StepJobRules.Current.leatherDetour.step;
        choice.transitionOverride = ShellArt.WarningSign;
        return root;
    }

    private static SceneObject Build(string name, string type, int item, Sprite picture)
    {
        var b = StepKit.Begin(name, ppeItemIndex: item, picture: picture);
        var options = GameContent.PpeOptions(GameEngine.Require());
        var choice = b.root.AddComponent<SelectPPE>();
        choice.PPEType = type;
        // Both lists are looked up under the current job's rules while the step is built, so those
        // rules must be in place before this runs.
        choice.goodOptionStrings = options.ByVariant(StepJobRules.Current, type, right: true);
        choice.badOptionStrings = options.ByVariant(StepJobRules.Current, type, right: false);
        b.step.stepEndEvents.AddPersistentListener(choice, nameof(SelectPPE.EndStep));

        // The figures and discs are placed relative to this node, so moving DressingAt moves both
        // sides together.
        var area = WorldKit.Node("Dressing", b.root.transform, GameSite.DressingAt);
        Side(b, area.transform, choice, left: true);
        Side(b, area.transform, choice, left: false);
        // The suit has no case of its own and takes the default, the full dressing view.
        StepKit.CameraAt(b, type switch { SelectPPE.Headwear => GameSiteBuilder.DressingHead, SelectPPE.Gloves => GameSiteBuilder.DressingHands, _ => GameSiteBuilder.Dressing });
        return b.root;
    }

    private static void Side(StepKit.Built b, Transform area, SelectPPE choice, bool left)
    {
        float x = left ? -0.9f : 0.9f;
        string side = left ? "Left" : "Right";
        var fig = FigureBuilder.Build(area, "Worker" + side, FigureRole.Worker, new Vector3(x, 0f, 0f), 180f);
        // Choices are made with the canvas buttons, so the figure's colliders are switched off and
        // cannot take a tap.
        StepKit.Decor(fig.gameObject);
        var look = fig.gameObject.AddComponent<ChoiceFigureLook>();
        look.figure = fig;
        look.choice = choice;
        look.isLeft = left;
        // The same four nodes go to the look here and to SelectPPE below. Giving either one a
        // separate node would break the link between choice and figure.
        look.hoodMarker = Marker(fig, "Hood");
        look.noHoodMarker = Marker(fig, "NoHood");
        look.rubberMarker = Marker(fig, "Rubber");
        look.leatherMarker = Marker(fig, "Leather");
        // Neither glove marker is on at the start, whereas both hood markers are still active when
        // the step is built.
        look.rubberMarker.SetActive(false);
        look.leatherMarker.SetActive(false);

        // Both discs share one centre and height; the chosen one is wider, 1.1 against 0.9.
        var chosen = Disc(area, "Chosen" + side, new Vector3(x, 0.012f, 0f), ShellArt.SafetyOrange, 1.1f);
        var notChosen = Disc(area, "NotChosen" + side, new Vector3(x, 0.012f, 0f), ShellArt.Steel, 0.9f);

        var button = StepKit.UiButton(b.Canvas, side + "Button", "", left ? UiKit.BottomLeft : UiKit.BottomRight, new Vector2(left ? 150f : -150f, 210f), new Vector2(700f, 150f),
            choice, left ? nameof(SelectPPE.LeftButton_OnTap) : nameof(SelectPPE.RightButton_OnTap), primary: false);
        // Made apart from the button's own text, which is left empty, so that it can shrink from
        // 36 to 26 to fit a long option within 660 by 140.
        var label = UiKit.Label(button.transform, "Label", "", 36, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(660f, 140f), bold: true);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 26;
        label.resizeTextMaxSize = 36;
        // The button shows the chosen look too: orange while its worker is the one picked.
        var mark = UiKit.Node("ChosenFrame", button.transform, UiKit.Centre, Vector2.Zero, new Vector2(716f, 166f));
        UiKit.Image(mark, ShellArt.SafetyOrange, 30f).raycastTarget = false;
        // Drawn before its siblings: left in last place, the frame would paint over the label
        // created above.
        mark.transform.SetSiblingIndex(0);
        if (left)
        {
            choice.leftButton = button; choice.leftButtonLabel = label;
            choice.leftWorkerSelectedObject = Group(button, chosen, mark); choice.leftWorkerUnselectedObject = notChosen;
            // The selected and unselected fields name the same node, so switching one switches the
            // other. SelectPPE must therefore not expect them to hold different states.
            choice.hoodObjectLeft = choice.hoodObjectLeftUnSelected = look.hoodMarker;
            choice.hoodObjectsOffSetLeft = choice.hoodObjectsOffSetLeftUnSelected = look.noHoodMarker;
            choice.gloves_rubberLeft = look.rubberMarker; choice.gloves_leatherLeft = look.leatherMarker;
        }
        else
        {
            choice.rightButton = button; choice.rightButtonLabel = label;
            choice.rightWorkerSelectedObject = Group(button, chosen, mark); choice.rightWorkerUnselectedObject = notChosen;
            choice.hoodObjectRight = choice.hoodObjectRightUnSelected = look.hoodMarker;
            choice.hoodObjectsOffSetRight = choice.hoodObjectsOffSetRightUnSelected = look.noHoodMarker;
            choice.gloves_rubberRight = look.rubberMarker; choice.gloves_leatherRight = look.leatherMarker;
        }
    }

    /// <summary>The chosen look is both the floor ring and the button frame: one object switches both.</summary>
    private static SceneObject Group(Button button, SceneObject disc, SceneObject frame)
    {
        // The follower sits on the button because the disc and the frame are both switched off at
        // times, and an inactive object gets no LateUpdate to turn it back on.
        var follow = button.gameObject.AddComponent<ShowWhileActive>();
        follow.source = disc;
        follow.target = frame;
        return disc;
    }

    /// <summary>
    /// An empty node that draws nothing; only its active flag matters.
    /// </summary>
    private static SceneObject Marker(FigureArt fig, string name) => WorldKit.Node("Look " + name, fig.transform, Vector3.Zero);

    /// <summary>
    /// A flat cylinder that glows at half its own colour. Decor turns its collider off, so it never
    /// takes a tap.
    /// </summary>
    private static SceneObject Disc(Transform parent, string name, Vector3 at, Color c, float size)
    {
        var mat = WorldKit.Material(c, name, 0.2f, 0f);
        mat.emission = c * 0.5f;
        return StepKit.Decor(WorldKit.Part(name, PrimitiveType.Cylinder, parent, at, Vector3.Zero, new Vector3(size, 0.01f, size), mat));
    }
}

/// <summary>Keeps one object active exactly while another one is (it sits on a third, always-active object).</summary>
public sealed class ShowWhileActive : Behaviour
{
    public SceneObject? source;
    public SceneObject? target;

    /// <summary>
    /// Runs after the frame's Update calls, so a change made there shows in the same frame. It
    /// compares activeSelf, not whether the parents are active, and calls SetActive only on a
    /// difference. With either reference null it does nothing.
    /// </summary>
    protected override void LateUpdate()
    {
        if (source != null && target != null && target.activeSelf != source.activeSelf) target.SetActive(source.activeSelf);
    }
}
