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
            Set(false, hoodObjectLeft, hoodObjectLeftUnSelected, hoodObjectRight, hoodObjectRightUnSelected);
            Set(true, hoodObjectsOffSetLeft, hoodObjectsOffSetLeftUnSelected, hoodObjectsOffSetRight, hoodObjectsOffSetRightUnSelected);
            GlobalData.wearingHood = false;
            if (v == 1)
            {
                if (leftButtonIsCorrectChoice)
                {
                    Set(true, hoodObjectLeft, hoodObjectLeftUnSelected);
                    Set(false, hoodObjectsOffSetLeft, hoodObjectsOffSetLeftUnSelected);
                }
                else
                {
                    Set(true, hoodObjectRight, hoodObjectRightUnSelected);
                    Set(false, hoodObjectsOffSetRight, hoodObjectsOffSetRightUnSelected);
                }
                GlobalData.wearingHood = true;
            }
            else if (v == 2)
            {
                Set(true, hoodObjectLeft, hoodObjectLeftUnSelected, hoodObjectRight, hoodObjectRightUnSelected);
                Set(false, hoodObjectsOffSetLeft, hoodObjectsOffSetLeftUnSelected, hoodObjectsOffSetRight, hoodObjectsOffSetRightUnSelected);
                GlobalData.wearingHood = true;
            }
        }
        Set(false, leftWorkerSelectedObject, rightWorkerSelectedObject);
        Set(true, leftWorkerUnselectedObject, rightWorkerUnselectedObject);
    }

    public void LeftButton_OnTap()
    {
        Look(left: true);
        GlobalData.SelectPPE(PPEType, leftButtonIsCorrectChoice);
        Ready();
        int v = GlobalData.currentScenario;
        if (PPEType == Headwear && v == 1) Hood(leftButtonIsCorrectChoice);
        if (PPEType == Gloves)
        {
            Set(true, gloves_rubberLeft, gloves_rubberRight);
            Set(false, gloves_leatherLeft, gloves_leatherRight);
            if (v == 0) GlobalData.classOfGloveSelected = leftButtonIsCorrectChoice ? GlobalData.ClassZero : GlobalData.ClassDoubleZero;
            else
            {
                GlobalData.classOfGloveSelected = leftButtonIsCorrectChoice ? GlobalData.ClassDoubleZero : GlobalData.ClassLeather;
                if (!leftButtonIsCorrectChoice) Leather(gloves_leatherLeft, gloves_rubberLeft);
            }
            Log.Info(GlobalData.classOfGloveSelected);
        }
        Journal(leftButtonLabel, leftButtonIsCorrectChoice);
    }

    public void RightButton_OnTap()
    {
        Look(left: false);
        GlobalData.SelectPPE(PPEType, !leftButtonIsCorrectChoice);
        Ready();
        int v = GlobalData.currentScenario;
        if (PPEType == Headwear && v == 1) Hood(!leftButtonIsCorrectChoice);
        if (PPEType == Gloves)
        {
            if (v == 0) GlobalData.classOfGloveSelected = leftButtonIsCorrectChoice ? GlobalData.ClassDoubleZero : GlobalData.ClassZero;
            else
            {
                GlobalData.classOfGloveSelected = leftButtonIsCorrectChoice ? GlobalData.ClassLeather : GlobalData.ClassDoubleZero;
                if (leftButtonIsCorrectChoice) Leather(gloves_leatherRight, gloves_rubberRight);
            }
            Log.Info(GlobalData.classOfGloveSelected);
        }
        Journal(rightButtonLabel, !leftButtonIsCorrectChoice);
    }

    public void EndStep()
    {
        if (string.IsNullOrEmpty(gloveSelectNextStepOverride) || GlobalData.currentScenario == 0 || GlobalData.classOfGloveSelected != GlobalData.ClassLeather) return;
        var step = GetComponent<GameStep>();
        if (step == null) return;
        step.nextStepName = gloveSelectNextStepOverride;
        step.transitionOutTexture = transitionOverride;
    }

    private void Look(bool left)
    {
        Set(left, leftWorkerSelectedObject);
        Set(!left, leftWorkerUnselectedObject);
        Set(!left, rightWorkerSelectedObject);
        Set(left, rightWorkerUnselectedObject);
    }

    private static void Ready()
    {
        if (GameController.instance != null) GameController.instance.StepReadyToEnd("");
    }

    private static void Hood(bool wearing)
    {
        GlobalData.wearingHood = wearing;
        GameEngine.CurrentLog.Info(wearing ? "Wearing hood" : "not Wearing hood");
    }

    private static void Leather(SceneObject? leather, SceneObject? rubber)
    {
        Set(true, leather);
        Set(false, rubber);
    }

    private void Journal(Text? label, bool right)
    {
        var step = GetComponent<GameStep>();
        RunJournal.Record(step != null ? step.stepName : PPEType, "choose " + PPEType, label != null ? label.text : "", right);
    }

    private static string At(string[] a, int i) => i >= 0 && i < a.Length ? a[i] : "";

    internal static void Set(bool on, params SceneObject?[] objects)
    {
        foreach (var o in objects) if (o != null) o.SetActive(on);
    }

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
        Show(hoodObject, GlobalData.wearingHood);
        Show(nonHoodObjectSet, !GlobalData.wearingHood);
        Show(gloveRubber, !leather);
        Show(gloveLeather, leather);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o != null && o.activeSelf != on) o.SetActive(on);
    }
}
