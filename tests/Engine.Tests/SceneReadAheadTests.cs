/*
 * Checks the two background passes of StandInEngine: ReadAhead, which runs a registered scene's
 * builder away from the real engine and queues its textures, and PaintAhead, which paints textures
 * that a loaded scene holds back. Each test registers a "Site" builder on a HeadlessHost, awaits
 * the pass, then looks at recorded thread ids, the real engine's state and the log. Builders and
 * paint functions can run on a worker, so the lists they fill are locked.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests;

public sealed class ReadAheadWitness : Behaviour
{
    /// <summary>
    /// One static count serves every instance, because the components are made inside the builder
    /// where the test has no reference to them. Interlocked keeps it right when a message arrives
    /// on another thread.
    /// </summary>
    public static int woken;
    protected override void Awake() => Interlocked.Increment(ref woken);
    protected override void OnEnable() => Interlocked.Increment(ref woken);
    protected override void Start() => Interlocked.Increment(ref woken);
    protected override void OnDestroy() => Interlocked.Increment(ref woken);
}

public sealed class SceneReadAheadTests
{
    [Fact]
    public async System.Threading.Tasks.Task A_scene_read_ahead_is_built_on_a_worker_wakes_nothing_leaves_nothing_and_queues_each_picture_once()
    {
        var shared = new Texture2D(4, 4, new byte[64], "shared");
        var own = new Texture2D(2, 2, new byte[16], "own");
        var builtOn = new List<(int thread, GameEngine? engine)>();
        using var host = new HeadlessHost();
        var real = host.Engine;
        real.Scenes.Register("Site", 2, _ =>
        {
            lock (builtOn) builtOn.Add((Thread.CurrentThread.ManagedThreadId, GameEngine.Current));
            var wall = new SceneObject("Wall");
            wall.AddComponent<ReadAheadWitness>();
            // The empty slot and the material without a texture must be passed over, so this wall
            // offers only shared.
            wall.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { new Material { mainTexture = shared }, null, new Material() };
            var kept = new SceneObject("Kept");
            kept.AddComponent<ReadAheadWitness>();
            // A kept object outlives its scene, so it is the likeliest to leak; the FindPath check
            // below proves it did not reach the real engine.
            EngineObject.DontDestroyOnLoad(kept);
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var child = new SceneObject("Sign");
            child.transform.SetParent(canvas.transform);
            // Inactive before its pictures are added: own is used nowhere else, so finding it
            // proves that the search enters inactive objects. The sprite offers shared a second
            // time.
            child.SetActive(false);
            child.AddComponent<Image>().sprite = Sprite.FromTexture(shared);
            child.AddComponent<RawImage>().texture = own;
        });
        real.MakeCurrent();
        ReadAheadWitness.woken = 0;
        int scenes = real.Scenes.sceneCount, loads = real.Scenes.loadCount;

        // WaitAsync turns a pass that never ends into a TimeoutException instead of a hung test
        // run.
        await StandInEngine.ReadAhead(real, "Site").WaitAsync(System.TimeSpan.FromSeconds(20));

        // Built twice by one stand-in, never by the real engine nor on this thread.
        Assert.Equal(2, builtOn.Count);
        Assert.All(builtOn, b => Assert.NotEqual(Thread.CurrentThread.ManagedThreadId, b.thread));
        Assert.NotNull(builtOn[0].engine);
        Assert.NotSame(real, builtOn[0].engine);
        Assert.Same(builtOn[0].engine, builtOn[1].engine);
        Assert.Equal(0, ReadAheadWitness.woken);
        Assert.Equal(scenes, real.Scenes.sceneCount);
        Assert.Equal(loads, real.Scenes.loadCount);
        Assert.Null(real.FindPath("Wall"));
        Assert.Null(real.FindPath("Kept"));
        // false sorts before true, so shared comes first whatever the queue's order was. Two
        // entries in all means that shared, found on the wall and on the sign, was queued once.
        Assert.Equal(new[] { shared, own }, real.Scenes.PicturesAhead.ToArray().OrderBy(t => t.name == "own"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);

        // A name with no registered scene gives a task that is already complete on return.
        Assert.True(StandInEngine.ReadAhead(real, "Unknown").IsCompleted);
    }

    [Fact]
    public async System.Threading.Tasks.Task The_pictures_a_loaded_scene_keeps_aside_are_painted_on_a_worker_each_once()
    {
        var paintedOn = new List<int>();
        // The texture gets a function instead of bytes, so its pixels exist only once that
        // function has run; each run leaves its thread id in paintedOn.
        Texture2D Painted(string name) => new(2, 2, () =>
        {
            lock (paintedOn) paintedOn.Add(Thread.CurrentThread.ManagedThreadId);
            return new Texture2D(2, 2, Enumerable.Repeat((byte)200, 16).ToArray());
        }, name);
        var shown = Painted("shown");
        var later = Painted("later");
        var plain = new Texture2D(2, 2, new byte[16], "plain");
        var broken = new Texture2D(2, 2, () => throw new System.InvalidOperationException("no ink"), "broken");
        using var host = new HeadlessHost();
        // The failure to paint broken is logged at Debug, so the level is lowered for the
        // assertion on that line to find it.
        host.Log.MinimumLevel = LogLevel.Debug;
        var real = host.Engine;
        real.Scenes.Register("Site", 2, _ =>
        {
            new SceneObject("Wall").AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { new Material { mainTexture = shown } };
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Panel");
            panel.transform.SetParent(canvas.transform);
            // One list holds the edge cases: a repeat, a null, a picture that already has its
            // bytes and one whose function throws.
            panel.AddComponent<PicturesShownLater>().Add(new Texture2D?[] { later, null, plain, broken, later });
            panel.SetActive(false);
        });
        host.RunScene("Site");
        // Loading the scene must not paint the pictures set aside; zero here makes the 16 below
        // the work of PaintAhead.
        Assert.Equal(0, later.heldBytes);

        await StandInEngine.PaintAhead(real).WaitAsync(System.TimeSpan.FromSeconds(20));

        // 2 x 2 pixels at 4 bytes each make 16.
        Assert.Equal(16, later.heldBytes);
        // A single entry proves both that the repeated later was painted once and that the
        // function of shown did not run.
        var painter = Assert.Single(paintedOn);
        Assert.NotEqual(Thread.CurrentThread.ManagedThreadId, painter);
        // What the scene shows from the start was read ahead with it, and goes up as it is first drawn.
        Assert.Equal(0, shown.heldBytes);
        Assert.True(real.Scenes.NothingAhead);
        // A picture that cannot be painted is left for the frame that shows it, which says what is wrong.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Debug && l.Message.Contains("'broken'") && l.Message.Contains("no ink"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
