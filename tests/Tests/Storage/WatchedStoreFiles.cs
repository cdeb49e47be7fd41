using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Storage;

/// <summary>The real disk, with reads that can be refused as a permission error would, and a look after every change.</summary>
internal sealed class WatchedStoreFiles : IStoreFiles
{
    readonly IStoreFiles _disk = DiskStoreFiles.Instance;

    /// <summary>Paths whose reads fail as if the file's mode shut us out (root ignores real modes).</summary>
    public HashSet<string> Unreadable { get; } = new(StringComparer.Ordinal);

    public bool HardLinks { get; set; } = true;

    /// <summary>Called after each operation that changes the directory, with its name.</summary>
    public Action<string>? AfterChange { get; set; }

    public byte[] ReadAllBytes(string path)
        => Unreadable.Contains(path) ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : _disk.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes) { _disk.WriteDurably(path, bytes); AfterChange?.Invoke("write"); }

    public void Move(string from, string to) { _disk.Move(from, to); AfterChange?.Invoke("move"); }

    public bool TryHardLink(string existing, string newPath)
    {
        bool linked = HardLinks && _disk.TryHardLink(existing, newPath);
        AfterChange?.Invoke("link");
        return linked;
    }

    public bool Exists(string path) => _disk.Exists(path);

    public void Delete(string path) { _disk.Delete(path); AfterChange?.Invoke("delete"); }

    public void FlushDirectory(string directory) => _disk.FlushDirectory(directory);
}
