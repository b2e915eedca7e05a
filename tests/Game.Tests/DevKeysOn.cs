using System.Runtime.CompilerServices;

namespace Voltwarden.Tests;

internal static class DevKeysOn
{
    // The job tests reach endings quickly through the development keys; a test of a trainee's run turns them off.
    [ModuleInitializer]
    internal static void Enable() => System.Environment.SetEnvironmentVariable(DevKeys.Variable, "1");
}
