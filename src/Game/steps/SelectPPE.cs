using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// One PPE choice: two workers side by side, one wearing the right option for the run's variant
/// and one the wrong, on a side drawn anew at every start. A tap marks a side as chosen, records
/// it and shows the next button. Headwear also decides the hood; gloves record their class, and
/// in variants 1 and 2 a leather choice can send the job to another step.
/// </summary>
public sealed class SelectPPE : Behaviour
{
    public const string Suit = "suit", Headwear = "headwear", Gloves = "gloves";

    public string[] goodOptionStrings = System.Array.Empty<string>();
    public string[] badOptionStrings = System.Array.Empty<string>();
    public Text? leftButtonLabel;
    public Text? rightButtonLabel;
    public Button? leftButton;
    public Button? rightButton;
    public SceneObject? leftWorkerSelectedObject;
    public SceneObject? leftWorkerUnselectedObject;
    public SceneObject? rightWorkerSelectedObject;
    public SceneObject? rightWorkerUnselectedObject;
    public bool leftButtonIsCorrectChoice;
    public string PPEType = "";
    public string gloveSelectNextStepOverride = "";
    public Sprite? transitionOverride;
    public SceneObject? hoodObjectLeft;
    public SceneObject? hoodObjectsOffSetLeft;
    public SceneObject? hoodObjectLeftUnSelected;
    public SceneObject? hoodObjectsOffSetLeftUnSelected;
    public SceneObject? hoodObjectRight, hoodObjectsOffSetRight, hoodObjectRightUnSelected, hoodObjectsOffSetRightUnSelected;
    public SceneObject? gloves_rubberLeft, gloves_leatherLeft, gloves_rubberRight, gloves_leatherRight;

    protected override void Start() => Setup();

    public void Setup()
    {
        RunSeeds.FromMilliseconds();
        leftButtonIsCorrectChoice = Rng.value < 0.5f;
        int v = GlobalData.currentScenario;
        string good = At(goodOptionStrings, v), bad = At(badOptionStrings, v);
        if (leftButtonLabel != null) leftButtonLabel.text = leftButtonIsCorrectChoice ? good : bad;
        if (rightButtonLabel != null) rightButtonLabel.text = leftButtonIsCorrectChoice ? bad : good;

        if (PPEType == Headwear)
        {
            // Each figure wears a hood exactly when its option is one (the rules' wear rows say).
            bool leftHood = PPEOutfits.IsHood(v, leftButtonIsCorrectChoice), rightHood = PPEOutfits.IsHood(v, !leftButtonIsCorrectChoice);
            Activation.Set(leftHood, hoodObjectLeft, hoodObjectLeftUnSelected);
            Activation.Set(!leftHood, hoodObjectsOffSetLeft, hoodObjectsOffSetLeftUnSelected);
            Activation.Set(rightHood, hoodObjectRight, hoodObjectRightUnSelected);
            Activation.Set(!rightHood, hoodObjectsOffSetRight, hoodObjectsOffSetRightUnSelected);
            GlobalData.wearingHood = leftHood || rightHood;
        }
        Activation.Set(false, leftWorkerSelectedObject, rightWorkerSelectedObject);
        Activation.Set(true, leftWorkerUnselectedObject, rightWorkerUnselectedObject);
    }

    public void LeftButton_OnTap()
    {
        Look(left: true);
        GlobalData.SelectPPE(PPEType, leftButtonIsCorrectChoice);
        if (PPEType == Headwear) HoodOf(leftButtonIsCorrectChoice);
        if (PPEType == Gloves)
        {
            Activation.Set(true, gloves_rubberLeft, gloves_rubberRight);
            Activation.Set(false, gloves_leatherLeft, gloves_leatherRight);
            if (GloveClassOf(leftButtonIsCorrectChoice)) Leather(gloves_leatherLeft, gloves_rubberLeft);
        }
        Journal(leftButtonIsCorrectChoice);
        if (StepPractice.ChoiceStands(this, leftButtonIsCorrectChoice)) Ready();
    }

    public void RightButton_OnTap()
    {
        Look(left: false);
        GlobalData.SelectPPE(PPEType, !leftButtonIsCorrectChoice);
        if (PPEType == Headwear) HoodOf(!leftButtonIsCorrectChoice);
        // Unlike the left tap, the glove models are not reset first: only the right figure's change.
        if (PPEType == Gloves && GloveClassOf(!leftButtonIsCorrectChoice)) Leather(gloves_leatherRight, gloves_rubberRight);
        Journal(!leftButtonIsCorrectChoice);
        if (StepPractice.ChoiceStands(this, !leftButtonIsCorrectChoice)) Ready();
    }

    public void EndStep()
    {
        if (string.IsNullOrEmpty(gloveSelectNextStepOverride) || GlobalData.classOfGloveSelected != GlobalData.ClassLeather) return;
        var step = GetComponent<GameStep>();
        if (step == null) return;
        step.nextStepName = gloveSelectNextStepOverride;
        step.transitionOutTexture = transitionOverride;
    }

    private void Look(bool left)
    {
        Activation.Set(left, leftWorkerSelectedObject);
        Activation.Set(!left, leftWorkerUnselectedObject);
        Activation.Set(!left, rightWorkerSelectedObject);
        Activation.Set(left, rightWorkerUnselectedObject);
    }

    private static void Ready()
    {
        if (GameController.instance != null) GameController.instance.StepReadyToEnd("");
    }

    /// <summary>The hood follows the option chosen where the two options differ in it; otherwise it stays as set up.</summary>
    private static void HoodOf(bool chosenRight)
    {
        int v = GlobalData.currentScenario;
        if (PPEOutfits.IsHood(v, true) == PPEOutfits.IsHood(v, false)) return;
        GlobalData.wearingHood = PPEOutfits.IsHood(v, chosenRight);
        GameEngine.CurrentLog.Debug(GlobalData.wearingHood ? "Wearing hood" : "not Wearing hood");
    }

    /// <summary>Records the chosen gloves' class; true when they are leather.</summary>
    private static bool GloveClassOf(bool chosenRight)
    {
        GlobalData.classOfGloveSelected = PPEOutfits.GloveClass(GlobalData.currentScenario, chosenRight);
        GameEngine.CurrentLog.Debug(GlobalData.classOfGloveSelected);
        return GlobalData.classOfGloveSelected == GlobalData.ClassLeather;
    }

    private static void Leather(SceneObject? leather, SceneObject? rubber)
    {
        Activation.Set(true, leather);
        Activation.Set(false, rubber);
    }

    // The option's id, never its label: records read the same in every language.
    private void Journal(bool right)
    {
        var step = GetComponent<GameStep>();
        RunJournal.Note(step != null ? step.stepName : PPEType, "choose " + PPEType, PPEOutfits.Option(GlobalData.currentScenario, PPEType, right), right);
    }

    private static string At(string[] a, int i) => i >= 0 && i < a.Length ? a[i] : "";

}

/// <summary>Dresses a later step's worker from the record: hood or not, rubber or leather gloves.</summary>
public sealed class SwtichHeadgear : Behaviour
{
    public SceneObject? hoodObject;
    public SceneObject? nonHoodObjectSet;
    public SceneObject? gloveRubber;
    public SceneObject? gloveLeather;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool leather = GlobalData.classOfGloveSelected == GlobalData.ClassLeather;
        Activation.Set(GlobalData.wearingHood, hoodObject);
        Activation.Set(!GlobalData.wearingHood, nonHoodObjectSet);
        Activation.Set(!leather, gloveRubber);
        Activation.Set(leather, gloveLeather);
    }
}
