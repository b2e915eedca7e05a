using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// Tweens from option tables, as scene code writes them:
/// <c>Animate.MoveTo(go, Animate.Hash("position", p, "time", 0.8f, "oncomplete", "Arrived"))</c>.
/// Options (names case-insensitive): "time" (seconds, default 1), "delay", "easetype" (an
/// <see cref="EaseType"/> or its name; default easeOutExpo), "ignoretimescale", "islocal",
/// "name"; callbacks "onstart", "onupdate", "oncomplete", each a method name called through
/// SendMessage on "onstarttarget" / "onupdatetarget" / "oncompletetarget" (default: the tweened
/// object) with "onstartparams" / "onupdateparams" / "oncompleteparams"; a value tween passes its
/// current value to "onupdate". A callback nobody answers is logged once and otherwise ignored.
/// Each tween is a component on its target, so it ends with it; the start value is read when
/// the tween begins (after its delay); the last frame writes exactly the end value.
/// A new move, rotate or scale tween replaces a running one of the same kind on the same object
/// (two of them would fight over one property; the later call is the intent); tweens of other
/// kinds, and value tweens, run side by side.
/// </summary>
public static class Animate
{
    public static Dictionary<string, object?> Hash(params object?[] keyValues)
    {
        var d = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        if (keyValues == null) return d;
        if (keyValues.Length % 2 != 0)
            GameEngine.CurrentLog.Warning($"Animate.Hash got {keyValues.Length} items; the last key has no value and is dropped");
        for (int i = 0; i + 1 < keyValues.Length; i += 2)
        {
            if (keyValues[i] is not string key)
            {
                GameEngine.CurrentLog.Warning($"Animate.Hash: option {i / 2} has a key that is not text ({keyValues[i]?.GetType().Name ?? "null"}); dropped");
                continue;
            }
            d[key] = keyValues[i + 1];
        }
        return d;
    }

    /// <summary>Move to "position" (a Vector3 or a Transform), or to the "x" / "y" / "z" given; world space unless "islocal".</summary>
    public static AnimateTween? MoveTo(SceneObject target, Dictionary<string, object?> args) => Start(target, TweenKind.Move, args);

    public static AnimateTween? MoveTo(SceneObject target, Vector3 position, float time)
        => MoveTo(target, Hash("position", position, "time", time));

    /// <summary>Turn to "rotation" (Euler degrees as a Vector3, or a Transform's rotation), the short way round each axis.</summary>
    public static AnimateTween? RotateTo(SceneObject target, Dictionary<string, object?> args) => Start(target, TweenKind.Rotate, args);

    public static AnimateTween? RotateTo(SceneObject target, Vector3 euler, float time)
        => RotateTo(target, Hash("rotation", euler, "time", time));

    /// <summary>Scale to "scale" (a Vector3 or a Transform's local scale).</summary>
    public static AnimateTween? ScaleTo(SceneObject target, Dictionary<string, object?> args) => Start(target, TweenKind.Scale, args);

    public static AnimateTween? ScaleTo(SceneObject target, Vector3 scale, float time)
        => ScaleTo(target, Hash("scale", scale, "time", time));

    /// <summary>Run a value from "from" to "to" (float, Vector2, Vector3 or Color) and hand it to "onupdate" every frame.</summary>
    public static AnimateTween? ValueTo(SceneObject target, Dictionary<string, object?> args) => Start(target, TweenKind.Value, args);

    /// <summary>Stop every tween on the object; stopped tweens call nothing more.</summary>
    public static void Stop(SceneObject? target)
    {
        if (target is null || !target) return;
        foreach (var t in target.GetComponents<AnimateTween>()) t.Cancel();
    }

    /// <summary>Stop the tweens on the object of one kind ("move", "rotate", "scale", "value") or with that "name".</summary>
    public static void Stop(SceneObject? target, string kindOrName)
    {
        if (target is null || !target) return;
        foreach (var t in target.GetComponents<AnimateTween>())
            if (string.Equals(t.kind.ToString(), kindOrName, StringComparison.OrdinalIgnoreCase) || t.tweenName == kindOrName) t.Cancel();
    }

    /// <summary>Running tweens on the object.</summary>
    public static int Count(SceneObject? target)
    {
        if (target is null || !target) return 0;
        int n = 0;
        foreach (var t in target.GetComponents<AnimateTween>()) if (t.Running) n++;
        return n;
    }

    private static AnimateTween? Start(SceneObject target, TweenKind kind, Dictionary<string, object?>? args)
    {
        if (target is null || !target)
        {
            GameEngine.CurrentLog.Warning($"Animate: {kind} tween asked for an object that no longer exists");
            return null;
        }
        var options = new Dictionary<string, object?>(args ?? new Dictionary<string, object?>(), StringComparer.OrdinalIgnoreCase);
        if (kind != TweenKind.Value)
            foreach (var t in target.GetComponents<AnimateTween>())
                if (t.kind == kind) t.Cancel();
        var tween = target.AddComponent<AnimateTween>();
        if (!tween.Configure(kind, options)) { tween.Cancel(); return null; }
        return tween;
    }
}

public enum TweenKind { Move, Rotate, Scale, Value }
