using System;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Compiles the game's methods on a worker thread while the loading screen shows, so that the
/// frame that first builds a scene (the menu, a job) does not stop to compile its code: that is
/// most of what such a frame costs on a cold start.
/// </summary>
internal static class CodeWarmer
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private static int started;

    /// <summary>Once per process: every non-generic method and constructor of our own assemblies loaded so far.</summary>
    public static void StartOnce()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var assemblies = Array.FindAll(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name?.StartsWith("Voltwarden", StringComparison.Ordinal) == true);
        // Lowest priority: the frames being drawn meanwhile come first.
        new Thread(() => Warm(assemblies)) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code warm-up" }.Start();
    }

    private static void Warm(Assembly[] assemblies)
    {
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null)!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(All)) Prepare(m);
                foreach (var c in type.GetConstructors(All)) Prepare(c);
            }
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException) { /* compiled on first call instead */ }
    }
}
