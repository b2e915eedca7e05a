using System;
using System.Globalization;
using System.IO;
using System.Threading;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// For the crash test only: with VOLTWARDEN_TEST_ATTEMPT=N a headless run opens an attempt, records N
/// decisions, says so on standard output and then keeps running until it is killed (or, should the
/// test that started it be gone, gives up after two minutes without writing an end).
/// </summary>
public static class AttemptsTestHook
{
    public const string Variable = "VOLTWARDEN_TEST_ATTEMPT";
    public const string ReadyLine = "attempt recorded";

    public static bool Requested => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };

    public static void RunUntilKilled(GameEngine engine, TextWriter stdout)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
        {
            engine.Log.Warning($"{Variable} is not a number of decisions; ignored");
            return;
        }
        var attempt = Attempts.Begin(engine, Attempts.StepJob, 1, 7);
        for (int i = 1; i <= n; i++)
        {
            engine.Step(1f / 60f);
            attempt.Decision("Step" + i, "option", "Choice " + i, i % 2 == 0, engine.Time.time);
        }
        stdout.WriteLine(ReadyLine);
        stdout.Flush();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed.TotalMinutes < 2)
        {
            engine.Step(1f / 60f);
            Thread.Sleep(20);
        }
    }
}
