using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// What the two inspections share: one defect of the item is shown at random; the trainee may
/// accept the item with the next button or flag the defect and swap the item for another.
/// The grade is written when the step ends, from whatever defect is still shown.
/// </summary>
public abstract class PPEInspection : Behaviour
{
    public List<SceneObject> issues = new();
    protected int suitsSeen;
    protected float suitMidX;
    protected float suitLeftStartX;
    public TweenPosition? suitTween;
    public SceneTweener? swapPPEButtonTween;
    public Text? issueLabel;
    public SceneTweener? blockerTween;
    public AudioClip? issueSelectSound;
    /// <summary>"suit", "gloves" or "protectors": which record flag the grade sets.</summary>
    public string type = "";

    private bool swapping;

    protected void CaptureSlide()
    {
        if (suitTween == null) return;
        suitLeftStartX = suitTween.from.X;
        suitMidX = suitTween.to.X;
    }

    protected void Arrive()
    {
        if (suitTween != null) suitTween.PlayForward();
        if (blockerTween != null) blockerTween.PlayReverse();
        if (GameController.instance != null) GameController.instance.StepReadyToEnd("");
    }

    public virtual void Issue_OnTap(string issueType)
    {
        if (swapping) return;
        if (issueLabel != null) issueLabel.text = issueType;
        if (GameController.instance != null) GameController.instance.StepUnready();
        if (swapPPEButtonTween != null) swapPPEButtonTween.PlayForward();
        if (issueSelectSound != null && AudioManager.instance != null) AudioManager.instance.PlaySFXClip(issueSelectSound);
        if (blockerTween != null) blockerTween.PlayForward();
        RunJournal.Note(StepName, "flag defect", DefectId(issueType), true);
    }

    public void SwapButton_OnTap()
    {
        if (swapping) return;
        swapping = true;
        if (swapPPEButtonTween != null) swapPPEButtonTween.PlayReverse();
        suitsSeen += 1;
        RunJournal.Note(StepName, "swap", (suitsSeen + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartCoroutine(Swap());
    }

    private IEnumerator Swap()
    {
        if (suitTween != null)
        {
            suitTween.from = new Vector3(suitMidX, 0f, 0f);
            suitTween.to = new Vector3(-suitLeftStartX, 0f, 0f);
            suitTween.PlayForward_FromBeginning();
        }
        yield return new WaitForSeconds(1f);
        Replace();
        if (suitTween != null)
        {
            suitTween.from = new Vector3(suitLeftStartX, 0f, 0f);
            suitTween.to = new Vector3(suitMidX, 0f, 0f);
            suitTween.PlayForward_FromBeginning();
        }
        yield return new WaitForSeconds(0.8f);
        if (blockerTween != null) blockerTween.PlayReverse();
        if (GameController.instance != null) GameController.instance.StepReadyToEnd("");
        swapping = false;
        Arrived();
    }

    /// <summary>The item is out of sight: put the replacement's defects up.</summary>
    protected abstract void Replace();

    protected virtual void Arrived() { }

    public void GradeStep()
    {
        SceneObject? left = null;
        foreach (var d in issues) if (d != null && d.activeInHierarchy) left = d;
        var feedback = left != null ? left.GetComponent<InspectIssueFeedback>() : null;
        GlobalData.InspectionSuccessful(type, left == null, feedback);
        RunJournal.Note(StepName, left == null ? "accept clean" : "accept with defect", left != null ? left.name : type, left == null);
    }

    /// <summary>The defect's id (its object's name) for the title a tap showed; the title when none carries it.</summary>
    private string DefectId(string title)
    {
        foreach (var d in issues)
            if (d != null && d.GetComponent<InspectIssueFeedback>() is { } f && f.feedbackTitle == title) return d.name;
        return title;
    }

    /// <summary>The defect on show now, if any (what a careful trainee would spot).</summary>
    public SceneObject? ShownIssue
    {
        get
        {
            foreach (var d in issues) if (d != null && d.activeInHierarchy) return d;
            return null;
        }
    }

    protected string StepName => GetComponent<GameStep>() is { } s ? s.stepName : type;

    protected void HideAll(bool makeInteractable)
    {
        foreach (var d in issues)
        {
            if (d == null) continue;
            d.SetActive(false);
            if (makeInteractable && d.GetComponent<Button>() is { } b) b.interactable = true;
        }
    }
}

/// <summary>The clothing as a picture in a scroll view that slides in from one side and out to the other.</summary>
public sealed class InspectPPE : PPEInspection
{
    public ScrollRect? scrollRect;
    private int usedIndex;

    protected override void Start() => Setup();

    public void Setup()
    {
        CaptureSlide();
        suitsSeen = 0;
        RunSeeds.FromSeconds();
        HideAll(true);
        if (issues.Count > 0)
        {
            usedIndex = Rng.Range(0, issues.Count);
            issues[usedIndex].SetActive(true);
        }
        Arrive();
    }

    protected override void Replace()
    {
        // The flagged defect is never drawn again in this step (the one at usedIndex, found by
        // what is on show so that a list changed since set-up still loses the right entry).
        int flagged = issues.FindIndex(d => d != null && d.activeSelf);
        if (flagged < 0) flagged = usedIndex;
        HideAll(true);
        if (flagged >= 0 && flagged < issues.Count) issues.RemoveAt(flagged);
        usedIndex = -1;
        // A list that has run empty gives a clean replacement.
        if (suitsSeen <= 1 && Rng.value < 0.5f && issues.Count > 0)
        {
            usedIndex = Rng.Range(0, issues.Count);
            issues[usedIndex].SetActive(true);
        }
        if (scrollRect != null) scrollRect.verticalNormalizedPosition = 1f;
    }
}

/// <summary>A glove (or protector) as a 3D model that the trainee turns with a finger drag.</summary>
public sealed class InspectPPERotate : PPEInspection
{
    public Transform? rotateModel;
    private bool canDrag;
    private float mouseDragFactor;
    public float fingerDragSpeed = 36f;

    public bool CanDrag => canDrag;
    public float Turn => mouseDragFactor;

    protected override void Start() => Setup();

    public void Setup()
    {
        CaptureSlide();
        suitsSeen = 0;
        RunSeeds.FromSeconds();
        HideAll(false);
        if (issues.Count > 0) issues[Rng.Range(0, issues.Count)].SetActive(true);
        Arrive();
        canDrag = true;
        Pose();
    }

    protected override void Update()
    {
        if (!canDrag) return;
        if (Input.touchCount > 0 && (EventSystem.current == null || EventSystem.current.currentSelectedGameObject == null))
        {
            float w = Screen.width;
            mouseDragFactor += Input.GetTouch(0).deltaPosition.X * fingerDragSpeed * (-10f / w);
        }
        Pose();
    }

    public void RotateDude(float value)
    {
        if (rotateModel == null) return;
        rotateModel.localRotation = rotateModel.localRotation * MathUtil.Euler(0f, value, 0f);
    }

    public override void Issue_OnTap(string issueType)
    {
        base.Issue_OnTap(issueType);
        canDrag = false;
    }

    protected override void Replace() => HideAll(false);

    protected override void Arrived() => canDrag = true;

    private void Pose()
    {
        if (rotateModel != null) rotateModel.localRotation = MathUtil.Euler(0f, mouseDragFactor, 0f);
    }
}
