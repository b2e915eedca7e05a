using Kelvaro.Vintari;

namespace Voltwarden.Internal;

internal static class InstantFinish
{
    /// <summary>A tween begun with no duration lands on its end value at once and stops.</summary>
    public static T LandIfInstant<T>(this T tween, float duration) where T : UZEzozier_VT
    {
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.enabled = false;
        }
        return tween;
    }
}
