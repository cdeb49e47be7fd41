using System.Runtime.InteropServices;

namespace ClinicRounds.Engine;

/// <summary>
/// The two file calls .NET lacks: fsync on a directory (so a rename inside it survives a power cut) and a hard
/// link. Both go straight to libc. Best effort: where libc or the call is missing (Windows, odd platforms) they
/// report false and the caller takes its slower or less safe path.
/// </summary>
internal static unsafe class PosixFiles
{
    // Resolved once, in the type initialiser, which the runtime runs exactly once even across threads.
    static readonly delegate* unmanaged<byte*, int, int> s_open;
    static readonly delegate* unmanaged<int, int> s_fsync;
    static readonly delegate* unmanaged<int, int> s_close;
    static readonly delegate* unmanaged<byte*, byte*, int> s_link;

    /// <summary>True when the directory was opened and fsync reported success.</summary>
    public static bool FlushDirectory(string directory)
    {
        if (s_open == null) return false;
        byte[] path = CString(directory);
        fixed (byte* p = path)
        {
            int fd = s_open(p, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            int rc = s_fsync(fd);
            _ = s_close(fd);
            return rc == 0;
        }
    }

    /// <summary>Gives <paramref name="existing"/> the second name <paramref name="newPath"/>, which must not exist.</summary>
    public static bool TryHardLink(string existing, string newPath)
    {
        if (s_link == null) return false;
        byte[] from = CString(existing);
        byte[] to = CString(newPath);
        fixed (byte* f = from)
        fixed (byte* t = to)
            return s_link(f, t) == 0;
    }

    // UTF-8, NUL-terminated, for libc.
    static byte[] CString(string s)
    {
        byte[] bytes = new byte[System.Text.Encoding.UTF8.GetMaxByteCount(s.Length) + 1];
        int n = System.Text.Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        bytes[n] = 0;
        return bytes;
    }

    static PosixFiles()
    {
        if (OperatingSystem.IsWindows()) return;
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
                if (NativeLibrary.TryGetExport(lib, "link", out var link)) s_link = (delegate* unmanaged<byte*, byte*, int>)link;
                return;
            }
        }
    }
}
