using System.Runtime.InteropServices;

namespace ClinicRounds.Backend;

/// <summary>
/// Keeps the C heap from handing memory back to the system between frames. The software GL driver allocates and
/// frees large vertex buffers on every draw; with the C library's defaults the freed top of the heap is returned
/// at once and faulted back in, page by page, on the next draw, which cost a fifth of the main thread's time.
/// </summary>
internal static class NativeHeap
{
    const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    /// <summary>Once, before the window opens. Only glibc has these knobs; elsewhere it does nothing.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Allocations up to 32 MB come from the heap rather than their own mapping (the largest value taken).
            MallOpt(MmapThreshold, 32 << 20);
            MallOpt(TrimThreshold, 256 << 20);
            MallOpt(TopPad, 16 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
