using System;
using System.Collections.Generic;
using System.Reflection;

namespace Voltwarden.Engine;

/// <summary>A binding by name that nothing answers: where it is made, what it names, and why it fails.</summary>
public sealed record UnresolvedBinding(Component Source, string Binding, string Method, string Reason)
{
    public override string ToString() => $"{Source.GetType().Name} on '{Source.transform.Path}': {Binding} '{Method}' {Reason}";
}

/// <summary>
/// Finds bindings by name that would fail when they fire: persistent event listeners whose method
/// their target lacks, and tween callbacks that no component of their receiver answers. Scenes and
/// stored objects are checked once built; tests check everything the game registers.
/// </summary>
public static class BindingCheck
{
    private static readonly Dictionary<Type, FieldInfo[]> eventFields = new();

    /// <summary>Every unresolved binding in the hierarchy under root, inactive objects included.</summary>
    public static List<UnresolvedBinding> Report(SceneObject root)
    {
        var found = new List<UnresolvedBinding>();
        Collect(root.transform, found);
        return found;
    }

    /// <summary>Every unresolved binding in a loaded scene.</summary>
    public static List<UnresolvedBinding> Report(Scene scene)
    {
        var found = new List<UnresolvedBinding>();
        foreach (var r in scene.roots) Collect(r, found);
        return found;
    }

    /// <summary>The name of a method a persistent listener may call: one taking nothing or one value.</summary>
    internal static bool Answers(Type type, string method) => MessageCache.Has(type, method);

    /// <summary>Whether some live component of the object has a method of that name.</summary>
    internal static bool Answers(SceneObject target, string method)
    {
        foreach (var c in target.components)
            if (!c.destroyed && MessageCache.Has(c.GetType(), method)) return true;
        return false;
    }

    // Persistent listeners are reported when they are added; the end of a build reports what could
    // not be judged then: tween callbacks whose receiver was still being put together.
    internal static void LogUnresolved(GameEngine engine, SceneObject root, string what)
    {
        foreach (var u in Report(root))
            if (u.Source is AnimateTween) engine.Log.Error($"Building {what}: {u}");
    }

    internal static void LogUnresolved(GameEngine engine, Scene scene)
    {
        foreach (var u in Report(scene))
            if (u.Source is AnimateTween) engine.Log.Error($"Building scene '{scene.name}': {u}");
    }

    private static void Collect(Transform t, List<UnresolvedBinding> into)
    {
        var go = t.sceneObject;
        if (go.destroyed) return;
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            if (c is AnimateTween tween) { tween.CollectUnresolved(into); continue; }
            foreach (var f in EventFieldsOf(c.GetType()))
                if (f.GetValue(c) is GameEventBase ev) ev.CollectUnresolved(c, FieldName(f), into);
        }
        foreach (var ch in t.children) Collect(ch, into);
    }

    // An event property is reported by its own name, not its backing field's.
    private static string FieldName(FieldInfo f)
        => f.Name.StartsWith('<') && f.Name.IndexOf('>') is > 1 and var end ? f.Name[1..end] : f.Name;

    private static FieldInfo[] EventFieldsOf(Type type)
    {
        lock (eventFields)
        {
            if (eventFields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(GameEventBase).IsAssignableFrom(f.FieldType)) list.Add(f);
            cached = list.ToArray();
            eventFields[type] = cached;
            return cached;
        }
    }
}
