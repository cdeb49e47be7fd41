using System.Runtime.InteropServices;

namespace ClinicRounds.Engine;

/// <summary>
/// fsync on a directory, so that a rename inside it survives a power cut.
/// .NET cannot open a directory as a stream, hence the small libc call. Best effort: where libc or the call
/// is missing (Windows, odd platforms) it does nothing, because the file data itself is already synced.
/// </summary>
internal static unsafe class DirectorySync
{
    static bool s_resolved;
    static delegate* unmanaged<byte*, int, int> s_open;
    static delegate* unmanaged<int, int> s_fsync;
    static delegate* unmanaged<int, int> s_close;

    /// <summary>True when the directory was opened and fsync reported success.</summary>
    public static bool Flush(string directory)
    {
        if (!Resolve()) return false;
        // UTF-8, NUL-terminated, for open(2).
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(directory.Length) + 1;
        byte[] path = new byte[max];
        int n = System.Text.Encoding.UTF8.GetBytes(directory, 0, directory.Length, path, 0);
        path[n] = 0;
        fixed (byte* p = path)
        {
            int fd = s_open(p, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            int rc = s_fsync(fd);
            _ = s_close(fd);
            return rc == 0;
        }
    }

    static bool Resolve()
    {
        if (s_resolved) return s_open != null;
        s_resolved = true;
        if (OperatingSystem.IsWindows()) return false;
        // glibc ships libc.so.6; plain "libc.so" is often only a linker script, so try the real names first.
        string[] names = OperatingSystem.IsMacOS() || OperatingSystem.IsIOS()
            ? ["libSystem.dylib", "libc.dylib"]
            : ["libc.so.6", "libc.so", "libc"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "open", out var open)
                && NativeLibrary.TryGetExport(lib, "fsync", out var fsync)
                && NativeLibrary.TryGetExport(lib, "close", out var close))
            {
                s_open = (delegate* unmanaged<byte*, int, int>)open;
                s_fsync = (delegate* unmanaged<int, int>)fsync;
                s_close = (delegate* unmanaged<int, int>)close;
                return true;
            }
        }
        return false;
    }
}
