using Kelvaro.Vintari;

namespace Voltwarden;

/// <summary>
/// Base of the scene tween package the game's scenes drive. It is the platform tweener with the
/// same fields, advance step and finishing, plus restarts from either end.
/// </summary>
public abstract class SceneTweener : UZEzozier_VT
{
    /// <summary>Forward from the start: raw factor 0 sampled at once, then played.</summary>
    public void PlayForward_FromBeginning()
    {
        SetForward();
        ResetToBeginning();
        Play(true);
    }

    /// <summary>Reverse from the end: raw factor 1 sampled at once, then played.</summary>
    public void PlayReverse_FromBeginning()
    {
        SetReverse();
        ResetToBeginning();
        Play(false);
    }
}
