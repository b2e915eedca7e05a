using System;

namespace Voltwarden;

/// <summary>
/// The step-driven job's development shortcuts (S, F, R) work only when development is asked for:
/// a trainee's run must not carry a way to skip the job.
/// </summary>
public static class DevKeys
{
    public const string Variable = "VOLTWARDEN_DEV_KEYS";

    public static bool Enabled { get; set; } = FromEnvironment();

    public static bool FromEnvironment() => Environment.GetEnvironmentVariable(Variable) == "1";

    [StaticReset] internal static void ResetStatics() => Enabled = FromEnvironment();
}
