/*
 * Represents a node in the scene tree, which owns its components and caches whether it is active
 * under its ancestors. A new node registers as a scene root first and moves under its parent
 * afterwards. SetActive pushes changes down the tree through RefreshActiveInHierarchy, while
 * AddComponent and Attach add components and tell the engine. Lookups walk the component list and
 * the transform links, skipping destroyed components. SendMessage calls handlers by name, and
 * MessageCache does the reflection behind it.
 */
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Voltwarden.Engine;

/// <summary>A node of the scene graph: name, tag, active flag, transform and components.</summary>
public sealed partial class SceneObject : EngineObject
{
    internal readonly GameEngine engine;
    /// <summary>
    /// The transform sits first, then the others in the order they were added. Readers must test
    /// destroyed, as the lookups below do.
    /// </summary>
    internal readonly List<Component> components = new();
    // Canvas groups attached here and not destroyed: a UI query walking up the hierarchy skips objects without one.
    internal int canvasGroups;
    /// <summary>
    /// Set on children as well as roots, unlike rootOf.
    /// </summary>
    internal Scene? sceneRef;
    // The scene whose root list holds this object (null while it has a parent).
    internal Scene? rootOf;
    // The clip commands this object's mask opens and closes, handed back while its clip rectangle stays put.
    internal UiDrawCommand? pushClipCommand, popClipCommand;
    internal int pushClipServed;
    /// <summary>
    /// The object's own switch, which says nothing of its ancestors.
    /// </summary>
    private bool activeSelfFlag = true;
    /// <summary>
    /// Cached result of the own switch and the ancestors' switches. RefreshActiveInHierarchy keeps
    /// it current.
    /// </summary>
    private bool activeInHierarchyFlag;

    /// <summary>
    /// Adding a RectTransform to a plain object swaps this instance, so a Transform reference held
    /// from before no longer belongs to the tree.
    /// </summary>
    public Transform transform { get; private set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool isStatic { get; set; }
    public Scene? scene => sceneRef;

    public SceneObject(string name = "New Object") : this(name, false, null) { }

    public SceneObject(string name, Transform? parent) : this(name, false, parent) { }

    private SceneObject(string name, bool ui, Transform? parent)
    {
        engine = GameEngine.Require();
        this.name = name;
        transform = ui ? new RectTransform() : new Transform();
        // The owner must be set before AddRoot, which reaches the object through its transform.
        transform.owner = this;
        components.Add(transform);
        // With no preferred scene, the object lands in the scene being built, or else in the
        // active one.
        engine.Scenes.AddRoot(this, null);
        engine.buildCapture?.Add(this);
        engine.UiChanged();
        // Set directly, so a new object raises no OnActiveChanged here.
        activeInHierarchyFlag = true;
        if (parent != null) transform.SetParent(parent, false);
    }

    /// <summary>A new UI object with a layout rectangle, under parent.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => new(name, true, parent);

    public RectTransform? rectTransform => transform as RectTransform;

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;

    /// <summary>
    /// Under an inactive parent this changes just the own switch: the cached state stays false and
    /// no notice goes out until the parent is activated.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        // Reads the parent's cached flag, so a parent must store its new state before its children
        // refresh.
        bool now = activeSelfFlag && (transform.parentTransform == null || transform.parentTransform.sceneObject.activeInHierarchyFlag);
        // An unchanged result ends the walk here, because the children depend on this flag and
        // their own switches alone.
        if (now == activeInHierarchyFlag) return;
        activeInHierarchyFlag = now;
        engine.UiChanged();
        engine.OnActiveChanged(this, now);
        // The children as they stood, whatever their handlers change: a borrowed copy, as a large branch switched makes one per object.
        var children = transform.children;
        int n = children.Count;
        if (n == 0) return;
        // A rented array may be longer than asked for, so the loop runs to n and not to its
        // length. It goes back even if a handler throws, cleared so that the pool keeps no
        // transforms alive.
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        children.CopyTo(copy);
        try { for (int i = 0; i < n; i++) copy[i].sceneObject.RefreshActiveInHierarchy(); }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(copy, clearArray: true); }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type.Name} is not a component type");
        // An object has one transform, so a request for one returns the current transform,
        // upgraded first if a RectTransform is wanted. Asking for a plain Transform on a UI object
        // returns its RectTransform.
        if (type == typeof(RectTransform) || type == typeof(Transform))
        {
            if (type == typeof(RectTransform) && transform is not RectTransform) ReplaceTransform(new RectTransform());
            return transform;
        }
        // A second add of a single-instance type hands back the component already there instead of
        // throwing. GetComponent also matches subclasses, so a derived component counts.
        if (OneOnly(type) && GetComponent(type) is { } existing) return existing;
        var c = (Component)Activator.CreateInstance(type, true)!;
        // Owner and list entry come before OnAttached, so the component can reach its object and
        // siblings there. The engine hears of a behaviour after that.
        c.owner = this;
        components.Add(c);
        engine.UiChanged();
        c.OnAttached();
        if (c is Behaviour b) engine.OnBehaviourAdded(b);
        return c;
    }

    // Read once per type: looking for the attribute on every add was a step build's largest reflection cost.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> oneOnly = new();
    private static bool OneOnly(Type type) => oneOnly.GetOrAdd(type, t => t.GetCustomAttribute<DisallowMultipleAttribute>() != null);

    /// <summary>Attach a component made elsewhere (cloning).</summary>
    internal void Attach(Component c)
    {
        // Follows the closing steps of AddComponent and must stay in step with them, but does no
        // single-instance check: the caller decides what is attached.
        c.owner = this;
        components.Add(c);
        engine.UiChanged();
        c.OnAttached();
        if (c is Behaviour b) engine.OnBehaviourAdded(b);
    }

    /// <summary>
    /// Swaps the transform in place, writing the links directly instead of re-parenting, so that
    /// the object keeps its place among its siblings.
    /// </summary>
    private void ReplaceTransform(Transform t)
    {
        var old = transform;
        engine.UiChanged();
        t.owner = this;
        t.CopyPoseFrom(old);
        t.parentTransform = old.parentTransform;
        if (old.parentTransform != null)
        {
            // The new transform takes the old one's index, since the order of children is the
            // sibling order.
            int i = old.parentTransform.children.IndexOf(old);
            old.parentTransform.children[i] = t;
        }
        t.children.AddRange(old.children);
        // The children's cached layout was worked out against the old transform, so each is
        // invalidated as it is re-pointed.
        foreach (var c in t.children) { c.parentTransform = t; c.Invalidate(); }
        // Takes over the old slot, which keeps the transform first in the list.
        components[components.IndexOf(old)] = t;
        transform = t;
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface, as the constraint
    /// asks just for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Searches depth first, starting with this object. Unless includeInactive is set, an inactive
    /// object ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in transform.children)
        {
            var r = ch.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Fills one list shared by the whole recursion, parents before their children, so no arrays
    /// are made on the way down.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var ch in transform.children) ch.sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root. Unlike the search through children, it takes
    /// no account of active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parentTransform)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Call a method by name, with one argument or none, on every component of this object
    /// (the way tween libraries and buttons reach handlers named in scene data).
    /// </summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = true)
    {
        bool found = false;
        // Walks a copy, since a handler may add or remove components. The destroyed test then
        // skips those an earlier handler took down.
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            var m = MessageCache.Find(c.GetType(), method, arg);
            if (m == null) continue;
            // Set before the call, so a handler that throws still counts as a receiver and no
            // missing-handler warning follows.
            found = true;
            try
            {
                var ps = m.GetParameters();
                m.Invoke(c, ps.Length == 0 ? null : new[] { MessageCache.Convert(arg, ps[0].ParameterType) });
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps the handler's exception, so the inner one is logged. The loop
                // then goes on to the remaining components.
                engine.Log.Exception(e.InnerException ?? e, $"Handler '{method}' on '{name}' failed");
            }
        }
        if (!found && requireReceiver)
            engine.Log.Warning($"No handler named '{method}' on '{transform.Path}'");
    }

    public void BroadcastMessage(string method, object? arg = null)
    {
        // Objects without a handler are normal in a broadcast, so no warning is asked for.
        SendMessage(method, arg, false);
        foreach (var ch in transform.children.ToArray()) ch.sceneObject.BroadcastMessage(method, arg);
    }

    // --- Finding ---

    /// <summary>The first active object with this name, or a path "a/b/c" from a root.</summary>
    public static SceneObject? Find(string nameOrPath) => GameEngine.Require().FindByName(nameOrPath);
    public static SceneObject? FindWithTag(string tag) => GameEngine.Require().FindWithTag(tag);
    public static SceneObject[] FindGameObjectsWithTag(string tag) => GameEngine.Require().FindAllWithTag(tag);

}

/// <summary>
/// Finds handler methods by name and remembers the candidates for each type and name. The choice
/// among overloads is made afresh on each call, as it depends on the argument.
/// </summary>
internal static class MessageCache
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();
    /// <summary>
    /// Guards the cache, which is static and so shared by all callers. The stored arrays are not
    /// changed afterwards, so Find reads them outside the lock.
    /// </summary>
    private static readonly object gate = new();

    public static MethodInfo? Find(Type type, string name, object? arg)
    {
        MethodInfo[] candidates;
        lock (gate)
        {
            if (!cache.TryGetValue((type, name), out candidates!))
            {
                var list = new List<MethodInfo>();
                // Goes from the derived type up to its bases, so a derived method is met before a
                // base one of the same name. Reading each level by itself also brings in private
                // base methods.
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                    foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) list.Add(m);
                candidates = list.ToArray();
                cache[(type, name)] = candidates;
            }
        }
        MethodInfo? none = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            // A method without parameters is a fallback: given Hit() and Hit(int), the argument 5
            // picks Hit(int), while null, which an int cannot take, falls back to Hit().
            if (ps.Length == 0) { none ??= m; continue; }
            // Null suits a reference type or a Nullable; other arguments must fit or be
            // convertible.
            if (arg == null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) != null : CanConvert(arg, ps[0].ParameterType))
                return m;
        }
        return none;
    }

    /// <summary>Whether the type has a method of that name taking nothing or one value.</summary>
    public static bool Has(Type type, string name)
    {
        // Called to fill the cache. Its result is ignored, because a lone method taking an int
        // would not match null and yet exists.
        Find(type, name, null);
        lock (gate) return cache[(type, name)].Length > 0;
    }

    private static bool CanConvert(object arg, Type to)
    {
        if (to.IsInstanceOfType(arg)) return true;
        // Judges by type alone and does not look at the value: the string "5" is accepted for an
        // int parameter.
        return arg is IConvertible && (to.IsPrimitive || to == typeof(decimal));
    }

    public static object? Convert(object? arg, Type to)
    {
        if (arg == null || to.IsInstanceOfType(arg)) return arg;
        // The invariant culture makes "1.5" read as 1.5 whatever the machine's locale. Conversion
        // to an integer rounds halves to even, so 2.5f becomes 2.
        return System.Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
    }
}
