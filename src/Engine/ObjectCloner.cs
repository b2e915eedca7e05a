/*
 * Duplicates a scene object's tree in passes that share one map from originals to copies. The
 * objects and transforms come first, then blank components, then field values and attachment, and
 * last the inactive flags. The order matters: a field may refer to a component anywhere in the
 * tree, so the copies must be in the map before values are remapped. Reflection finds the fields,
 * and the list for each type is cached.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Voltwarden.Engine;

/// <summary>
/// Copies a scene object's hierarchy: same names, poses and components, with references that
/// point inside the copied hierarchy re-pointed at the copies (as instantiating a stored object does).
/// Other references (materials, clips, outside objects) are shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(GameEngine engine, SceneObject source, Transform? parent)
    {
        // Keys compare by identity, so two distinct objects cannot share an entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject root = null!;
        engine.Batch(() =>
        {
            root = CopyTree(source, parent, map);
            // Walks a snapshot, because the loop adds the new components to the map.
            foreach (var (from, to) in Pairs(map))
            {
                if (from is not SceneObject src) continue;
                var dst = (SceneObject)to;
                foreach (var c in src.components)
                {
                    // CopyTree has already mapped the transforms. A destroyed component gets no
                    // copy, so references to it stay as they are.
                    if (c is Transform || c.destroyed) continue;
                    // Component types need a parameterless constructor, which may be non-public.
                    var copy = (Component)Activator.CreateInstance(c.GetType(), true)!;
                    map[c] = copy;
                }
            }
            foreach (var (from, to) in Pairs(map))
            {
                if (from is not Component c || from is Transform) continue;
                var copy = (Component)to;
                // Fields are filled before Attach, so that OnAttached runs with the copied values
                // in place.
                CopyFields(c, copy, map);
                // Not yet attached, so setting the flag notifies nothing.
                if (copy is Behaviour bc && c is Behaviour bs) bc.enabled = bs.enabled;
                ((SceneObject)map[c.sceneObject]).Attach(copy);
            }
            // Activation last, so that components of inactive copies wait for their activation.
            foreach (var (from, to) in Pairs(map))
                if (from is SceneObject s && !s.activeSelf) ((SceneObject)to).SetActive(false);
        });
        // Set inside the callback, so Batch must have run it by now.
        return root;
    }

    private static List<(EngineObject, EngineObject)> Pairs(Dictionary<EngineObject, EngineObject> map)
    {
        var l = new List<(EngineObject, EngineObject)>(map.Count);
        foreach (var kv in map) l.Add((kv.Key, kv.Value));
        return l;
    }

    /// <summary>
    /// Copies the object before its children, so that each child has a parent to be created under,
    /// and records both object and transform in the map.
    /// </summary>
    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        // The kind of transform is chosen at construction, which lets the rectangle's own values
        // be copied below.
        var dst = src.transform is RectTransform ? SceneObject.CreateUI(src.name, parent) : new SceneObject(src.name, parent);
        dst.tag = src.tag;
        dst.layer = src.layer;
        if (dst.transform is RectTransform rd && src.transform is RectTransform rs) rd.CopyRectFrom(rs);
        else dst.transform.CopyPoseFrom(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var ch in src.transform.children.ToArray())
            if (!ch.sceneObject.destroyed) CopyTree(ch.sceneObject, dst.transform, map);
        return dst;
    }

    /// <summary>
    /// Lists the instance fields to copy, private ones of base classes included. Read-only fields
    /// of generic types, such as a readonly List, are left out unless they hold an event.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // DeclaredOnly reads one class at a time, since reflection does not return a base
            // class's private fields. Stopping at the engine's base types keeps owner and similar
            // state out of the copy, which is why Clone carries enabled over itself.
            for (var x = t; x != null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    // Fields marked not-serialised are caches: a copy starts them afresh.
                    if ((!fi.IsInitOnly || !fi.FieldType.IsGenericType || IsEvent(fi)) && !Attribute.IsDefined(fi, typeof(NonSerializedAttribute))) list.Add(fi);
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            // Tested before the read-only check, so that readonly event fields still receive their
            // listeners.
            if (IsEvent(f)) { CopyEvent(f, from, to, map); continue; }
            // The copy keeps what its own constructor put in a read-only field.
            if (f.IsInitOnly) continue;
            f.SetValue(to, Remap(f.GetValue(from), map));
        }
    }

    private static bool IsEvent(FieldInfo f) => typeof(GameEventBase).IsAssignableFrom(f.FieldType);

    // A copy gets its own event with the persistent listeners of the original, their targets
    // re-pointed into the copy where they lay inside the original; code listeners stay behind.
    private static void CopyEvent(FieldInfo f, Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        // With no event on the original, the copy's field is left as constructed.
        if (f.GetValue(from) is not GameEventBase source) return;
        var own = f.GetValue(to) as GameEventBase;
        // The copy must not share the source's event, or listeners added to one would fire for
        // both.
        if (own is null || ReferenceEquals(own, source))
        {
            own = (GameEventBase)Activator.CreateInstance(source.GetType(), true)!;
            f.SetValue(to, own);
        }
        own.CopyPersistentFrom(source, t => map.TryGetValue(t, out var m) ? (Component)m : t);
    }

    /// <summary>
    /// Translates one field value. With A inside the tree and X outside, an array [A, X] becomes a
    /// new array [copy of A, X].
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            // An object[] is walked too, as its elements may be engine objects.
            case Array arr when IsObjectCollection(arr.GetType().GetElementType()!):
                {
                    var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                    return copy;
                }
            // Lists are rebuilt whatever they hold, so that adding to the copy's list leaves the
            // original's alone.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(Remap(item, map));
                    return copy;
                }
            case Array arr:
                // A shallow copy: the array is new, but elements of reference type are shared.
                return arr.Clone();
            default:
                // Strings and value types need nothing more; other reference types, dictionaries
                // among them, are shared with the original.
                return value;
        }
    }

    private static bool IsObjectCollection(Type element) => typeof(EngineObject).IsAssignableFrom(element) || element == typeof(object);
}
