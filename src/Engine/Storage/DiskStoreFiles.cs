/*
 * Implements IStoreFiles by forwarding to File, FileStream and PosixFiles; it holds no state, so
 * one shared Instance serves.
 */
namespace ClinicRounds.Engine;

/// <summary>The store's file operations on the real disk.</summary>
internal sealed class DiskStoreFiles : IStoreFiles
{
    public static readonly DiskStoreFiles Instance = new();

    DiskStoreFiles() { }

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // Lets the first write succeed before the folder exists.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        // Forces the system's buffers to disk, so a Move made afterwards cannot put a name on data
        // that is not yet stored.
        fs.Flush(flushToDisk: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public bool TryHardLink(string existing, string newPath) => PosixFiles.TryHardLink(existing, newPath);

    public bool Exists(string path) => File.Exists(path);

    public void Delete(string path) => File.Delete(path);

    public void FlushDirectory(string directory) => PosixFiles.FlushDirectory(directory);
}
