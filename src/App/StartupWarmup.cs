using System.Reflection;
using System.Runtime.CompilerServices;

namespace ClinicRounds.App;

/// <summary>
/// Work done on other cores while the window opens: the first scene is read and parsed, and the engine's,
/// backend's and game's code is compiled ahead of its first call, so the main thread finds both ready.
/// </summary>
internal static class StartupWarmup
{
    /// <summary>Compiles every plain method of the assemblies in the background; failures only mean that method compiles later.</summary>
    public static void CompileInBackground(params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            foreach (var asm in assemblies)
            {
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.ContainsGenericParameters) continue;
                    foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                        catch (Exception) { }
                    }
                }
            }
        })
        { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }
}
