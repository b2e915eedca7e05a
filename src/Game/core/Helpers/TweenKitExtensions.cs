/*
 * Aims a tweener forward or in reverse, resets it to the matching end, then plays or disables it;
 * direction is set first because ResetToBeginning depends on it.
 */
namespace Kelvaro.Vintari;

/// <summary>Restart a platform tweener from either end, playing or paused there.</summary>
public static class TweenKitExtensions
{
    public static void Pause(this UZEzozier_VT t) => t.enabled = false;

    public static void PlayForward_FromBeginning(this UZEzozier_VT t)
    {
        t.SetForward();
        t.ResetToBeginning();
        t.Play(true);
    }

    public static void PauseForward_FromBeginning(this UZEzozier_VT t)
    {
        t.SetForward();
        t.ResetToBeginning();
        t.enabled = false;
    }

    public static void PlayReverse_FromBeginning(this UZEzozier_VT t)
    {
        t.SetReverse();
        t.ResetToBeginning();
        t.Play(false);
    }

    public static void PauseReverse_FromBeginning(this UZEzozier_VT t)
    {
        t.SetReverse();
        t.ResetToBeginning();
        // Disabling comes last, so the tweener rests at the end it was just reset to.
        t.enabled = false;
    }
}
