using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using Voltwarden.Engine;

namespace Voltwarden.Bench
{
    internal static class Program
    {
        private static int Main(string[] args)
        {
            string mode = args.Length > 0 ? args[0] : "engine";
            switch (mode)
            {
                case "engine": EngineBench.Run(); return 0;
                case "window": return WindowBench.Run();
                case "window-demo": return WindowBench.RunDemo();
                case "window-bare": return WindowBench.RunBare();
                default:
                    Console.Error.WriteLine("usage: Voltwarden.Bench [engine|window]");
                    return 2;
            }
        }
    }

    internal sealed class Spinner : Behaviour
    {
        private float angle;
        protected override void Update()
        {
            angle += Time.deltaTime * 30f;
            transform.localPosition = new System.Numerics.Vector3(angle % 10f, 0, 0);
        }
    }

    internal sealed class Sequences : Behaviour
    {
        public IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    internal static class EngineBench
    {
        private const int Warmup = 120, Frames = 600;

        public static void Run()
        {
            var rows = new List<(string name, double medianUs, double worstUs, double bytes)>
            {
                Measure("empty scene", _ => { }),
                Measure("1,000 objects with Update", e =>
                {
                    for (int i = 0; i < 1000; i++) new SceneObject("o" + i).AddComponent<Spinner>();
                }),
                Measure("10,000 running sequences", e =>
                {
                    var host = new SceneObject("host").AddComponent<Sequences>();
                    for (int i = 0; i < 10000; i++) host.StartCoroutine(host.Loop());
                }),
            };
            Console.WriteLine($"{"case",-30} {"median µs",10} {"worst µs",10} {"bytes/frame",12}");
            foreach (var r in rows)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.name,-30} {r.medianUs,10:F1} {r.worstUs,10:F1} {r.bytes,12:F1}"));
        }

        private static (string, double, double, double) Measure(string name, Action<GameEngine> build)
        {
            using var engine = new GameEngine(1, new EngineLog { ToStandardError = false });
            engine.Scenes.Register("B", 0, _ => build(engine));
            engine.Scenes.LoadScene("B");
            for (int i = 0; i < Warmup; i++) engine.Step(1f / 60f);
            var times = new double[Frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int i = 0; i < Frames; i++)
            {
                sw.Restart();
                engine.Step(1f / 60f);
                times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
            }
            long after = GC.GetAllocatedBytesForCurrentThread();
            Array.Sort(times);
            return (name, times[Frames / 2], times[^1], (after - before) / (double)Frames);
        }
    }
}
