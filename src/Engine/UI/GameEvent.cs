using System;
using System.Buffers;
using System.Collections.Generic;
using System.Reflection;

namespace Voltwarden.Engine;

/// <summary>
/// A list of callbacks run in the order they were added: code listeners, and persistent ones
/// named in scene data (a component and one of its methods, called by name). One failing
/// listener is logged and the rest still run.
/// </summary>
public abstract class GameEventBase
{
    private protected readonly List<Entry> entries = new();

    private protected sealed class Entry
    {
        public Delegate? code;
        public Component? target;
        public string method = "";
        public object? arg;
        public bool hasArg;
    }

    public void AddPersistentListener(Component target, string method, object? arg = null)
    {
        // Scene data with a missing object or an empty name must not stop the scene from building.
        if (target is null || string.IsNullOrEmpty(method))
        {
            GameEngine.CurrentLog.Warning($"Event listener not wired: {(target is null ? "no target" : "no method name")} for '{method}'");
            return;
        }
        if (!BindingCheck.Answers(target.GetType(), method))
            target.Log.Error($"Event listener '{method}' bound to {target.GetType().Name} on '{target.transform.Path}', which has no such method");
        entries.Add(new Entry { target = target, method = method, arg = arg, hasArg = arg != null });
    }

    /// <summary>Take the persistent listeners of another event (cloning), each target passed through map.</summary>
    internal void CopyPersistentFrom(GameEventBase source, Func<Component, Component> map)
    {
        entries.RemoveAll(e => e.code == null);
        foreach (var e in source.entries)
            if (e.target is not null)
                entries.Add(new Entry { target = map(e.target), method = e.method, arg = e.arg, hasArg = e.hasArg });
    }

    internal void CollectUnresolved(Component holder, string field, List<UnresolvedBinding> into)
    {
        foreach (var e in entries)
        {
            if (e.target is null) continue;
            if (e.target.destroyed)
                into.Add(new UnresolvedBinding(holder, field, e.method, $"targets a destroyed {e.target.GetType().Name}"));
            else if (!BindingCheck.Answers(e.target.GetType(), e.method))
                into.Add(new UnresolvedBinding(holder, field, e.method, $"is not a method of {e.target.GetType().Name} on '{e.target.transform.Path}'"));
        }
    }

    public int GetPersistentEventCount()
    {
        int n = 0;
        foreach (var e in entries) if (e.target is not null) n++;
        return n;
    }

    public Component? GetPersistentTarget(int index) => Persistent(index)?.target;
    public string GetPersistentMethodName(int index) => Persistent(index)?.method ?? "";

    private Entry? Persistent(int index)
    {
        foreach (var e in entries)
            if (e.target is not null && index-- == 0) return e;
        return null;
    }

    /// <summary>Drop the code listeners; persistent ones stay, as they belong to the scene.</summary>
    public void RemoveAllListeners() => entries.RemoveAll(e => e.code != null);

    private protected void Run<TValue>(TValue value, bool hasValue)
    {
        int n = entries.Count;
        if (n == 0) return;
        // Listeners added or removed by a listener take effect from the next invoke; the snapshot is
        // pooled because sliders and scroll views invoke every frame they move.
        var snapshot = ArrayPool<Entry>.Shared.Rent(n);
        entries.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var e = snapshot[i];
                if (e.code != null)
                {
                    try
                    {
                        if (hasValue) ((Action<TValue>)e.code)(value);
                        else ((Action)e.code)();
                    }
                    catch (Exception ex) { Log(ex, $"Listener {e.code.Method.DeclaringType?.Name}.{e.code.Method.Name} failed"); }
                }
                else CallPersistent(e, e.hasArg ? e.arg : hasValue ? value : null);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Entry>.Shared.Return(snapshot);
        }
    }

    private static void CallPersistent(Entry e, object? arg)
    {
        var target = e.target!;
        if (target.destroyed)
        {
            target.Log.Warning($"Event listener '{e.method}' skipped: its {target.GetType().Name} is destroyed");
            return;
        }
        var m = MessageCache.Find(target.GetType(), e.method, arg);
        if (m == null)
        {
            target.Log.Warning($"No method '{e.method}' on {target.GetType().Name} of '{target.gameObject?.transform.Path}'");
            return;
        }
        try
        {
            var ps = m.GetParameters();
            m.Invoke(target, ps.Length == 0 ? null : new[] { MessageCache.Convert(arg, ps[0].ParameterType) });
        }
        catch (TargetInvocationException ex)
        {
            Log(ex.InnerException ?? ex, $"Event listener '{e.method}' on '{target.gameObject?.transform.Path}' failed");
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Log(ex, $"Event listener '{e.method}' on '{target.gameObject?.transform.Path}' cannot take {arg ?? "null"}");
        }
    }

    private static void Log(Exception ex, string context) => GameEngine.CurrentLog.Exception(ex, context);
}

/// <summary>An event without a value (a button's click).</summary>
public class GameEvent : GameEventBase
{
    public void AddListener(Action call)
    {
        if (call != null) entries.Add(new Entry { code = call });
    }

    public void RemoveListener(Action call)
    {
        int i = entries.FindIndex(e => e.code is Action a && a == call);
        if (i >= 0) entries.RemoveAt(i);
    }

    public void Invoke() => Run<object?>(null, false);
}

/// <summary>An event carrying a value; persistent listeners without their own argument receive it.</summary>
public class GameEvent<T> : GameEventBase
{
    public void AddListener(Action<T> call)
    {
        if (call != null) entries.Add(new Entry { code = call });
    }

    public void RemoveListener(Action<T> call)
    {
        int i = entries.FindIndex(e => e.code is Action<T> a && a == call);
        if (i >= 0) entries.RemoveAt(i);
    }

    public void Invoke(T value) => Run(value, true);
}
