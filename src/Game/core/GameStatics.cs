using System;
using System.Collections.Generic;
using System.Reflection;

namespace Voltwarden;

/// <summary>Marks a parameterless static method that puts its class's process-wide state back to its first value.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StaticResetAttribute : Attribute { }

/// <summary>
/// The one reset of the game's process-wide state (the run record, the signed-in player, the
/// singletons' instance fields): a fresh engine in a test, or a second engine in one process,
/// starts from the state a new process has. A class with statics adds a <see cref="StaticResetAttribute"/>
/// method beside them, so no caller keeps its own list.
/// </summary>
public static class GameStatics
{
    private static List<MethodInfo>? resets;

    public static void ResetAll()
    {
        resets ??= Find();
        foreach (var m in resets) m.Invoke(null, null);
    }

    private static List<MethodInfo> Find()
    {
        var found = new List<MethodInfo>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.GetCustomAttribute<StaticResetAttribute>() != null)
                {
                    if (m.GetParameters().Length != 0) throw new InvalidOperationException($"{type.Name}.{m.Name} is marked as a static reset but takes parameters");
                    found.Add(m);
                }
        return found;
    }
}
