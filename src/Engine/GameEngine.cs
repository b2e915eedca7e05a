using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;

namespace Voltwarden.Engine;

/// <summary>Where in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before any behaviour runs (pointer routing).</summary>
    Input,
    /// <summary>After LateUpdate (animation, particles, audio).</summary>
    Late,
}

/// <summary>A part of the engine that runs once per frame at a fixed phase.</summary>
public interface IEngineSystem
{
    void Run(GameEngine engine, FramePhase phase);
}

/// <summary>Finds the scene object under a screen point in the 3D world (ray from the main camera against colliders).</summary>
public interface IWorldPicker
{
    SceneObject? Pick(System.Numerics.Vector2 screenPoint);
}

/// <summary>
/// One running engine: scenes, clocks, random generator, input and log. Game code reaches the
/// engine of the frame being run through <see cref="Current"/>, so several engines can live
/// side by side (tests) as long as each runs on its own thread or takes turns.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? current;

    public static GameEngine? Current => current;

    /// <summary>The current engine's log, or <see cref="EngineLog.Detached"/> when none is current: code outside components logs here and loses no line.</summary>
    public static EngineLog CurrentLog => current?.Log ?? EngineLog.Detached;

    public static GameEngine Require()
        => current ?? throw new InvalidOperationException("No engine is current on this thread; create a GameEngine first.");

    public EngineLog Log { get; }

    /// <summary>
    /// Rewrites the words UI labels are given as they are set (a phrase book of the player's
    /// language, keyed by the source text); null leaves them as they are. Words that the
    /// book does not hold pass through unchanged.
    /// </summary>
    public Func<string, string>? TextTranslator { get; set; }
    public TimeState Time { get; } = new();
    public RandomGenerator Random { get; }
    public ScreenState Screen { get; } = new();
    public InputState Input { get; } = new();
    public CoroutineRunner Coroutines { get; }
    public SceneRegistry Scenes { get; }
    public AssetStore Assets { get; }
    /// <summary>Set by the 3D world; pointer routing asks it when no UI element is hit.</summary>
    public IWorldPicker? WorldPicker { get; set; }
    /// <summary>
    /// Set by a window that draws this engine's frames. Work done only for the picture (holding a
    /// pose nobody would see move) is skipped where it is false; nothing the game decides may read it.
    /// </summary>
    public bool Draws { get; set; }

    // Update order, one list per phase holding only the behaviours that have its method, so a frame
    // walks no behaviour that has nothing to do in it. A destroyed behaviour leaves a hole (null) that
    // is closed at the top of the next frame, so slots never move while a phase walks its list and
    // removal costs nothing.
    private enum Phase { Update, LateUpdate, FixedUpdate }
    private sealed class PhaseOrder
    {
        public readonly List<Behaviour?> items = new();
        public int holes;
    }
    private readonly PhaseOrder[] phases = { new(), new(), new() };
    private int behaviourCount;
    private List<Behaviour> pendingStart = new();
    private List<Behaviour> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject target, double at)> delayedDestroy = new();
    private readonly List<(IEngineSystem system, FramePhase phase)> systems = new();
    private readonly List<Behaviour> batchAdded = new();
    // Objects made while a stored object builds, so that a failed build can take them all back.
    internal List<SceneObject>? buildCapture;
    private int batchDepth;
    private double fixedAccumulator;
    private bool disposed;

    /// <summary>Raised once per frame before the behaviours update (after input and pointer routing).</summary>
    public event Action? BeforeUpdate;

    public GameEngine(int seed = 0, EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        Random = new RandomGenerator(seed);
        Coroutines = new CoroutineRunner(this);
        current = this;
        Scenes = new SceneRegistry(this);
        Assets = new AssetStore(this);
        CreateSystems();
    }

    private static readonly List<Action<GameEngine>> installers = new();

    /// <summary>
    /// Engine parts (UI routing, the 3D world, audio) add their systems to every new engine through
    /// this, from a module initializer, so the core needs no knowledge of them.
    /// </summary>
    internal static void AddInstaller(Action<GameEngine> install)
    {
        lock (installers) installers.Add(install);
    }

    private void CreateSystems()
    {
        Action<GameEngine>[] list;
        lock (installers) list = installers.ToArray();
        foreach (var install in list) install(this);
    }

    /// <summary>Make this engine the one that static game code reaches on this thread.</summary>
    public void MakeCurrent()
    {
        current = this;
        WebRequestPump.Ambient = WebRequests;
    }

    public void AddSystem(IEngineSystem system, params FramePhase[] phases)
    {
        foreach (var p in phases) systems.Add((system, p));
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var (s, _) in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Register scenes and stored objects declared in an assembly.</summary>
    public void RegisterContent(Assembly assembly)
    {
        MakeCurrent();
        Scenes.RegisterFrom(assembly);
        Assets.RegisterFrom(assembly);
    }

    // ------------------------------------------------------------------ frame

    /// <summary>
    /// Run one frame of <paramref name="dt"/> seconds. Phases, in order:
    /// <list type="number">
    /// <item>clocks advance; finished web requests complete; this frame's input is read;</item>
    /// <item>first runs (Start) of behaviours waiting for one;</item>
    /// <item>fixed steps due (up to ten): FixedUpdate, then sequences waiting for a fixed step;</item>
    /// <item><see cref="FramePhase.Input"/> systems (pointer routing: presses, clicks, drags);</item>
    /// <item><see cref="BeforeUpdate"/>;</item>
    /// <item>first runs again, for behaviours the steps above added;</item>
    /// <item>Update;</item>
    /// <item>sequence resumption;</item>
    /// <item>LateUpdate;</item>
    /// <item><see cref="FramePhase.Late"/> systems (animation, particles, audio);</item>
    /// <item>delayed destructions that fell due, then every pending destruction;</item>
    /// <item>queued scene loads and unloads, and the destructions they cause;</item>
    /// <item>preferences saved if changed; input of the frame closed.</item>
    /// </list>
    /// </summary>
    public void Step(float dt)
    {
        if (disposed) return;
        MakeCurrent();
        CloseBehaviourHoles();
        Recorder?.BeginFrame(dt);
        Time.Advance(dt);
        WebRequests.Poll();
        Input.BeginFrame(dt);
        RunStarts();

        fixedAccumulator += Time.deltaTime;
        int guard = 0;
        while (fixedAccumulator + 1e-9 >= Time.fixedDeltaTime && guard++ < 10)
        {
            fixedAccumulator -= Time.fixedDeltaTime;
            Time.AdvanceFixed();
            Time.inFixedStep = true;
            try { RunPhase(Phase.FixedUpdate); }
            finally { Time.inFixedStep = false; }
            Coroutines.ResumeFixed();
        }
        if (guard >= 10) fixedAccumulator = 0;

        RunSystems(FramePhase.Input);
        try { BeforeUpdate?.Invoke(); } catch (Exception e) { Log.Exception(e, "BeforeUpdate handler failed"); }
        RunStarts();
        RunPhase(Phase.Update);
        Coroutines.ResumeFrame();
        RunPhase(Phase.LateUpdate);
        RunSystems(FramePhase.Late);

        FlushDelayedDestroy();
        FlushDestroy();
        if (Scenes.HasPending)
        {
            Scenes.ApplyPending();
            FlushDestroy();
        }
        SavePreferences();
        Input.EndFrame();
        Recorder?.EndFrame();
    }

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var (s, p) = systems[i];
            if (p != phase) continue;
            try { s.Run(this, phase); }
            catch (Exception e) { Log.Exception(e, $"{s.GetType().Name} failed"); }
        }
    }

    // Behaviours added during the walk wait for the next frame; destroyed ones leave a hole.
    private void RunPhase(Phase phase)
    {
        var list = phases[(int)phase].items;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.started || b.destroyed || !b.enabled || !b.owner.activeInHierarchy) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: b.Update(); break;
                    case Phase.LateUpdate: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{phase} of {b.GetType().Name} on '{b.owner?.transform?.Path}' failed"); }
        }
    }

    private static ref int SlotIn(Behaviour b, Phase phase)
    {
        if (phase == Phase.Update) return ref b.updateSlot;
        if (phase == Phase.LateUpdate) return ref b.lateUpdateSlot;
        return ref b.fixedUpdateSlot;
    }

    private void CloseBehaviourHoles()
    {
        for (int p = 0; p < phases.Length; p++)
        {
            var order = phases[p];
            if (order.holes == 0) continue;
            var list = order.items;
            int w = 0;
            for (int r = 0; r < list.Count; r++)
            {
                var b = list[r];
                if (b is null) continue;
                SlotIn(b, (Phase)p) = w;
                list[w++] = b;
            }
            list.RemoveRange(w, list.Count - w);
            order.holes = 0;
        }
    }

    internal void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { Log.Exception(e, $"{what} of {b.GetType().Name} on '{b.owner?.transform?.Path}' failed"); }
    }

    private void RunStarts()
    {
        int guard = 0;
        while (pendingStart.Count > 0 && guard++ < 100)
        {
            // Starts may queue more starts; those go to the other list and run in the next round.
            var batch = pendingStart;
            pendingStart = startBatch;
            startBatch = batch;
            foreach (var b in batch)
            {
                b.queuedStart = false;
                if (b.started || b.destroyed) continue;
                if (!b.enabled || !b.owner.activeInHierarchy) continue; // waits for its first activation
                b.started = true;
                Invoke(b, x => x.Start(), "Start");
            }
            batch.Clear();
        }
    }

    // ------------------------------------------------------------------ lifecycle

    internal void BeginBatch() => batchDepth++;

    /// <summary>A scene or stored object is being built; its components wake when it ends.</summary>
    internal bool InBatch => batchDepth > 0;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        var list = batchAdded.ToArray();
        batchAdded.Clear();
        foreach (var b in list)
        {
            if (b.destroyed || b.owner.destroyed) continue;
            if (b.owner.activeInHierarchy) Wake(b);
        }
    }

    /// <summary>Build a group of objects whose components are notified only once all exist.</summary>
    public void Batch(Action build)
    {
        BeginBatch();
        try { build(); }
        finally { EndBatch(); }
    }

    private static readonly Dictionary<Type, (bool u, bool l, bool f)> overrideCache = new();

    internal void OnBehaviourAdded(Behaviour b)
    {
        var t = b.GetType();
        (bool u, bool l, bool f) o;
        lock (overrideCache)
        {
            if (!overrideCache.TryGetValue(t, out o))
            {
                o = (Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "FixedUpdate"));
                overrideCache[t] = o;
            }
        }
        b.overridesUpdate = o.u; b.overridesLateUpdate = o.l; b.overridesFixedUpdate = o.f;
        b.counted = true;
        behaviourCount++;
        if (o.u) Enter(b, Phase.Update);
        if (o.l) Enter(b, Phase.LateUpdate);
        if (o.f) Enter(b, Phase.FixedUpdate);
        if (batchDepth > 0) { batchAdded.Add(b); return; }
        if (b.owner.activeInHierarchy) Wake(b);
    }

    private void Enter(Behaviour b, Phase phase)
    {
        var list = phases[(int)phase].items;
        SlotIn(b, phase) = list.Count;
        list.Add(b);
    }

    private void Leave(Behaviour b, Phase phase)
    {
        ref int slot = ref SlotIn(b, phase);
        if (slot < 0) return;
        var order = phases[(int)phase];
        order.items[slot] = null;
        order.holes++;
        slot = -1;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Awake (once), then OnEnable if enabled, and queue the first run.</summary>
    private void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Invoke(b, x => x.Awake(), "Awake");
            if (b.destroyed || b.destroyPending || !b.owner.activeInHierarchy) return;
        }
        if (b.enabled && !b.enabledNotified)
        {
            b.enabledNotified = true;
            Invoke(b, x => x.OnEnable(), "OnEnable");
        }
        QueueStart(b);
    }

    private void QueueStart(Behaviour b)
    {
        if (b.started || b.queuedStart) return;
        b.queuedStart = true;
        pendingStart.Add(b);
    }

    internal void OnActiveChanged(SceneObject go, bool now)
    {
        // The components as they stood, whatever their handlers add or take away: a borrowed copy.
        var components = go.components;
        int n = components.Count;
        if (n == 0) return;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        components.CopyTo(copy);
        try { for (int i = 0; i < n; i++) OnActiveChanged(copy[i], now); }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
    }

    private void OnActiveChanged(Component c, bool now)
    {
        if (c is not Behaviour b || b.destroyed) return;
        if (now)
        {
            if (batchDepth > 0 && !b.awoken) return;
            Wake(b);
        }
        else
        {
            Coroutines.StopAll(b);
            if (b.enabledNotified)
            {
                b.enabledNotified = false;
                Invoke(b, x => x.OnDisable(), "OnDisable");
            }
        }
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed || !b.owner.activeInHierarchy || !b.awoken) return;
        if (b.enabled)
        {
            if (!b.enabledNotified) { b.enabledNotified = true; Invoke(b, x => x.OnEnable(), "OnEnable"); }
            QueueStart(b);
        }
        else if (b.enabledNotified)
        {
            b.enabledNotified = false;
            Invoke(b, x => x.OnDisable(), "OnDisable");
        }
    }

    // ------------------------------------------------------------------ destruction

    internal void Destroy(EngineObject target, float delay)
    {
        if (target.destroyed) return;
        if (delay > 0f) { delayedDestroy.Add((target, Time.timeAsDouble + delay)); return; }
        if (target is Transform) { Log.Warning("A transform cannot be destroyed on its own; destroy its object"); return; }
        if (target.destroyPending) return;
        target.destroyPending = true;
        destroyQueue.Add(target);
    }

    private void FlushDelayedDestroy()
    {
        if (delayedDestroy.Count == 0) return;
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].at > Time.timeAsDouble + 1e-9) continue;
            var t = delayedDestroy[i].target;
            delayedDestroy.RemoveAt(i);
            Destroy(t, 0f);
        }
    }

    private void FlushDestroy()
    {
        int guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 100)
        {
            var list = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in list) DestroyImmediate(o);
        }
    }

    /// <summary>Destroy now: OnDisable and OnDestroy for every behaviour, children first-to-last.</summary>
    public void DestroyImmediate(EngineObject target)
    {
        if (target.destroyed) return;
        UiChanged();
        if (target is SceneObject go)
        {
            var all = new List<SceneObject>();
            Collect(go.transform, all);
            foreach (var o in all)
                foreach (var c in o.components.ToArray())
                    if (c is Behaviour b && !b.destroyed)
                    {
                        Coroutines.StopAll(b);
                        if (b.enabledNotified) { b.enabledNotified = false; Invoke(b, x => x.OnDisable(), "OnDisable"); }
                    }
            foreach (var o in all)
                foreach (var c in o.components.ToArray())
                    DestroyComponentCore(c);
            if (go.transform.parentTransform != null) go.transform.parentTransform.children.Remove(go.transform);
            else Scenes.RemoveRoot(go);
            foreach (var o in all) { o.destroyed = true; o.destroyPending = true; }
        }
        else if (target is Component c)
        {
            if (c is Transform) return;
            if (c is Behaviour b)
            {
                Coroutines.StopAll(b);
                if (b.enabledNotified) { b.enabledNotified = false; Invoke(b, x => x.OnDisable(), "OnDisable"); }
            }
            DestroyComponentCore(c);
            c.owner.components.Remove(c);
        }
        else target.destroyed = true;
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.awoken) Invoke(b, x => x.OnDestroy(), "OnDestroy");
            if (b.counted)
            {
                b.counted = false;
                behaviourCount--;
                Leave(b, Phase.Update);
                Leave(b, Phase.LateUpdate);
                Leave(b, Phase.FixedUpdate);
            }
        }
        try { c.OnDetached(); } catch (Exception e) { Log.Exception(e, "Detaching a component failed"); }
        c.destroyed = true;
        c.destroyPending = true;
    }

    private static void Collect(Transform t, List<SceneObject> into)
    {
        into.Add(t.sceneObject);
        foreach (var c in t.children) Collect(c, into);
    }

    // Nothing below an inactive object is active either, so its branch is not walked.
    private static void CollectActive(Transform t, List<SceneObject> into)
    {
        var o = t.sceneObject;
        if (!o.destroyed && !o.activeInHierarchy) return;
        into.Add(o);
        foreach (var c in t.children) CollectActive(c, into);
    }

    // ------------------------------------------------------------------ finding

    /// <summary>Every live object of every loaded scene, depth first in scene order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new List<SceneObject>();
        foreach (var r in Scenes.AllRoots())
        {
            stack.Clear();
            if (includeInactive) Collect(r, stack);
            else CollectActive(r, stack);
            foreach (var o in stack)
                if (!o.destroyed && (includeInactive || o.activeInHierarchy)) yield return o;
        }
    }

    // The first in the order AllObjects gives, found without listing every object first.
    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var r in Scenes.AllRoots())
            if (FindIn<T>(r, includeInactive) is { } found) return found;
        return null;
    }

    private static T? FindIn<T>(Transform t, bool includeInactive) where T : class
    {
        var o = t.sceneObject;
        if (!o.destroyed)
        {
            // Nothing below an inactive object is active either.
            if (!includeInactive && !o.activeInHierarchy) return null;
            foreach (var c in o.components)
                if (c is T found && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) return found;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (FindIn<T>(children[i], includeInactive) is { } below) return below;
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) list.Add(t);
        return list;
    }

    internal SceneObject? FindByName(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = path[..slash], rest = path[(slash + 1)..];
            foreach (var r in Scenes.AllRoots())
            {
                if (r.sceneObject.destroyed || !r.sceneObject.activeInHierarchy || r.name != rootName) continue;
                var f = r.Find(rest);
                if (f != null && f.sceneObject.activeInHierarchy) return f.sceneObject;
            }
            return null;
        }
        foreach (var o in AllObjects(false)) if (o.name == nameOrPath) return o;
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(false)) if (o.tag == tag) return o;
        return null;
    }

    /// <summary>Active objects with the tag, in scene order. Scripts ask every frame, often for a tag no object has: that answer allocates nothing.</summary>
    internal SceneObject[] FindAllWithTag(string tag)
    {
        tagRoots.Clear();
        Scenes.CollectRoots(tagRoots);
        foreach (var r in tagRoots) CollectTagged(r, tag, tagged);
        var found = tagged.Count == 0 ? Array.Empty<SceneObject>() : tagged.ToArray();
        tagged.Clear();
        tagRoots.Clear();
        return found;
    }

    private readonly List<Transform> tagRoots = new();
    private readonly List<SceneObject> tagged = new();

    private static void CollectTagged(Transform t, string tag, List<SceneObject> into)
    {
        var o = t.sceneObject;
        if (!o.destroyed && o.activeInHierarchy && o.tag == tag) into.Add(o);
        foreach (var c in t.children) CollectTagged(c, tag, into);
    }

    /// <summary>Find by path including inactive objects (tests and hosts address objects this way).</summary>
    public SceneObject? FindPath(string path)
    {
        var p = path.TrimStart('/');
        int slash = p.IndexOf('/');
        string rootName = slash < 0 ? p : p[..slash];
        foreach (var r in Scenes.AllRoots())
        {
            if (r.sceneObject.destroyed || r.name != rootName) continue;
            if (slash < 0) return r.sceneObject;
            var f = r.Find(p[(slash + 1)..]);
            if (f != null) return f.sceneObject;
        }
        return null;
    }

    // ------------------------------------------------------------------ cloning

    internal T Clone<T>(T original, Transform? parent) where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original));
        SceneObject source = original as SceneObject ?? ((Component)(object)original).sceneObject;
        var copy = ObjectCloner.Clone(this, source, parent);
        if (original is SceneObject) return (T)(object)copy;
        int index = source.components.IndexOf((Component)(object)original);
        return (T)(object)copy.components[index];
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in Scenes.Loaded.ToArray()) foreach (var r in s.roots.ToArray()) DestroyImmediate(r.sceneObject);
        foreach (var r in Scenes.PersistentScene.roots.ToArray()) DestroyImmediate(r.sceneObject);
        foreach (var (s, _) in systems.Distinct().ToArray()) if (s is IDisposable d) d.Dispose();
        SavePreferences();
        if (ReferenceEquals(current, this)) { current = null; WebRequestPump.Ambient = null; }
    }

    public int BehaviourCount => behaviourCount;

    // ------------------------------------------------------------------ recording and replay

    /// <summary>
    /// This engine plays a recorded run again: whatever keeps a trainee's records (preferences,
    /// attempts, the platform's requests) leaves them as they are.
    /// </summary>
    public bool IsReplay
    {
        get => isReplay;
        set { isReplay = value; if (prefs != null) prefs.ReadOnly = value; }
    }
    private bool isReplay;

    /// <summary>The running recording, null when none.</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>Starts recording from this moment (a recording already running ends first).</summary>
    public InputRecorder StartRecording()
    {
        StopRecording();
        Recorder = new InputRecorder(this, CaptureMoment());
        Input.recorder = Recorder;
        return Recorder;
    }

    public void StopRecording()
    {
        Input.recorder = null;
        Recorder?.Dispose();
        Recorder = null;
    }

    public EngineMoment CaptureMoment()
    {
        var t = Time.State;
        var (keys, buttons, mouse) = Input.Held();
        return new EngineMoment(t.game, t.real, t.fixedClock, fixedAccumulator, t.frames, Time.timeScale, t.delta, t.unscaled,
            keys, buttons, mouse, Input.multiTouchEnabled);
    }

    public void RestoreMoment(EngineMoment m)
    {
        Time.Restore(m.GameTime, m.RealTime, m.FixedClock, m.FrameCount, m.TimeScale, m.Delta, m.UnscaledDelta);
        fixedAccumulator = m.FixedAccumulator;
        Input.Restore(m.HeldKeys, m.Buttons, m.Mouse);
        Input.multiTouchEnabled = m.MultiTouch;
    }

    /// <summary>
    /// Loads a scene at once, outside a frame, as the end of a frame would (a replay starts where its
    /// recording began: inside the frame that built the scene).
    /// </summary>
    public void LoadSceneNow(string name)
    {
        MakeCurrent();
        Scenes.LoadScene(name);
        Scenes.ApplyPending();
        FlushDestroy();
        Input.EndFrame();
    }

    /// <summary>Enabled canvases on active objects, in no order: the UI walks these instead of every object.</summary>
    internal List<Canvas> EnabledCanvases { get; } = new();

    /// <summary>
    /// Moves on whenever something the UI's paint and hit order is worked out from may have
    /// changed: the hierarchy, an object's activity, a component or its switch, a canvas's
    /// sorting, the loaded scenes. A tree built at one value keeps its order while it stays.
    /// </summary>
    internal int uiShape;

    /// <summary>Moves on whenever a UI rectangle may have moved or changed size.</summary>
    internal int uiRects;

    internal void UiChanged() => uiShape++;
}
