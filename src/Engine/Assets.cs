using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;

namespace Voltwarden.Engine;

/// <summary>Registers a static method <c>SceneObject Build()</c> as the builder of a stored object.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoredObjectAttribute : Attribute
{
    public string Name { get; }
    public StoredObjectAttribute(string name) { Name = name; }
}

/// <summary>
/// Stored objects (built by name on demand) and stored files from the app's content folder.
/// </summary>
public sealed partial class AssetStore
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    /// <summary>The content folder (beside the executable unless set).</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    internal AssetStore(GameEngine engine) { this.engine = engine; }

    public void Register(string name, Func<SceneObject> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    public IEnumerable<string> StoredNames => builders.Keys;

    public void RegisterFrom(Assembly assembly)
    {
        foreach (var type in SceneRegistry.SafeTypes(assembly))
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var a = m.GetCustomAttribute<StoredObjectAttribute>();
                if (a == null) continue;
                if (m.GetParameters().Length != 0 || !typeof(SceneObject).IsAssignableFrom(m.ReturnType))
                {
                    engine.Log.Error($"Stored object builder {type.Name}.{m.Name} must take nothing and return a SceneObject");
                    continue;
                }
                Register(a.Name, () => (SceneObject)m.Invoke(null, null)!);
            }
    }

    /// <summary>
    /// Build a stored object into the active scene, under <paramref name="parent"/> if given. Its
    /// components wake once the whole object exists. Unknown or broken: one log line and null, and
    /// a builder that throws (or returns nothing) takes back every object it made, unwoken.
    /// Extra roots a builder makes beside the one it returns stay in the scene where it put them.
    /// </summary>
    public SceneObject? Instantiate(string name, Transform? parent = null)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            engine.Log.Error($"Stored object '{name}' not found");
            return null;
        }
        var outer = engine.buildCapture;
        var made = new List<SceneObject>();
        engine.buildCapture = made;
        SceneObject? root = null;
        engine.BeginBatch();
        try
        {
            root = build() ?? throw new InvalidOperationException("the builder returned no object");
            if (parent != null) root.transform.SetParent(parent, false);
        }
        catch (Exception e)
        {
            engine.Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"Building stored object '{name}' failed");
            // Before the batch ends, so that nothing the build made wakes.
            foreach (var o in made) engine.DestroyImmediate(o);
            made.Clear();
            root = null;
        }
        finally
        {
            engine.buildCapture = outer;
            outer?.AddRange(made);
            engine.EndBatch();
        }
        if (root != null) BindingCheck.LogUnresolved(engine, root, $"stored object '{name}'");
        return root;
    }

    /// <summary>A stored text file by name (with or without extension) under the content folder; null when missing.</summary>
    public string? LoadText(string name)
    {
        var path = Resolve(name, ".json", ".txt", ".csv");
        if (path == null)
        {
            engine.Log.Warning($"Stored text '{name}' not found under {ContentRoot}");
            return null;
        }
        try { return File.ReadAllText(path); }
        catch (Exception e) { engine.Log.Error($"Stored text '{name}' could not be read: {e.Message}"); return null; }
    }

    /// <summary>The file of a stored asset, searched by name in the content folder tree.</summary>
    public string? Resolve(string name, params string[] extensions)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..")) return null;
        if (!Directory.Exists(ContentRoot)) return null;
        var direct = Path.Combine(ContentRoot, name);
        if (File.Exists(direct)) return direct;
        foreach (var ext in extensions)
            if (File.Exists(direct + ext)) return direct + ext;
        var file = Path.GetFileName(name);
        foreach (var f in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories))
        {
            var fn = Path.GetFileName(f);
            if (fn == file) return f;
            foreach (var ext in extensions) if (fn == file + ext) return f;
        }
        return null;
    }

    internal T? Cached<T>(string key) where T : class => cache.TryGetValue(key, out var v) ? v as T : null;
    internal void Cache(string key, object value) => cache[key] = value;

    /// <summary>Drop cached assets that nothing holds on to; they are reloaded on demand.</summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        int n = cache.Count;
        cache.Clear();
        if (n > 0) engine.Log.Debug($"Released {n} cached assets");
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}

/// <summary>Stored objects and files as game code reaches them.</summary>
public static class Resources
{
    private static AssetStore A => GameEngine.Require().Assets;
    public static SceneObject? InstantiateStored(string name, Transform? parent = null) => A.Instantiate(name, parent);
    public static bool Exists(string name) => A.Has(name);
    public static string? LoadText(string name) => A.LoadText(name);
    public static Texture2D? LoadTexture(string name) => A.LoadTexture(name);
    public static Sprite? LoadSprite(string name) => A.LoadSprite(name);
    public static AsyncOperation UnloadUnusedAssets() => A.UnloadUnusedAssets();
}
