using System.Runtime.InteropServices;

namespace ClinicRounds.Backend;

/// <summary>What the GL driver says it is, read once the window's context is current.</summary>
internal static unsafe class GraphicsProbe
{
    const uint GlRenderer = 0x1F01;

    /// <summary>True for the rasterisers that run on the CPU (Mesa's llvmpipe, softpipe, swrast; "Software" renderers elsewhere).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));

    /// <summary>GL_RENDERER of the current context, or null when the GL library cannot be asked.</summary>
    public static string? Renderer()
    {
        var fn = GlFunction("glGetString");
        if (fn == IntPtr.Zero) return null;
        var s = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
    }

    /// <summary>A GL 1.x entry point of the system's GL library (it acts on the current context), or zero when it cannot be had.</summary>
    public static IntPtr GlFunction(string name)
    {
        // raylib loads GL itself and keeps no handle we can reach, so ask the system's GL library for the entry point.
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try
        {
            return NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn) ? fn : IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return IntPtr.Zero;
        }
    }
}
