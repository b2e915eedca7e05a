using System;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Voltwarden.Engine;
using Voltwarden.Tests.Shell;

namespace Voltwarden.Tests.Attempts;

/// <summary>A booted engine on a private data folder, with the attempts file at hand.</summary>
public abstract class AttemptsFixture : ShellFixture
{
    protected AttemptsFixture() => Boot();

    protected string AttemptsPath => AttemptLog.PathIn(dataDir);

    protected string[] FileLines() => File.Exists(AttemptsPath)
        ? File.ReadAllText(AttemptsPath).Split('\n', StringSplitOptions.RemoveEmptyEntries)
        : Array.Empty<string>();

    protected JsonObject[] FileObjects() => FileLines().Select(l => (JsonObject)JsonNode.Parse(l)!).ToArray();

    protected AttemptLog Read(Func<string, string, bool>? keep = null) => AttemptLog.Read(AttemptsPath, host.Log, keep);

    /// <summary>A run as a job reports it: decisions a second apart, then the ending unless it is null.</summary>
    protected AttemptHandle Run(string job, int variant, string? ending, string kind = "", params (string step, string action, string detail, bool? right)[] decisions)
    {
        Engine.MakeCurrent();
        var a = Voltwarden.Attempts.Begin(Engine, job, variant, 42);
        float t = 0f;
        foreach (var (step, action, detail, right) in decisions) a.Decision(step, action, detail, right, t += 1f);
        if (ending != null) a.End(ending, kind, "Feedback for " + ending, t + 0.5f, false);
        return a;
    }

    protected void PickTrainee(string name)
    {
        Engine.MakeCurrent();
        Assert(TraineeProfiles.Add(Engine.Prefs, Engine.Log, name) == TraineeProfiles.Refusal.None, $"'{name}' refused");
    }

    private static void Assert(bool ok, string why) { if (!ok) throw new InvalidOperationException(why); }

    // Windows has no owner-only mode bits to check; the test reads them as expected there.
    protected static UnixFileMode ModeOf(string path) => OperatingSystem.IsWindows() ? OwnerOnly : File.GetUnixFileMode(path);

    protected const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
}
