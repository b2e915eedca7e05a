using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// The desktop window: feeds input to the engine, steps it once per frame and draws it (3D world,
/// then UI). The loop ends when the window closes, the game asks to quit or the frame limit is reached.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>Longest frame the engine is stepped by; a stall (window drag, breakpoint) must not leap game time.</summary>
    public const float MaxFrameTime = 0.1f;

    private GameEngine engine;
    private readonly WindowOptions options;
    private readonly FontSet fonts;
    private readonly TextureCache textures = new();
    internal TextureCache Textures => textures;
    // Made on the first frame that draws in 3D, or the second of a loading screen: not before the first frame.
    private WorldRenderer? world;
    private UiRenderer ui;
    private GameEngine? overlay;
    private UiRenderer? overlayUi;
    private Action<float>? driver;
    private string? pendingScreenshot;
    private readonly float renderScale;
    private RL.RenderTexture2D sceneTarget, movingTarget, shown;
    // Which target the last 3D picture went into: the other one holds an older picture.
    private bool drewMoving;
    /// <summary>
    /// While the view moves every pixel is lit afresh each frame, and an eye following the motion
    /// does not see the detail: the 3D pass then draws at this share of the render scale, and at
    /// full scale again once the view rests.
    /// </summary>
    internal const float MovingScale = 0.5f;
    private bool disposed;
    // The scene load whose pictures were last sent to be painted ahead.
    private int paintedAheadAt = -1;
    private readonly X11ButtonEvents? buttonEvents;
    private readonly List<(int Button, bool Down)> buttonEdges = new();
    private readonly bool[] acceptedDown = new bool[3];
    private readonly HashSet<RL.KeyboardKey> keysPressed = new();

    public int FramesRun { get; private set; }
    /// <summary>Whether <see cref="WindowOptions.FinalScreenshotPath"/> was written; the caller fails the run when not.</summary>
    public bool FinalScreenshotWritten { get; private set; }
    /// <summary>Why the final screenshot could not be written (already logged); null when it was, or was never tried.</summary>
    public string? FinalScreenshotProblem { get; private set; }
    /// <summary>Seconds from the process start to the first presented frame.</summary>
    public double FirstFrameSeconds { get; private set; } = -1;

    public WindowHost(GameEngine engine, WindowOptions options)
    {
        this.engine = engine;
        this.options = options;
        engine.Scenes.ReadAhead = engine.Draws = true;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = RL.ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= RL.ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= RL.ConfigFlags.VSyncHint;
        RL.Raylib.SetConfigFlags(flags);
        // raylib saves its own F12 capture into the working folder it sees when the window opens;
        // let it see the screenshots folder, where that stray copy is then removed.
        captureDir = Path.GetFullPath(options.ScreenshotsDir ?? DataFolders.ScreenshotsDir(engine.DataPath));
        string cwd = Directory.GetCurrentDirectory();
        try
        {
            Directory.CreateDirectory(captureDir);
            Directory.SetCurrentDirectory(captureDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { engine.Log.Warning($"Screenshots folder {captureDir} unusable: {e.Message}"); }
        try { RL.Raylib.InitWindow(options.Width, options.Height, options.Title); }
        finally { Directory.SetCurrentDirectory(cwd); }
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or OpenGL?)");
        // Escape belongs to the game (menus), not to closing the window.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        SetIcon();
        if (!options.Uncapped)
        {
            // Vsync is only a hint (a virtual screen ignores it); without a cap the loop would take every core.
            int hz = RL.Raylib.GetMonitorRefreshRate(RL.Raylib.GetCurrentMonitor());
            RL.Raylib.SetTargetFPS(hz is > 0 and <= 1000 ? hz : 60);
        }
        renderScale = WindowOptions.ClampRenderScale(options.RenderScale);
        if (renderScale != options.RenderScale) engine.Log.Warning($"Render scale {options.RenderScale} is outside {WindowOptions.MinRenderScale} to 1; drawing at {renderScale}");
        if (options.FullScreen) ToggleFullScreen();
        engine.Screen.FullScreenChanged = want => { if (want != RL.Raylib.IsWindowFullscreen()) ToggleFullScreen(); };
        CodeWarmer.StartOnce();
        fonts = new FontSet(engine.Log);
        // Wrapping must agree with what is drawn, so layout measures with the real font while we are open.
        TextMeasure.Measurer = fonts.Measurer;
        buttonEvents = X11ButtonEvents.TryOpen(engine.Log);
        ui = new UiRenderer(engine, textures, fonts);
        engine.Log.Info($"Window {options.Width}x{options.Height} open (OpenGL {RL.Rlgl.GetVersion()}, font {(fonts.IsFallback ? "raylib default" : "DejaVu Sans")}{(renderScale < 1f ? $", 3D at {renderScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} scale" : "")})");
    }

    private unsafe void SetIcon()
    {
        const int size = 64;
        var px = Icon.Pixels(size);
        fixed (byte* p = px)
        {
            var img = new RL.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            RL.Raylib.SetWindowIcon(img);
        }
    }

    private void ToggleFullScreen()
    {
        if (!RL.Raylib.IsWindowFullscreen())
        {
            int m = RL.Raylib.GetCurrentMonitor();
            RL.Raylib.SetWindowSize(RL.Raylib.GetMonitorWidth(m), RL.Raylib.GetMonitorHeight(m));
            RL.Raylib.ToggleFullscreen();
        }
        else
        {
            RL.Raylib.ToggleFullscreen();
            RL.Raylib.SetWindowSize(options.Width, options.Height);
        }
        engine.Screen.fullScreen = RL.Raylib.IsWindowFullscreen();
    }

    /// <summary>
    /// Plays a run that is not the trainee's own (a replay): <paramref name="controls"/> takes the real
    /// input and is drawn over the picture, and <paramref name="stepMain"/> steps the engine shown, in
    /// place of the clock, given each frame's wall-clock step.
    /// </summary>
    public void Drive(GameEngine controls, Action<float> stepMain)
    {
        overlay = controls;
        overlay.Screen.width = engine.Screen.width;
        overlay.Screen.height = engine.Screen.height;
        overlayUi = new UiRenderer(controls, textures, fonts);
        driver = stepMain;
    }

    /// <summary>Shows another engine from the next frame on (a replay jumping back starts its run afresh).</summary>
    public void Show(GameEngine next)
    {
        if (ReferenceEquals(next, engine)) return;
        world?.Dispose();
        ui.Dispose();
        engine.Screen.FullScreenChanged = null;
        engine = next;
        paintedAheadAt = -1;
        world = new WorldRenderer(engine, textures, fonts);
        ui = new UiRenderer(engine, textures, fonts);
        engine.Screen.FullScreenChanged = want => { if (want != RL.Raylib.IsWindowFullscreen()) ToggleFullScreen(); };
    }

    /// <summary>Write a PNG of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    public void Run()
    {
        while (!RL.Raylib.WindowShouldClose() && !engine.QuitRequested && overlay is not { QuitRequested: true })
        {
            if (options.MaxFrames is int max && FramesRun >= max) break;
            bool last = options.MaxFrames is int m && FramesRun == m - 1;
            if (last && options.FinalScreenshotPath != null) pendingScreenshot = options.FinalScreenshotPath;
            Frame();
        }
    }

    /// <summary>One frame: input, step, draw, present.</summary>
    public void Frame()
    {
        CollectKeyPresses();
        if (keysPressed.Contains(RL.KeyboardKey.F11)) ToggleFullScreen();
        bool f12 = keysPressed.Contains(RL.KeyboardKey.F12);
        if (f12) pendingScreenshot = NextScreenshotPath();
        FeedInput();
        float dt = options.FixedStep ? 1f / 60f : RL.Raylib.GetFrameTime();
        if (!(dt > 0f)) dt = 1f / 60f;
        // Whole ticks: a recording keeps a varying frame rate at about a byte a frame.
        dt = options.FixedStep ? dt : InputRecorder.Quantize(MathF.Min(dt, MaxFrameTime));
        if (driver != null)
        {
            overlay!.Step(dt);
            driver(dt);
        }
        else engine.Step(dt);

        engine.MakeCurrent();
        if (engine.Scenes.loadCount != paintedAheadAt)
        {
            paintedAheadAt = engine.Scenes.loadCount;
            StandInEngine.PaintAhead(engine);
        }
        UploadsAhead.Drain(engine.Scenes, textures, world?.Texts);
        // With no camera (a loading screen) the 3D picture is the background alone, cleared straight
        // into the window. Meanwhile what the first 3D picture needs is made, a piece a frame from
        // the second on: the 3D pass, the kept picture's target, its first copy to the window.
        bool camera = Camera.main != null, madePass = false;
        if (world == null && (camera || FramesRun > 0))
        {
            world = new WorldRenderer(engine, textures, fonts);
            madePass = !camera;
        }
        world?.Prepare();
        bool firstCopy = !camera && !madePass && world != null && !options.Msaa && PrepareKeptTarget();
        // Under multisampling the window's own buffer is the one with smooth edges: draw straight into it.
        bool kept = camera && !options.Msaa && DrawSceneKept();
        // The programs' warm-up draws go where the first 3D pictures will: the driver builds its code
        // for each kind of target apart.
        bool warmInTarget = !camera && !madePass && world != null && sceneTarget.Id != 0;
        if (warmInTarget)
        {
            RL.Raylib.BeginTextureMode(sceneTarget);
            world!.Draw();
            RL.Raylib.EndTextureMode();
        }
        RL.Raylib.BeginDrawing();
        if (kept) PresentScene();
        // Only a clear while the pass is new: its programs' warm-up draws wait for the next frame.
        else if (world == null || madePass || warmInTarget)
        {
            RL.Raylib.ClearBackground(WorldRenderer.NoCamera);
            // The target's first copy makes the driver build its code for copies; the picture is the background.
            if (firstCopy) PresentScene();
        }
        else world.Draw();
        ui.Draw();
        overlayUi?.Draw();
        if (pendingScreenshot != null)
        {
            RL.Rlgl.DrawRenderBatchActive();
            string? problem = WriteScreenshot(pendingScreenshot);
            if (pendingScreenshot == options.FinalScreenshotPath && options.MaxFrames is int m && FramesRun == m - 1)
                (FinalScreenshotWritten, FinalScreenshotProblem) = (problem == null, problem);
            pendingScreenshot = null;
        }
        RL.Raylib.EndDrawing();
        if (f12) RemoveRaylibCapture();
        textures.EndFrame();
        world?.EndFrame();
        FramesRun++;
        if (FirstFrameSeconds < 0)
            FirstFrameSeconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    // How far the kept target is made ready ahead of the first 3D picture: 1 made, 2 copied once.
    private int keptTargetReady;
    // Made ahead of its first picture: that picture must still be drawn whole.
    private bool sceneTargetFresh;

    /// <summary>
    /// One piece a frame of what the first 3D picture would otherwise pay at once (40 to 60 ms on a
    /// software driver): the target made and cleared, then its first copy to the window. True when
    /// this frame's piece is that copy.
    /// </summary>
    private bool PrepareKeptTarget()
    {
        if (keptTargetReady >= 2) return false;
        if (keptTargetReady == 1) { keptTargetReady = 2; return shown.Id != 0; }
        keptTargetReady = 1;
        int w = Math.Max(1, (int)MathF.Round(engine.Screen.width * renderScale));
        int h = Math.Max(1, (int)MathF.Round(engine.Screen.height * renderScale));
        if (RenderTargets.Fit(ref sceneTarget, w, h)) sceneTargetFresh = true;
        if (sceneTarget.Id == 0) return false;
        RL.Raylib.BeginTextureMode(sceneTarget);
        RL.Raylib.ClearBackground(WorldRenderer.NoCamera);
        RL.Raylib.EndTextureMode();
        shown = sceneTarget;
        return false;
    }

    /// <summary>
    /// The 3D pass into a target of the render scale's size, kept across frames so that a picture
    /// that has not changed is not drawn again; false (draw into the window) when the target cannot be made.
    /// </summary>
    private bool DrawSceneKept()
    {
        var world = this.world!;
        bool moving = world.ViewMoving();
        float scale = moving ? renderScale * MovingScale : renderScale;
        ref var target = ref moving ? ref movingTarget : ref sceneTarget;
        int w = Math.Max(1, (int)MathF.Round(engine.Screen.width * scale));
        int h = Math.Max(1, (int)MathF.Round(engine.Screen.height * scale));
        bool fresh = RenderTargets.Fit(ref target, w, h);
        if (!moving && sceneTargetFresh) (fresh, sceneTargetFresh) = (true, false);
        if (target.Id == 0) return false;
        // At full size the copy lands pixel on pixel; a smaller picture is smoothed on the way up.
        if (fresh) RL.Raylib.SetTextureFilter(target.Texture, scale < 1f ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
        world.DrawInto(target, fresh || options.DrawAll || moving != drewMoving, !options.DrawAll);
        drewMoving = moving;
        shown = target;
        return true;
    }

    private void PresentScene()
    {
        var tex = shown.Texture;
        // A textured quad, even pixel for pixel: the driver keeps the code it builds for a program
        // across launches, which it does not for a framebuffer blit (tens of milliseconds at every
        // start). A copy, not a blend: the picture's own alpha is what its blended layers left, as
        // the window's would be.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        bool own = CopyProgram() is { Id: not 0 } copy && copy.Id != RL.Rlgl.GetShaderIdDefault();
        if (own) RL.Raylib.BeginShaderMode(copyProgram);
        // Render textures hold their rows bottom-up: a negative source height flips them.
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height),
            new RL.Rectangle(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight()), Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        if (own) RL.Raylib.EndShaderMode();
        RL.Rlgl.EnableColorBlend();
    }

    private RL.Shader copyProgram;
    private bool copyProgramTried;

    /// <summary>
    /// A program that only reads the picture: the UI's own also multiplies by two colours, which
    /// the software driver pays for on every pixel (about a third of the copy). Made with the first
    /// copy, on a loading frame; where it cannot be made the UI's program copies instead.
    /// </summary>
    private RL.Shader CopyProgram()
    {
        if (copyProgramTried) return copyProgram;
        copyProgramTried = true;
        const string Fs330 = "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n";
        const string Fs100 = "#version 100\nprecision mediump float;\nvarying vec2 fragTexCoord;\nuniform sampler2D texture0;\nvoid main() { gl_FragColor = texture2D(texture0, fragTexCoord); }\n";
        foreach (var fs in new[] { Fs330, Fs100 })
        {
            // Null: raylib's own vertex program, whose outputs these read.
            var made = RL.Raylib.LoadShaderFromMemory(null, fs);
            if (made.Id != 0 && made.Id != RL.Rlgl.GetShaderIdDefault()) return copyProgram = made;
        }
        engine.Log.Info("The kept picture's copy program was not accepted; copying through the UI's");
        return copyProgram;
    }

    private void FeedInput()
    {
        // A replay's engine is fed from its recording, at the size it was recorded at; the real input works its controls.
        var target = overlay ?? engine;
        var input = target.Input;
        foreach (var (key, rl) in InputMapping.Keys)
        {
            if (keysPressed.Contains(rl))
            {
                input.FeedKey(key, true);
                // Pressed and released within one frame: the engine still sees the press, then the release.
                if (!RL.Raylib.IsKeyDown(rl)) input.FeedKey(key, false);
            }
            else if (RL.Raylib.IsKeyReleased(rl)) input.FeedKey(key, false);
        }
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed()) input.FeedChar(c);
        int rw = RL.Raylib.GetRenderWidth(), rh = RL.Raylib.GetRenderHeight();
        target.Screen.width = Math.Max(1, rw);
        target.Screen.height = Math.Max(1, rh);
        var windowSize = new Vector2(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        input.FeedMouse(InputMapping.WindowToScreen(RL.Raylib.GetMousePosition(), windowSize, new Vector2(rw, rh)));
        FeedMouseButtons(input);
        float wheel = RL.Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.FeedScroll(wheel);
    }

    /// <summary>
    /// This frame's key presses: raylib's queue holds every press, even one released again before the
    /// frame (a tap, a synthetic key), which its per-key states no longer show.
    /// </summary>
    private void CollectKeyPresses()
    {
        keysPressed.Clear();
        for (var k = (RL.KeyboardKey)RL.Raylib.GetKeyPressed(); k != RL.KeyboardKey.Null; k = (RL.KeyboardKey)RL.Raylib.GetKeyPressed())
            keysPressed.Add(k);
        foreach (var (_, rl) in InputMapping.Keys)
            if (RL.Raylib.IsKeyPressed(rl)) keysPressed.Add(rl);
    }

    private void FeedMouseButtons(InputState input)
    {
        if (buttonEvents == null)
        {
            for (int b = 0; b < 3; b++)
            {
                var mb = (RL.MouseButton)b;
                if (RL.Raylib.IsMouseButtonPressed(mb)) input.FeedMouseButton(b, true);
                else if (RL.Raylib.IsMouseButtonReleased(mb)) input.FeedMouseButton(b, false);
            }
            return;
        }
        // Every edge in order, so a press and release between two frames make a click. The server
        // reports buttons wherever the pointer is: a press counts over this window only, and the
        // release of a press that counted always does, wherever it happens.
        buttonEdges.Clear();
        buttonEvents.Drain(buttonEdges);
        bool over = RL.Raylib.IsCursorOnScreen();
        foreach (var (b, down) in buttonEdges)
        {
            if (down && !over) continue;
            if (!down && !acceptedDown[b]) continue;
            acceptedDown[b] = down;
            input.FeedMouseButton(b, down);
        }
    }

    private readonly string captureDir;

    private void RemoveRaylibCapture()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(captureDir, "screenshot???.png"))
                File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { engine.Log.Debug($"raylib's own capture not removed: {e.Message}"); }
    }

    private string NextScreenshotPath()
    {
        string dir = options.ScreenshotsDir ?? DataFolders.ScreenshotsDir(engine.DataPath);
        return Path.Combine(dir, $"voltwarden-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Null when written, else the reason, which is logged.</summary>
    private unsafe string? WriteScreenshot(string path)
    {
        var img = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format != RL.PixelFormat.UncompressedR8G8B8A8) RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            // The back buffer's alpha is whatever blending left there; a screenshot is opaque.
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            var png = PngEncoder.Encode(img.Width, img.Height, rgba, false, engine.Log);
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            engine.Log.Info($"Screenshot written to {path}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"Screenshot '{path}' could not be written: {e.Message}");
            return e.Message;
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Screen.FullScreenChanged = null;
        buttonEvents?.Dispose();
        if (ReferenceEquals(TextMeasure.Measurer, fonts.Measurer)) TextMeasure.Measurer = null!;
        if (sceneTarget.Id != 0) RL.Raylib.UnloadRenderTexture(sceneTarget);
        if (movingTarget.Id != 0) RL.Raylib.UnloadRenderTexture(movingTarget);
        if (copyProgram.Id != 0) RL.Raylib.UnloadShader(copyProgram);
        world?.Dispose();
        ui.Dispose();
        textures.Dispose();
        fonts.Dispose();
        RL.Raylib.CloseWindow();
    }
}
