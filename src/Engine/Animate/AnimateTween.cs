/*
 * Runs one tween from an option table, from validation to its last callback. Configure reads the
 * options and checks them before the first frame; Update then counts down the delay, lets Begin
 * fix the endpoints, writes an eased blend each frame and fires the callbacks. Endpoints sit in a
 * pair of Vector4s whatever the kind, so a single blend serves moves, turns, scales and values.
 * Callback methods and their targets are looked up in the options at each call, so a receiver can
 * vanish mid-tween and is then reported rather than called.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>One running tween of <see cref="Animate"/>; updated once per frame in Update.</summary>
public sealed class AnimateTween : Behaviour
{
    internal TweenKind kind;
    internal string? tweenName;
    /// <summary>
    /// Kept for the whole life of the tween, because endpoints and callbacks are read from it long
    /// after Configure. Animate.Start hands over its own copy, so a caller may reuse its table.
    /// </summary>
    private Dictionary<string, object?> options = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// delay counts down to zero; elapsed starts only once the delay has run out, so the two never
    /// overlap.
    /// </summary>
    private float duration = 1f, delay, elapsed;
    private EaseType ease = Easing.Default;
    private bool unscaled, local, begun, cancelled, finished;
    /// <summary>
    /// Unused components stay 0: a float uses X alone, a Color all four.
    /// </summary>
    private Vector4 from, to;
    private ValueShape shape;
    /// <summary>
    /// Callback keys already reported. Configure and ReportOnce share it, which keeps a callback
    /// missing on every frame from flooding the log.
    /// </summary>
    private HashSet<string>? reported;

    private enum ValueShape { Float, Vector2, Vector3, Color }

    public TweenKind Kind => kind;
    public float Duration => duration;
    public EaseType Ease => ease;
    public bool Running => !cancelled && !finished && !destroyed;

    /// <summary>
    /// Returns false when the tween cannot run; Animate.Start then cancels the component and
    /// returns null.
    /// </summary>
    internal bool Configure(TweenKind k, Dictionary<string, object?> opts)
    {
        kind = k;
        options = opts;
        // Negative times count as 0, and a tween of 0 seconds finishes on its first update after
        // the delay.
        duration = MathF.Max(0f, Float("time", 1f));
        delay = MathF.Max(0f, Float("delay", 0f));
        unscaled = Bool("ignoretimescale");
        local = Bool("islocal");
        tweenName = opts.TryGetValue("name", out var n) ? n as string : null;
        if (opts.TryGetValue("easetype", out var e) && e != null)
        {
            if (e is EaseType et) ease = et;
            else if (!Easing.TryParse(e.ToString(), out ease))
                Warn($"unknown ease '{e}'; using {Easing.Default}");
        }
        // Only the presence of a key is tested here. A "position" holding null passes, and Target
        // later leaves the object where it is.
        string? missing = kind switch
        {
            TweenKind.Move => Has("position") || Has("x") || Has("y") || Has("z") ? null : "position",
            TweenKind.Rotate => Has("rotation") || Has("x") || Has("y") || Has("z") ? null : "rotation",
            TweenKind.Scale => Has("scale") || Has("x") || Has("y") || Has("z") ? null : "scale",
            _ => Has("from") && Has("to") ? null : "from and to",
        };
        if (missing != null) { Warn($"needs {missing}; not started"); return false; }
        // Value tweens have no object property to start from, so both endpoints are settled now
        // and Begin has nothing to read for them.
        if (kind == TweenKind.Value && !ReadValues()) return false;
        // While a scene or stored object builds, its receivers may still gain components; the end of
        // the build judges those callbacks instead.
        if (!owner.engine.InBatch)
        {
            var unresolved = new List<UnresolvedBinding>();
            CollectUnresolved(unresolved);
            foreach (var u in unresolved)
            {
                (reported ??= new HashSet<string>()).Add(u.Binding);
                owner.engine.Log.Error($"Animate {kind.ToString().ToLowerInvariant()} tween on '{transform.Path}': {u.Reason}");
            }
        }
        return true;
    }

    private static readonly string[] CallbackKeys = { "onstart", "onupdate", "oncomplete" };

    /// <summary>
    /// Looks callbacks up by name alone, without the argument; Call repeats the search with the
    /// real argument, so a method that passes here can still be refused there for its parameter
    /// type.
    /// </summary>
    internal void CollectUnresolved(List<UnresolvedBinding> into)
    {
        if (!Running) return;
        foreach (var key in CallbackKeys)
        {
            if (!options.TryGetValue(key, out var m) || m is not string method || method.Length == 0) continue;
            var target = Receiver(key + "target");
            if (target is null || !target)
                into.Add(new UnresolvedBinding(this, key, method, $"the {key} target of '{method}' no longer exists"));
            else if (!BindingCheck.Answers(target, method))
                into.Add(new UnresolvedBinding(this, key, method, $"nothing on '{target.transform.Path}' answers {key} '{method}'"));
        }
    }

    /// <summary>
    /// Safe to repeat. The flag makes Running false at once, so later updates do nothing and a
    /// replacing tween is not counted beside this one.
    /// </summary>
    internal void Cancel()
    {
        if (cancelled) return;
        cancelled = true;
        enabled = false;
        Destroy(this);
    }

    protected internal override void Update()
    {
        if (!Running) return;
        float dt = unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        if (!begun)
        {
            if (delay > 0f)
            {
                delay -= dt;
                if (delay > 1e-6f) return;
                // With 0.010 s of delay left and a frame of 0.016 s, delay becomes -0.006 and the
                // tween advances 0.006 s in this same frame, so delayed tweens do not lag by a
                // part of a frame.
                dt = -delay; // the part of this frame after the delay ran out
                delay = 0f;
            }
            Begin();
            // The onstart callback may have stopped this tween, for instance by starting another
            // of the same kind.
            if (!Running) return;
        }
        elapsed += dt;
        // The small tolerance keeps float rounding in the summed frame times from costing an extra
        // frame. With a duration of 0 this is true at once, so the division below is never
        // reached.
        bool done = elapsed >= duration - 1e-5f;
        float f = done ? 1f : Easing.Evaluate(ease, elapsed / duration);
        Apply(f, done);
        if (!Running) return;
        Call("onupdate", kind == TweenKind.Value ? Boxed(done ? to : Mix(f)) : Param("onupdateparams"));
        if (!done) return;
        // Set before oncomplete runs, so a callback that counts tweens or starts the next one no
        // longer sees this one as running.
        finished = true;
        Destroy(this);
        Call("oncomplete", Param("oncompleteparams"));
    }

    /// <summary>
    /// Runs once, after the delay, so a move starts from wherever the object is by then, not where
    /// it was when the tween was requested.
    /// </summary>
    private void Begin()
    {
        begun = true;
        var t = transform;
        switch (kind)
        {
            case TweenKind.Move:
                {
                    var start = local ? t.localPosition : t.position;
                    var end = Target("position", tr => local ? tr.localPosition : tr.position, start);
                    from = new Vector4(start, 0f); to = new Vector4(end, 0f);
                    break;
                }
            case TweenKind.Rotate:
                {
                    var start = local ? t.localEulerAngles : t.eulerAngles;
                    var end = Target("rotation", tr => local ? tr.localEulerAngles : tr.eulerAngles, start);
                    // Each axis goes the short way round.
                    end = new Vector3(start.X + MathUtil.DeltaAngle(start.X, end.X), start.Y + MathUtil.DeltaAngle(start.Y, end.Y), start.Z + MathUtil.DeltaAngle(start.Z, end.Z));
                    from = new Vector4(start, 0f); to = new Vector4(end, 0f);
                    // The blend may end outside the requested angles: from 350 to 10 it runs to
                    // 370. The requested 10 is kept here for the last write.
                    rotateExact = Target("rotation", tr => local ? tr.localEulerAngles : tr.eulerAngles, start);
                    break;
                }
            case TweenKind.Scale:
                {
                    var start = t.localScale;
                    var end = Target("scale", tr => tr.localScale, start);
                    from = new Vector4(start, 0f); to = new Vector4(end, 0f);
                    break;
                }
        }
        Call("onstart", Param("onstartparams"));
    }

    private Vector3 rotateExact;

    /// <summary>
    /// Writes nothing for a value tween, whose result leaves only through onupdate.
    /// </summary>
    private void Apply(float f, bool done)
    {
        var t = transform;
        var v = done ? to : Mix(f);
        var v3 = new Vector3(v.X, v.Y, v.Z);
        switch (kind)
        {
            case TweenKind.Move:
                if (local) t.localPosition = v3; else t.position = v3;
                break;
            case TweenKind.Rotate:
                if (done) v3 = rotateExact;
                if (local) t.localEulerAngles = v3; else t.eulerAngles = v3;
                break;
            case TweenKind.Scale:
                t.localScale = v3;
                break;
        }
    }

    /// <summary>
    /// Does not clamp, so a factor above 1 carries the result past the end value.
    /// </summary>
    private Vector4 Mix(float f) => from + (to - from) * f;

    /// <summary>
    /// Restores the type the caller gave, since the receiving method is matched against the
    /// argument.
    /// </summary>
    private object Boxed(Vector4 v) => shape switch
    {
        ValueShape.Float => v.X,
        ValueShape.Vector2 => new Vector2(v.X, v.Y),
        ValueShape.Vector3 => new Vector3(v.X, v.Y, v.Z),
        _ => new Color(v.X, v.Y, v.Z, v.W),
    };

    private bool ReadValues()
    {
        // Direct indexing cannot throw here: Configure has already checked that both keys exist.
        if (!ToVector(options["from"], out var f, out var sf) || !ToVector(options["to"], out var t, out var st))
        {
            Warn($"'from' and 'to' must be numbers, Vector2, Vector3 or Color (got {Describe(options["from"])} and {Describe(options["to"])}); not started");
            return false;
        }
        // Every number type counts as Float, so an int 0 to a float 1.5 is accepted, while a
        // Vector3 to a Color is refused.
        if (sf != st)
        {
            Warn($"'from' is a {sf} but 'to' is a {st}; not started");
            return false;
        }
        from = f; to = t; shape = sf;
        return true;
    }

    private static bool ToVector(object? o, out Vector4 v, out ValueShape s)
    {
        v = default; s = ValueShape.Float;
        switch (o)
        {
            case Vector2 a: v = new Vector4(a, 0f, 0f); s = ValueShape.Vector2; return true;
            case Vector3 a: v = new Vector4(a, 0f); s = ValueShape.Vector3; return true;
            case Color c: v = new Vector4(c.r, c.g, c.b, c.a); s = ValueShape.Color; return true;
            case float or double or int or long or short or byte or decimal:
                v = new Vector4(Convert.ToSingle(o, CultureInfo.InvariantCulture), 0f, 0f, 0f); return true;
            default: return false;
        }
    }

    private static string Describe(object? o) => o?.GetType().Name ?? "nothing";

    /// <summary>
    /// Single axes override the whole vector, and axes not given keep the start value. From (0, 0,
    /// 0), "position" (1, 2, 3) with "y" 5 gives (1, 5, 3); "y" 5 alone gives (0, 5, 0).
    /// </summary>
    private Vector3 Target(string key, Func<Transform, Vector3> ofTransform, Vector3 start)
    {
        var end = start;
        if (options.TryGetValue(key, out var o))
        {
            switch (o)
            {
                case Vector3 v: end = v; break;
                // A Transform or SceneObject that fails its own truth test falls through to the
                // default case: a warning, and the start value as end.
                case Transform tr when tr: end = ofTransform(tr); break;
                case SceneObject so when so: end = ofTransform(so.transform); break;
                case null: break;
                default: Warn($"'{key}' must be a Vector3 or a Transform (got {Describe(o)}); it stays where it is"); break;
            }
        }
        if (Has("x")) end.X = Float("x", end.X);
        if (Has("y")) end.Y = Float("y", end.Y);
        if (Has("z")) end.Z = Float("z", end.Z);
        return end;
    }

    /// <summary>
    /// A missing, empty or non-text method name means no callback and is passed over silently.
    /// </summary>
    private void Call(string key, object? arg)
    {
        if (!options.TryGetValue(key, out var m) || m is not string method || method.Length == 0) return;
        var target = Receiver(key + "target");
        if (target is null || !target)
        {
            ReportOnce(key, $"the {key} target of '{method}' no longer exists");
            return;
        }
        bool found = false;
        // Searches before sending, so that an unanswered callback can be reported with its
        // argument type.
        foreach (var c in target.Components)
            if (!c.destroyed && MessageCache.Find(c.GetType(), method, arg) != null) { found = true; break; }
        if (!found)
        {
            ReportOnce(key, $"nothing on '{target.transform.Path}' answers {key} '{method}'{(arg != null ? $" with a {arg.GetType().Name}" : "")}");
            return;
        }
        target.SendMessage(method, arg, false);
    }

    /// <summary>
    /// An absent or null target means the tweened object itself. A destroyed component or a value
    /// of another type gives null, which callers report as a target that is gone.
    /// </summary>
    private SceneObject? Receiver(string key)
    {
        if (!options.TryGetValue(key, out var o) || o == null) return gameObject;
        return o switch
        {
            SceneObject so => so,
            Component c => c.destroyed ? null : c.gameObject,
            _ => null,
        };
    }

    private object? Param(string key) => options.TryGetValue(key, out var p) ? p : null;

    private void ReportOnce(string key, string message)
    {
        if ((reported ??= new HashSet<string>()).Add(key)) Warn(message);
    }

    private void Warn(string message)
        => owner.engine.Log.Warning($"Animate {kind.ToString().ToLowerInvariant()} tween on '{transform.Path}': {message}");

    private bool Has(string key) => options.ContainsKey(key);

    /// <summary>
    /// Only a real bool counts; the text "true" or the number 1 reads as false.
    /// </summary>
    private bool Bool(string key) => options.TryGetValue(key, out var o) && o is bool b && b;

    /// <summary>
    /// Numeric text is accepted too, read with a decimal point whatever the system language: "0.5"
    /// gives 0.5.
    /// </summary>
    private float Float(string key, float fallback)
    {
        if (!options.TryGetValue(key, out var o) || o == null) return fallback;
        try { return Convert.ToSingle(o, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Warn($"'{key}' is not a number ({o}); using {fallback}");
            return fallback;
        }
    }
}
