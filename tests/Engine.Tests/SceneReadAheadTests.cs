using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests;

public sealed class ReadAheadWitness : Behaviour
{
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
            wall.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { new Material { mainTexture = shared }, null, new Material() };
            var kept = new SceneObject("Kept");
            kept.AddComponent<ReadAheadWitness>();
            EngineObject.DontDestroyOnLoad(kept);
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var child = new SceneObject("Sign");
            child.transform.SetParent(canvas.transform);
            child.SetActive(false);
            child.AddComponent<Image>().sprite = Sprite.FromTexture(shared);
            child.AddComponent<RawImage>().texture = own;
        });
        real.MakeCurrent();
        ReadAheadWitness.woken = 0;
        int scenes = real.Scenes.sceneCount, loads = real.Scenes.loadCount;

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
        Assert.Equal(new[] { shared, own }, real.Scenes.PicturesAhead.ToArray().OrderBy(t => t.name == "own"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);

        Assert.True(StandInEngine.ReadAhead(real, "Unknown").IsCompleted);
    }
}
