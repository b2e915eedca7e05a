using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The runner's checklist panel: enters from the right, leaves to the left, and its marks fill
/// one by one. Marks stay filled from step to step until the run end empties them.
/// </summary>
public sealed class PPEChecklist : Behaviour
{
    public const float MarkInterval = 0.15f;

    public TweenPosition? panelTween;
    /// <summary>Forward fills a mark, reverse empties it.</summary>
    public List<SceneTweener> checkMarks = new();
    private float rightStartPos;
    public bool visible;

    protected override void Start()
    {
        if (panelTween != null) rightStartPos = panelTween.from.X;
        foreach (var m in checkMarks) if (m != null) m.PlayReverse_FromBeginning();
    }

    public void ShowPanel()
    {
        if (panelTween == null) return;
        panelTween.from = new Vector3(rightStartPos, 0f, 0f);
        panelTween.to = Vector3.Zero;
        panelTween.PlayForward_FromBeginning();
        visible = true;
    }

    public void HidePanel()
    {
        if (panelTween == null) return;
        panelTween.from = Vector3.Zero;
        panelTween.to = new Vector3(-rightStartPos, 0f, 0f);
        panelTween.PlayForward_FromBeginning();
        visible = false;
    }

    public IEnumerator ShowCheckmarks(int index, int range = 1)
    {
        for (int i = index; i < index + range; i++)
        {
            if (i >= 0 && i < checkMarks.Count && checkMarks[i] != null) checkMarks[i].PlayForward();
            yield return new WaitForSeconds(MarkInterval);
        }
    }

    public void ResetChecklist()
    {
        foreach (var m in checkMarks) if (m != null) m.PlayReverse_FromBeginning();
    }

    /// <summary>Whether mark i stands filled (or is filling).</summary>
    public bool IsTicked(int i) => i >= 0 && i < checkMarks.Count && checkMarks[i] != null && checkMarks[i].direction == Kelvaro.Vintari.AnimationOrTween_VT.Direction.Forward;
}
