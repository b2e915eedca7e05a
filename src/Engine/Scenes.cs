using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;

namespace Voltwarden.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    private readonly List<Transform> rootList = new();
    // Removed roots leave their entry behind until the list is next read, so that destroying
    // or re-parenting many roots costs one pass instead of one shift per root.
    private bool rootsStale;
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    internal bool persistent;

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    /// <summary>The root transforms in order; entries of roots removed since the last read are dropped first.</summary>
    internal List<Transform> roots
    {
        get
        {
            if (rootsStale)
            {
                rootsStale = false;
                rootList.RemoveAll(t => !ReferenceEquals(t.sceneObject.rootOf, this));
            }
            return rootList;
        }
    }

    internal void AddRoot(Transform t)
    {
        if (ReferenceEquals(t.sceneObject.rootOf, this)) return;
        var list = roots; // a stale entry of this object must not survive beside the new one
        t.sceneObject.rootOf = this;
        list.Add(t);
    }

    internal void RemoveRoot(Transform t)
    {
        if (!ReferenceEquals(t.sceneObject.rootOf, this)) return;
        t.sceneObject.rootOf = null;
        if (rootList.Count > 0 && ReferenceEquals(rootList[^1], t)) rootList.RemoveAt(rootList.Count - 1);
        else rootsStale = true;
    }

    public SceneObject[] GetRootGameObjects() => roots.Where(r => !r.sceneObject.destroyed).Select(r => r.sceneObject).ToArray();
    public int rootCount => roots.Count;
    public bool IsValid() => isLoaded;
    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>Progress of a scene load or unload; done at the end of the frame that applies it.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>Registers a static method <c>void Build(Scene)</c> as the builder of a scene.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneBuilderAttribute : Attribute
{
    public string Name { get; }
    public int BuildIndex { get; }
    public SceneBuilderAttribute(string name, int buildIndex = -1) { Name = name; BuildIndex = buildIndex; }
}

/// <summary>Scene registry and loader. Loads are queued and applied at the end of the frame.</summary>
public sealed class SceneRegistry
{
    private sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);
    private sealed record Pending(Entry? Entry, string Requested, LoadSceneMode Mode, AsyncOperation Op, Scene? Unload);

    private readonly GameEngine engine;
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Entry> byIndex = new();
    private readonly List<Scene> loaded = new();
    private readonly List<Pending> pending = new();
    private readonly Scene persistentScene;
    private Scene active;
    private Scene? building;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>How many scenes have been loaded so far: changes whenever a scene arrives.</summary>
    public int loadCount { get; private set; }
    public event Action<Scene>? sceneUnloaded;
    /// <summary>Raised before a single load tears down the scenes it replaces.</summary>
    public event Action<Scene>? sceneUnloading;

    internal SceneRegistry(GameEngine engine)
    {
        this.engine = engine;
        persistentScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true, persistent = true };
        active = new Scene("Untitled", -1) { isLoaded = true };
        loaded.Add(active);
    }

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        var e = new Entry(name, buildIndex, build);
        byName[name] = e;
        if (buildIndex >= 0) byIndex[buildIndex] = e;
    }

    /// <summary>Register every [SceneBuilder] static method of an assembly.</summary>
    public void RegisterFrom(Assembly assembly)
    {
        foreach (var type in SafeTypes(assembly))
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var a = m.GetCustomAttribute<SceneBuilderAttribute>();
                if (a == null) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1 || ps[0].ParameterType != typeof(Scene))
                {
                    engine.Log.Error($"Scene builder {type.Name}.{m.Name} must take one Scene");
                    continue;
                }
                Register(a.Name, a.BuildIndex, s => m.Invoke(null, new object[] { s }));
            }
    }

    internal static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    public bool Has(string name) => byName.ContainsKey(name);
    public bool HasBuildIndex(int buildIndex) => byIndex.ContainsKey(buildIndex);
    public IEnumerable<string> RegisteredNames => byName.Keys;
    public int sceneCountInBuildSettings => byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1;
    public Scene GetActiveScene() => active;
    public bool SetActiveScene(Scene s) { if (!s.isLoaded || s.persistent) return false; active = s; return true; }
    public int sceneCount => loaded.Count;
    public Scene GetSceneAt(int i) => loaded[i];
    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.name == name);
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>
    /// Set where a window draws: a scene's first build then freezes a frame the trainee sees, so a
    /// loader may have it built ahead by a stand-in engine (<see cref="StandInEngine.ReadAhead"/>).
    /// </summary>
    public bool ReadAhead { get; set; }

    /// <summary>
    /// Pictures a scene read ahead will show, each once: a window uploads them over the frames before
    /// the scene arrives (a loader waits until none is left), so that the first frame drawing the
    /// scene finds them on the GPU.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentQueue<Texture2D> PicturesAhead { get; } = new();

    /// <summary>Texts in space of a scene read ahead, for a window to rasterise as it uploads <see cref="PicturesAhead"/>.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<TextMesh> TextsAhead { get; } = new();

    /// <summary>Nothing read ahead is left for a window to upload.</summary>
    public bool NothingAhead => PicturesAhead.IsEmpty && TextsAhead.IsEmpty;

    internal (Action<Scene> build, int buildIndex)? BuilderOf(string name) => byName.TryGetValue(name, out var e) ? (e.Build, e.BuildIndex) : null;
    public Scene PersistentScene => persistentScene;
    internal List<Scene> LoadedScenes => loaded;
    internal bool HasPending => pending.Count > 0;

    public AsyncOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
        => Queue(byName.TryGetValue(name, out var e) ? e : null, name, mode);

    public AsyncOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => Queue(byIndex.TryGetValue(buildIndex, out var e) ? e : null, $"#{buildIndex}", mode);

    public AsyncOperation UnloadScene(Scene scene)
    {
        var op = new AsyncOperation();
        pending.Add(new Pending(null, scene.name, LoadSceneMode.Additive, op, scene));
        return op;
    }

    public AsyncOperation? UnloadScene(string name)
    {
        var s = GetSceneByName(name);
        if (s == null) { engine.Log.Warning($"Cannot unload scene '{name}': it is not loaded"); return null; }
        return UnloadScene(s);
    }

    public AsyncOperation? UnloadScene(int buildIndex)
    {
        var s = loaded.FirstOrDefault(x => x.buildIndex == buildIndex);
        if (s == null) { engine.Log.Warning($"Cannot unload scene #{buildIndex}: it is not loaded"); return null; }
        return UnloadScene(s);
    }

    private AsyncOperation Queue(Entry? e, string requested, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        if (e == null)
        {
            engine.Log.Error($"Scene '{requested}' is not registered; load ignored");
            op.isDone = true;
            return op;
        }
        pending.Add(new Pending(e, requested, mode, op, null));
        return op;
    }

    /// <summary>Apply queued loads and unloads (end of frame).</summary>
    internal void ApplyPending()
    {
        while (pending.Count > 0)
        {
            var p = pending[0];
            pending.RemoveAt(0);
            if (p.Unload != null) { Unload(p.Unload); p.Op.Complete(); continue; }
            var e = p.Entry!;
            if (p.Mode == LoadSceneMode.Single)
                foreach (var s in loaded.ToArray()) Unload(s);
            var scene = new Scene(e.Name, e.BuildIndex) { isLoaded = true };
            engine.UiChanged();
            loaded.Add(scene);
            if (p.Mode == LoadSceneMode.Single || !active.isLoaded || active.buildIndex < 0 && active.rootCount == 0)
            {
                active = scene;
                loaded.RemoveAll(x => x.buildIndex < 0 && x.rootCount == 0 && !ReferenceEquals(x, scene));
            }
            Build(scene, e);
            engine.Log.Info($"Scene '{scene.name}' loaded ({p.Mode})");
            loadCount++;
            try { sceneLoaded?.Invoke(scene, p.Mode); }
            catch (Exception ex) { engine.Log.Exception(ex, "sceneLoaded handler failed"); }
            p.Op.Complete();
        }
    }

    /// <summary>Build a scene's objects; their components are notified once the whole scene exists.</summary>
    private void Build(Scene scene, Entry e)
    {
        var outer = building;
        building = scene;
        engine.BeginBatch();
        try { e.Build(scene); }
        catch (Exception ex) { engine.Log.Exception(ex.InnerException ?? ex, $"Building scene '{scene.name}' failed"); }
        finally
        {
            building = outer;
            engine.EndBatch();
        }
        BindingCheck.LogUnresolved(engine, scene);
    }

    /// <summary>
    /// Builds a registered scene with every component left asleep, shows it to <paramref name="look"/>,
    /// then takes down all this engine holds: a stand-in's dry run, which makes the builder's code and
    /// caches ready and wakes nothing that could reach beyond its own engine.
    /// </summary>
    internal void BuildAside(string name, Action<Scene>? look)
    {
        if (!byName.TryGetValue(name, out var e)) throw new ArgumentException($"Scene '{name}' is not registered");
        var scene = new Scene(e.Name, e.BuildIndex) { isLoaded = true };
        loaded.Add(scene);
        var outer = building;
        building = scene;
        engine.BeginBatch();
        try
        {
            e.Build(scene);
            look?.Invoke(scene);
        }
        finally
        {
            building = outer;
            // Gone before the batch ends, so the end of the batch has nothing left to wake.
            foreach (var s in loaded.ToArray())
                foreach (var r in s.roots.ToArray()) engine.DestroyImmediate(r.sceneObject);
            foreach (var r in persistentScene.roots.ToArray()) engine.DestroyImmediate(r.sceneObject);
            scene.isLoaded = false;
            loaded.Remove(scene);
            engine.EndBatch();
        }
    }

    private void Unload(Scene s)
    {
        if (!s.isLoaded || s.persistent) return;
        try { sceneUnloading?.Invoke(s); } catch (Exception ex) { engine.Log.Exception(ex, "sceneUnloading handler failed"); }
        foreach (var r in s.roots.ToArray()) engine.DestroyImmediate(r.sceneObject);
        s.roots.Clear();
        s.isLoaded = false;
        engine.UiChanged();
        loaded.Remove(s);
        if (ReferenceEquals(active, s))
            active = loaded.FirstOrDefault() ?? NewEmpty();
        try { sceneUnloaded?.Invoke(s); } catch (Exception ex) { engine.Log.Exception(ex, "sceneUnloaded handler failed"); }
    }

    private Scene NewEmpty()
    {
        var s = new Scene("Untitled", -1) { isLoaded = true };
        loaded.Add(s);
        return s;
    }

    // --- root bookkeeping used by transforms ---

    internal void AddRoot(SceneObject go, Scene? preferred)
    {
        var s = preferred != null && preferred.isLoaded ? preferred : building ?? active;
        engine.UiChanged();
        go.sceneRef = s;
        s.AddRoot(go.transform);
        SetSceneOfChildren(go.transform, s);
    }

    private static void SetSceneOfChildren(Transform t, Scene s)
    {
        foreach (var c in t.children) { c.sceneObject.sceneRef = s; SetSceneOfChildren(c, s); }
    }

    internal void RemoveRoot(SceneObject go)
    {
        engine.UiChanged();
        go.rootOf?.RemoveRoot(go.transform);
    }

    internal List<Transform>? RootListOf(SceneObject go) => go.rootOf?.roots;

    internal void SetRootIndex(SceneObject go, int index)
    {
        var list = go.rootOf?.roots;
        if (list == null) return;
        engine.UiChanged();
        int at = list.FindIndex(t => ReferenceEquals(t, go.transform));
        if (at >= 0) list.RemoveAt(at);
        list.Insert(Math.Clamp(index, 0, list.Count), go.transform);
    }

    internal void MarkPersistent(SceneObject go)
    {
        var root = go.transform.root.sceneObject;
        if (root.sceneRef == persistentScene) return;
        engine.UiChanged();
        RemoveRoot(root);
        root.sceneRef = persistentScene;
        persistentScene.AddRoot(root.transform);
        SetSceneOfChildren(root.transform, persistentScene);
    }

    /// <summary>Roots of every loaded scene, persistent last, in scene order.</summary>
    /// <summary>The roots of every loaded scene, then the persistent ones, read in place: for walks that change nothing.</summary>
    internal void CollectRoots(List<Transform> into)
    {
        foreach (var s in loaded) into.AddRange(s.roots);
        into.AddRange(persistentScene.roots);
    }

    internal IEnumerable<Transform> AllRoots()
    {
        foreach (var s in loaded.ToArray())
            foreach (var r in s.roots.ToArray()) yield return r;
        foreach (var r in persistentScene.roots.ToArray()) yield return r;
    }
}

/// <summary>Scene loading as game code calls it.</summary>
public static class SceneManager
{
    private static SceneRegistry S => GameEngine.Require().Scenes;
    public static void LoadScene(string name) => S.LoadScene(name);
    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static void LoadScene(string name, LoadSceneMode mode) => S.LoadScene(name, mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode) => S.LoadScene(buildIndex, mode);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(buildIndex, mode);
    public static AsyncOperation? UnloadSceneAsync(string name) => S.UnloadScene(name);
    public static AsyncOperation? UnloadSceneAsync(int buildIndex) => S.UnloadScene(buildIndex);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => S.UnloadScene(scene);
    public static Scene GetActiveScene() => S.GetActiveScene();
    public static bool SetActiveScene(Scene s) => S.SetActiveScene(s);
    public static int sceneCount => S.sceneCount;
    public static int sceneCountInBuildSettings => S.sceneCountInBuildSettings;
    public static Scene GetSceneAt(int i) => S.GetSceneAt(i);
}
