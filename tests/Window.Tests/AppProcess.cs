using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>Runs the real executable (the App project's build output) and collects what it printed.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// A capture of one scene in the window at 1280×720: the game run with --fixed-step for a number
    /// of frames, with extra environment variables, its PNG decoded.
    /// </summary>
    public static DownloadedImage Screenshot(string? display, string dataDir, string name, string scene, int seed, int frames, params (string key, string value)[] env)
    {
        string shot = System.IO.Path.Combine(dataDir, name + ".png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DllPath());
        foreach (var a in new[] { "--scene", scene, "--seed", seed.ToString(), "--fixed-step", "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(150_000), $"{name}: the game did not finish");
        Assert.True(p.ExitCode == 0, $"{name}: exit {p.ExitCode}\n{err.Result}");
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var img, out var why), why);
        Assert.Equal((1280, 720), (img!.width, img.height));
        return img;
    }

    public static string DllPath()
    {
        // tests/Window.Tests/bin/<config>/<tfm>/ → src/App/bin/<config>/<tfm>/voltwarden.dll
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var built = Path.Combine(root, "src", "App", "bin", config, tfm, "voltwarden.dll");
        if (File.Exists(built)) return built;
        var beside = Path.Combine(AppContext.BaseDirectory, "voltwarden.dll");
        Assert.True(File.Exists(beside), $"voltwarden.dll not found at {built} or {beside}");
        return beside;
    }

    public static Result Run(string? display, int timeoutSeconds, params string[] args) => RunWith(null, display, timeoutSeconds, args);

    /// <summary>As <see cref="Run"/>, with environment variables set (a null value removes one).</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string?>? env, string? display, int timeoutSeconds, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        foreach (var (name, value) in env ?? new Dictionary<string, string?>())
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        // No sound card in CI; keep ALSA's complaints out of the way.
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"voltwarden {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>The real executable left running in a window, its log collected as it comes; killed on dispose.</summary>
public sealed class RunningApp : IDisposable
{
    private readonly Process app;
    private readonly StringBuilder log = new();
    private readonly string display;

    public RunningApp(string display, string? workingDirectory, params string[] args)
    {
        this.display = display;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        psi.ArgumentList.Add(AppProcess.DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        app = Process.Start(psi)!;
        app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        app.OutputDataReceived += (_, _) => { };
        app.BeginErrorReadLine();
        app.BeginOutputReadLine();
    }

    public string Log { get { lock (log) return log.ToString(); } }

    public string[] LinesWith(string text) => Log.Split('\n').Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    /// <summary>Waits up to <paramref name="tenths"/> tenths of a second for <paramref name="count"/> log lines holding the text.</summary>
    public bool WaitFor(string text, int count = 1, int tenths = 300)
    {
        for (int i = 0; i < tenths; i++)
        {
            if (LinesWith(text).Length >= count) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Runs xdotool against this app's display; its standard output.</summary>
    public string XdoTool(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xdotool " + string.Join(' ', args) + " hung");
        return output;
    }

    /// <summary>Ends the app; the log is complete afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!app.HasExited) app.Kill(entireProcessTree: true);
        app.WaitForExit();
        app.Dispose();
    }

    private bool disposed;
}

/// <summary>
/// A display for window tests: the session's own, else an Xvfb started here for the test run.
/// <see cref="Display"/> is null when neither exists, and the tests are then reported as skipped.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? xvfb;
    public string? Display { get; }
    public string? WhyNone { get; }

    public VirtualScreen()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        string? exe = FindOnPath("Xvfb");
        if (exe == null) { WhyNone = "no DISPLAY and no Xvfb on PATH (install package xvfb)"; return; }
        for (int n = 90 + Environment.ProcessId % 50; n < 250; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (int i = 0; i < 100 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { xvfb = p; Display = $":{n}"; return; }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        WhyNone = "Xvfb could not be started";
    }

    /// <summary>Ends the calling [SkippableFact] as skipped, with the reason, when there is no display.</summary>
    public void SkipIfNone() => Skip.If(Display == null, WhyNone);

    /// <summary>Skips without a screen; else points a window this test process opens itself at it.</summary>
    public void UseInProcess()
    {
        SkipIfNone();
        // The native window reads the process's own environment, which .NET's setter leaves alone.
        setenv("DISPLAY", Display!, 1);
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<VirtualScreen> { }

[CollectionDefinition("engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection { }

public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vw-test-" + Guid.NewGuid().ToString("N")[..10]);
    public TempDir() => Directory.CreateDirectory(Path);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
