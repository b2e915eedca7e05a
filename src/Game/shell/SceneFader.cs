using System.Collections;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Persistent scene loader. Loads run on this object so that they survive the teardown of the
/// scene that asked for them. There is no fade: the transition panel covers the change.
/// Where a window draws, a scene not built before in this process is first built by a stand-in
/// on a worker (its pictures painted, its code compiled) and its pictures uploaded a few a frame,
/// while the frames go on; the load waits for both, so the frame that builds and first draws the
/// scene for real stays short.
/// </summary>
public sealed class SceneFader : Behaviour
{
    public static SceneFader? instance;
    [StaticReset]
    internal static void ResetStatics()
    {
        instance = null;
        lock (readAhead) readAhead.Clear();
    }

    /// <summary>Longest wait, in seconds on the clock, for a read-ahead before the scene is loaded without it.</summary>
    public const float ReadAheadWait = 3f;

    // Per process, as the picture caches a read-ahead fills are: a scene read ahead or built once needs no second one.
    private static readonly Dictionary<string, System.Threading.Tasks.Task> readAhead = new();

    // The latest load asked for: a wait for an earlier one gives way to it.
    private string? asked;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Starts building <paramref name="scene"/> ahead, where a window draws and it was neither built
    /// nor read ahead before: for a load that is sure to come (the menu's start, a second before it).
    /// </summary>
    public static void ReadAhead(string scene)
    {
        var engine = GameEngine.Current;
        if (engine == null || !engine.Scenes.ReadAhead || engine.IsReplay || StandInEngine.IsStandIn(engine)) return;
        lock (readAhead)
        {
            if (readAhead.ContainsKey(scene) || engine.Scenes.GetSceneByName(scene) != null) return;
            int language = TraineeLanguage.Get(engine);
            // Only the stand-in's own store: Set would also reach the real platform table.
            readAhead[scene] = StandInEngine.ReadAhead(engine, scene, e => e.Prefs.SetInt(TraineeLanguage.Key, language));
        }
    }

    /// <summary>The read-ahead of a scene still running, or null.</summary>
    private static System.Threading.Tasks.Task? Pending(string scene)
    {
        lock (readAhead) return readAhead.TryGetValue(scene, out var t) && !t.IsCompleted ? t : null;
    }

    private static void Built(string scene)
    {
        lock (readAhead) readAhead.TryAdd(scene, System.Threading.Tasks.Task.CompletedTask);
    }

    public static void LoadScene(string sceneToLoad)
    {
        var fader = instance;
        if (fader == null || !fader.isActiveAndEnabled)
        {
            // Scenes started on their own (tests, tools) have no loader yet; load directly.
            GameEngine.Require().Log.Warning($"No scene fader is running; loading '{sceneToLoad}' directly");
            SceneManager.LoadScene(sceneToLoad, LoadSceneMode.Single);
            return;
        }
        ReadAhead(sceneToLoad);
        fader.asked = sceneToLoad;
        fader.StartCoroutine(fader.Load(sceneToLoad));
    }

    private IEnumerator Load(string sceneToLoad)
    {
        var ahead = Pending(sceneToLoad);
        var scenes = GameEngine.Require().Scenes;
        if (ahead != null || !scenes.NothingAhead)
        {
            // The window uploads the pictures read ahead a few a frame; the scene comes once they are up.
            // The wait is on the clock, not game time: a window at a fixed step may run far faster.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while ((ahead is { IsCompleted: false } || !scenes.NothingAhead) && waited.Elapsed.TotalSeconds < ReadAheadWait)
                yield return null;
            if (waited.Elapsed.TotalSeconds >= ReadAheadWait) GameEngine.Require().Log.Info($"Reading '{sceneToLoad}' ahead took over {ReadAheadWait} s; loading it as it is");
            if (asked != sceneToLoad) yield break;
        }
        Built(sceneToLoad);
        SceneManager.LoadScene(sceneToLoad, LoadSceneMode.Single);
        yield return null;
    }
}
