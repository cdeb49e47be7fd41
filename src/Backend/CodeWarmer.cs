using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ClinicRounds.Backend;

/// <summary>
/// Compiles the game's own code on a background thread once the window is up, so the first frame of a scene
/// does not stop to compile every script it wakes (that was most of a cold switch's worst frame). First it binds
/// the drawing library's native calls: binding one on its first call allocates on the frame that makes it (the
/// first spray's particles did).
/// </summary>
internal static class CodeWarmer
{
    static readonly string[] Assemblies = { "ClinicRounds.Engine", "ClinicRounds.Game", "ClinicRounds.Backend" };

    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
    }

    static void Run()
    {
        Bind(typeof(Raylib_cs.Rlgl));
        Bind(typeof(Raylib_cs.Raylib));
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var name in Assemblies)
        {
            Type[] types;
            try { types = Assembly.Load(name).GetTypes(); }
            catch (Exception e) when (e is IOException or BadImageFormatException) { continue; }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(all)) Prepare(m);
                foreach (var c in type.GetConstructors(all)) Prepare(c);
            }
        }
    }

    static void Bind(Type natives)
    {
        foreach (var m in natives.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
            // A function this build of the library lacks stays unbound, as it would until called.
            try { Marshal.Prelink(m); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException or TypeLoadException) { }
        }
    }

    static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        // A method the runtime will not compile ahead is simply compiled when first called.
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException) { }
    }
}
