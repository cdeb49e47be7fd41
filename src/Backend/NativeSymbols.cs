using System.Runtime.InteropServices;

namespace ClinicRounds.Backend;

/// <summary>
/// Finds functions that a loaded ELF library holds but does not export, through its full symbol table. The
/// window library ships its windowing layer inside itself, with that layer's functions local; this is the way to
/// reach them on Linux. Elsewhere, or in a stripped build, nothing is found and callers fall back.
/// </summary>
internal static class NativeSymbols
{
    const uint SymTab = 2;

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo { public IntPtr FileName, FileBase, SymbolName, SymbolAddress; }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(IntPtr address, out DlInfo info);

    /// <summary>The addresses of <paramref name="names"/> in the library that exports <paramref name="exported"/>; missing names are absent.</summary>
    public static Dictionary<string, IntPtr> Find(IntPtr exported, params string[] names)
    {
        var found = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux() || exported == IntPtr.Zero) return found;
        try
        {
            if (DlAddr(exported, out var info) == 0 || info.FileName == IntPtr.Zero) return found;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return found;
            foreach (var (name, offset) in LocalSymbols(File.ReadAllBytes(path), names))
                found[name] = info.FileBase + (nint)offset;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            found.Clear();
        }
        return found;
    }

    /// <summary>Offsets of the wanted function symbols in a 64-bit little-endian ELF image.</summary>
    internal static IEnumerable<(string Name, ulong Offset)> LocalSymbols(byte[] elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            yield break;
        var span = elf;
        ulong shoff = BitConverter.ToUInt64(span, 0x28);
        int shentsize = BitConverter.ToUInt16(span, 0x3A), shnum = BitConverter.ToUInt16(span, 0x3C);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (BitConverter.ToUInt32(span, sh + 4) != SymTab) continue;
            long off = (long)BitConverter.ToUInt64(span, sh + 0x18), size = (long)BitConverter.ToUInt64(span, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(span, sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(span, sh + 0x38);
            int strSh = checked((int)shoff + link * shentsize);
            long strOff = (long)BitConverter.ToUInt64(span, strSh + 0x18);
            if (entsize < 24) yield break;
            for (long e = off; e + entsize <= off + size; e += entsize)
            {
                uint nameAt = BitConverter.ToUInt32(span, (int)e);
                byte type = (byte)(span[e + 4] & 0xf);
                ulong value = BitConverter.ToUInt64(span, (int)e + 8);
                if (type != 2 || value == 0) continue; // functions only
                var name = CString(span, (int)(strOff + nameAt));
                if (wanted.Remove(name)) yield return (name, value);
                if (wanted.Count == 0) yield break;
            }
        }
    }

    static string CString(byte[] data, int at)
    {
        int end = at;
        while (end < data.Length && data[end] != 0) end++;
        return System.Text.Encoding.ASCII.GetString(data, at, end - at);
    }
}
