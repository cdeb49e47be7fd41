namespace ClinicRounds.Engine;

/// <summary>
/// The file operations the persistent store makes, one call each, so a test can fail one (a permission error
/// cannot be staged on disk when the tests run as root) or look at the directory between two of them.
/// </summary>
internal interface IStoreFiles
{
    /// <summary>The whole file; throws <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/> when it is not there.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file and writes it through to the disk (fsync) before returning.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);

    /// <summary>rename(2): replaces <paramref name="to"/> in one step.</summary>
    void Move(string from, string to);

    /// <summary>A second name for a file, where the file system has hard links; false where it has not.</summary>
    bool TryHardLink(string existing, string newPath);

    bool Exists(string path);

    /// <summary>Removes the file if it is there.</summary>
    void Delete(string path);

    /// <summary>Makes the renames inside the directory durable, where the platform can.</summary>
    void FlushDirectory(string directory);
}
