using System;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden.Internal;

internal static class TweenBegin
{
    /// <summary>
    /// Reuse or add the tween, let aim set its ends, and with no duration land on the end value at
    /// once and stop.
    /// </summary>
    public static T? Aimed<T>(SceneObject? go, float duration, Action<T> aim) where T : UZEzozier_VT, new()
    {
        var t = UZEzozier_VT.Begin<T>(go, duration);
        if (t == null) return null;
        aim(t);
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.enabled = false;
        }
        return t;
    }
}
