using System;
using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so that
/// "is there still a live instance" reads as a null test.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;
    private string objectName = "";

    public virtual string name { get => objectName; set => objectName = value ?? ""; }

    /// <summary>
    /// False once destroyed: at the end of the frame <c>Destroy</c> was called in, or at once by
    /// <c>DestroyImmediate</c>. An object whose destruction is still pending is alive. The same test
    /// as comparing with null, without the operator.
    /// </summary>
    public bool IsAlive => !destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    // Engine statics a component calls unqualified, as game code expects.

    /// <summary>Destroy a scene object or a component at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.destroyed) return;
        GameEngine.Require().Destroy(target, delay);
    }

    /// <summary>Keep a scene object (its root) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        if (target is null || target.destroyed) return;
        var go = target as SceneObject ?? (target as Component)?.sceneObject;
        if (go != null) GameEngine.Require().Scenes.MarkPersistent(go);
    }

    public static T? FindObjectOfType<T>() where T : class => GameEngine.Require().FindObjectOfType<T>(false);
    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => GameEngine.Require().FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>() where T : class => GameEngine.Require().FindObjectsOfType<T>(false).ToArray();
    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class => GameEngine.Require().FindObjectsOfType<T>(includeInactive).ToArray();

    /// <summary>A copy of a scene object's whole hierarchy (or of a component's object), placed under parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => GameEngine.Require().Clone(original, parent);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = GameEngine.Require().Clone(original, parent);
        var t = copy as SceneObject is { } g ? g.transform : (copy as Component)!.transform;
        t.position = position;
        t.rotation = rotation;
        return copy;
    }
}

internal static class ListPool<T>
{
    [ThreadStatic] private static Stack<List<T>>? pool;
    public static List<T> Get() { pool ??= new(); return pool.Count > 0 ? pool.Pop() : new List<T>(); }
    public static void Release(List<T> list) { list.Clear(); pool ??= new(); pool.Push(list); }
}
