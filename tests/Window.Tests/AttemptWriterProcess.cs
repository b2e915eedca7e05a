using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>
/// This test assembly run as a program: a game's recording of one attempt, in a process of its own,
/// driven step by step from standard input so a test can line several up against one data folder.
///
///   dotnet Voltwarden.Window.Tests.dll DATA_DIR DECISIONS [HOLD_AT]
///
/// Opens the attempt and says "ready"; on a line from standard input records the decisions (after
/// HOLD_AT of them it says "holding" and waits for another line); then ends the attempt and says
/// "ended". With HOLD_AT = DECISIONS and no further line it waits to be killed.
/// </summary>
public static class AttemptWriterProcess
{
    public const string Ready = "ready", Holding = "holding", Ended = "ended";

    public static int Main(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int decisions))
        {
            Console.Error.WriteLine("usage: DATA_DIR DECISIONS [HOLD_AT]");
            return 2;
        }
        int holdAt = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : -1;
        var log = new EngineLog();
        using var engine = new GameEngine(1, log) { DataPath = args[0] };
        engine.MakeCurrent();
        var attempt = Voltwarden.Attempts.Begin(engine, Voltwarden.Attempts.StepJob, 1, Environment.ProcessId);
        Say(Ready);
        Console.In.ReadLine();
        for (int i = 1; i <= decisions; i++)
        {
            attempt.Decision("Step" + i, "option", "Choice " + i, i % 2 == 0, i);
            if (i == holdAt)
            {
                Say(Holding);
                if (Console.In.ReadLine() == null) Thread.Sleep(TimeSpan.FromMinutes(2));
            }
        }
        attempt.End("success", "right", "Well done", decisions, false);
        Say(Ended);
        return 0;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}

/// <summary>A running <see cref="AttemptWriterProcess"/>, killed on dispose if still there.</summary>
public sealed class RecordingProcess : IDisposable
{
    public const string Ready = AttemptWriterProcess.Ready, Holding = AttemptWriterProcess.Holding, Ended = AttemptWriterProcess.Ended;

    private readonly Process p;
    private readonly Task<string> stderr;

    public RecordingProcess(string dataDir, int decisions, int holdAt = -1)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(AttemptWriterProcess).Assembly.Location, dataDir, decisions.ToString(CultureInfo.InvariantCulture), holdAt.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        p = Process.Start(psi)!;
        stderr = p.StandardError.ReadToEndAsync();
    }

    public Process Process => p;

    /// <summary>Waits for the next line it says and checks it.</summary>
    public void Expect(string line, int seconds = 60)
    {
        string? said = null;
        try { said = p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(seconds)).Result; }
        catch (AggregateException e) when (e.InnerException is TimeoutException) { }
        Assert.True(said == line, $"the writer said '{said}', not '{line}': {(p.HasExited ? stderr.Result : "still running")}");
    }

    public void Go() => p.StandardInput.WriteLine("go");

    public void WaitForExit()
    {
        Assert.True(p.WaitForExit(60_000), "the writer did not finish");
        Assert.True(p.ExitCode == 0, $"the writer failed: {stderr.Result}");
    }

    public void Dispose()
    {
        if (!p.HasExited) p.Kill();
        p.WaitForExit(10_000);
        p.Dispose();
    }
}
