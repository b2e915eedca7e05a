using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Numerics;
using Voltwarden.App;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using RL = Raylib_cs;

namespace Voltwarden.Bench
{
    /// <summary>
    /// The demo scene in the real window against a bare raylib loop drawing the same number of
    /// primitives and characters; each runs in its own process so start-up is measured from a cold start.
    /// </summary>
    internal static class WindowBench
    {
        private const int Frames = 600, Width = 1280, Height = 720;
        // The demo draws ten meshes and about 180 characters (caption, button, side panel, sign).
        public const int BarePrimitives = 10, BareCharacters = 180;

        public static int Run()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.Error.WriteLine("window bench needs a display: xvfb-run -a -s '-screen 0 1280x720x24' dotnet run -c Release --project bench/Voltwarden.Bench -- window");
                return 2;
            }
            var cols = new[] { Child("window-demo"), Child("window-bare"), Child("window-demo-msaa"), Child("window-bare-msaa") };
            Console.WriteLine($"{"",-28} {"demo",10} {"bare",10} {"demo MSAA",10} {"bare MSAA",10}");
            Row("median frame ms", cols, 0);
            Row("worst frame ms", cols, 1);
            Row("start to first frame s", cols, 2);
            return 0;
        }

        private static void Row(string name, double[][] cols, int i)
            => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-28} {cols[0][i],10:F2} {cols[1][i],10:F2} {cols[2][i],10:F2} {cols[3][i],10:F2}"));

        /// <summary>This bench in a fresh process with the given arguments; its last line of numbers.</summary>
        internal static double[] Child(params string[] args)
        {
            string mode = string.Join(' ', args);
            var self = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") { psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location); }
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string line = p.StandardOutput.ReadToEnd().Trim().Split('\n')[^1];
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{mode} failed: {err.Result}");
            return Array.ConvertAll(line.Split(' '), s => double.Parse(s, CultureInfo.InvariantCulture));
        }

        private static void Report(double[] frameMs, double startSeconds)
        {
            Array.Sort(frameMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frameMs[frameMs.Length / 2]:F3} {frameMs[^1]:F3} {startSeconds:F3}"));
        }

        public static int RunDemo(bool msaa = false)
        {
            var log = new EngineLog { ToStandardError = false };
            using var engine = new GameEngine(1, log) { DataPath = Path.Combine(Path.GetTempPath(), "vw-bench") };
            DemoScene.Register(engine);
            engine.Scenes.LoadScene(DemoScene.Name);
            using var host = new WindowHost(engine, new WindowOptions { Width = Width, Height = Height, VSync = false, Msaa = msaa });
            var times = new double[Frames];
            var sw = new Stopwatch();
            host.Frame();
            double start = host.FirstFrameSeconds;
            for (int i = 0; i < Frames; i++)
            {
                sw.Restart();
                host.Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            Report(times, start);
            return 0;
        }

        /// <summary>The bare loop; the job's bench asks for as many meshes as its busiest view draws.</summary>
        public static int RunBare(bool msaa = false, int primitives = BarePrimitives, int characters = BareCharacters)
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            if (msaa) RL.Raylib.SetConfigFlags(RL.ConfigFlags.Msaa4xHint);
            RL.Raylib.InitWindow(Width, Height, "bare");
            var cube = RL.Raylib.GenMeshCube(1, 1, 1);
            var mat = RL.Raylib.LoadMaterialDefault();
            var font = RL.Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 64, null!, 0);
            var cam = new RL.Camera3D(new Vector3(0, 3, 8), Vector3.Zero, Vector3.UnitY, 60f, RL.CameraProjection.Perspective);
            string text = new string('x', characters);
            var times = new double[Frames];
            double start = -1;
            var sw = new Stopwatch();
            for (int i = -1; i < Frames; i++)
            {
                sw.Restart();
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(RL.Color.DarkGray);
                RL.Raylib.BeginMode3D(cam);
                for (int k = 0; k < primitives; k++) RL.Raylib.DrawMesh(cube, mat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(k % 10 - 5, k / 10 * 0.2f, -k / 10)));
                RL.Raylib.EndMode3D();
                RL.Raylib.DrawTextEx(font, text, new Vector2(10, 10), 20, 0, RL.Color.White);
                RL.Raylib.EndDrawing();
                if (i < 0) start = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                else times[i] = sw.Elapsed.TotalMilliseconds;
            }
            RL.Raylib.CloseWindow();
            Report(times, start);
            return 0;
        }
    }
}
