/*
 * Makes a uniquely named directory under the system temp path on construction, resolves and lists
 * names inside it, and deletes it with its contents on Dispose.
 */
namespace ClinicRounds.Tests.Storage;

/// <summary>A fresh directory per test for prefs files, removed afterwards.</summary>
public sealed class StorageTempDir : IDisposable
{
    public StorageTempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "clinicrounds-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // An IOException or UnauthorizedAccessException here is swallowed, so a failed delete
        // cannot fail the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
