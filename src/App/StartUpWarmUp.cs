using System.Collections.Generic;
using System.Threading;
using Voltwarden.Engine;

namespace Voltwarden.App;

/// <summary>
/// The window's first frame is the first run of most of the engine's code (a frame, the UI's
/// layout, the loading screen's build and its texts), and compiling that code was most of what
/// the frame cost. While the window opens on the main thread, a stand-in engine runs the loading
/// screen's first frames headless on a worker, so that the window's first frame finds it compiled.
/// </summary>
public static class StartUpWarmUp
{
    public static Thread Begin(EngineLog log, string dataDir, int width, int height)
    {
        var t = new Thread(() => Run(log, dataDir, width, height)) { IsBackground = true, Name = "start-up warm-up" };
        t.Start();
        return t;
    }

    private static void Run(EngineLog log, string dataDir, int width, int height) => StandInEngine.Run(log, dataDir, "start-up warm-up", e =>
    {
        e.Screen.width = width;
        e.Screen.height = height;
        e.Scenes.Register(SceneNames.Loading, 0, LoadingScene.Build);
        e.Scenes.LoadScene(0);
        var list = new List<UiDrawCommand>();
        for (int i = 0; i < 2; i++)
        {
            e.Step(Program.HeadlessDelta);
            UiDrawList.Build(e, list);
            list.Clear();
        }
    });
}
