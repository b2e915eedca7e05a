using System;
using System.Collections;
using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject owner = null!;

    /// <summary>
    /// The engine this component's object lives in (an object belongs to the engine that made it);
    /// before the component is attached, the engine current on this thread.
    /// </summary>
    public GameEngine? Engine => owner?.engine ?? GameEngine.Current;

    /// <summary>Its engine's log; with no engine at all, <see cref="EngineLog.Detached"/>, so no line is lost.</summary>
    public EngineLog Log => Engine?.Log ?? EngineLog.Detached;

    public SceneObject sceneObject => owner;
    public SceneObject gameObject => owner;
    public Transform transform => owner.transform;
    public override string name { get => owner?.name ?? ""; set { if (owner != null) owner.name = value; } }
    public string tag { get => owner.tag; set => owner.tag = value; }
    public bool CompareTag(string t) => owner.tag == t;

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public Component? GetComponent(Type t) => owner.GetComponent(t);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T? c) where T : class { c = owner.GetComponent<T>(); return c != null; }

    /// <summary>Call a method by name on every component of this object.</summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = true) => owner.SendMessage(method, arg, requireReceiver);

    // Set while the component sits in one of the world's lists (renderers, colliders, lights and so on).
    internal bool worldListed;

    internal virtual void OnAttached() { }
    internal virtual void OnDetached() { }
}

/// <summary>
/// A component with behaviour. Its life, as the engine runs it:
/// <list type="number">
/// <item>Added with <c>AddComponent</c> to an active object outside a build: <see cref="Awake"/>, then
/// <see cref="OnEnable"/> (if enabled), run inside the call.</item>
/// <item>Added while a scene or stored object builds: both wait until the whole build exists.</item>
/// <item>On an object created inactive (or under an inactive parent): both wait for its first activation.</item>
/// <item><see cref="Start"/> runs once, in a first-runs phase at the top of a frame, before the
/// first Update it takes part in; one added during Update starts at the top of the next frame.
/// A disabled component starts once it is enabled.</item>
/// <item>Each frame: <see cref="FixedUpdate"/> per fixed step, <see cref="Update"/>, timed sequences,
/// <see cref="LateUpdate"/> (the phases are listed on <see cref="GameEngine.Step"/>), while enabled and active.</item>
/// <item>Setting <see cref="enabled"/> false calls <see cref="OnDisable"/> and stops the notifications
/// but not its timed sequences; true again calls <see cref="OnEnable"/>.</item>
/// <item>Deactivating its object calls <see cref="OnDisable"/> and stops (and cleans up) its sequences;
/// reactivating calls <see cref="OnEnable"/> again, never Awake.</item>
/// <item><c>Destroy</c> is deferred to the end of the frame: until then the component runs and
/// stays alive; then its sequences stop, <see cref="OnDisable"/> (if enabled) and
/// <see cref="OnDestroy"/> (if it woke) run, and it compares equal to null.</item>
/// <item>Destroying one behaviour during a phase skips no other's notification in it; one added
/// during a phase joins from the next frame.</item>
/// <item>A notification that throws is logged with its type and object path; the others still run.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledNotified;
    internal bool queuedStart;
    // Places in the engine's update orders of the phases this behaviour has a method for; -1 where none or once destroyed.
    internal int updateSlot = -1, lateUpdateSlot = -1, fixedUpdateSlot = -1;
    // Counted among the engine's behaviours: from being added until destroyed.
    internal bool counted;
    internal readonly List<Coroutine> coroutines = new();

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (owner != null) owner.engine.UiChanged();
            owner?.engine.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledSelf && owner != null && owner.activeInHierarchy && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A pointer pressed on this object's collider (and not over the UI).</summary>
    protected internal virtual void OnMouseDown() { }
    /// <summary>The pointer that pressed this collider was released, wherever it is.</summary>
    protected internal virtual void OnMouseUp() { }
    /// <summary>Released over the same collider it was pressed on.</summary>
    protected internal virtual void OnMouseUpAsButton() { }
    /// <summary>Every frame while the pointer that pressed this collider stays down.</summary>
    protected internal virtual void OnMouseDrag() { }

    internal bool overridesUpdate, overridesLateUpdate, overridesFixedUpdate;

    /// <summary>Run a timed sequence on this component; it runs until its end, until stopped, or until this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => owner.engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? c) { if (c != null) owner.engine.Coroutines.Stop(c); }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine == null) return;
        foreach (var c in coroutines.ToArray()) if (ReferenceEquals(c.routine, routine)) owner.engine.Coroutines.Stop(c);
    }

    public void StopAllCoroutines() { if (owner != null) owner.engine.Coroutines.StopAll(this); }

    /// <summary>Call a method of this component by name after a delay in game seconds.</summary>
    public void Invoke(string method, float delay) => StartCoroutine(InvokeLater(method, delay));

    private IEnumerator InvokeLater(string method, float delay)
    {
        yield return new WaitForSeconds(delay);
        owner.SendMessage(method, null, true);
    }

    public int RunningCoroutineCount => coroutines.Count;
}

/// <summary>Marks a behaviour type whose instances keep one per scene object.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DisallowMultipleAttribute : Attribute { }
