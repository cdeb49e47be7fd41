namespace ClinicRounds.Tests.Net;

/// <summary>
/// A fresh directory that also stands in as the data directory (CLINIC_ROUNDS_DATA) while it lives;
/// other environment variables set through it are put back on dispose too.
/// </summary>
public sealed class NetTempDir : IDisposable
{
    readonly Dictionary<string, string?> _saved = new();

    public NetTempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "clinicrounds-net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        SetEnv("CLINIC_ROUNDS_DATA", Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        var path = File(name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void SetEnv(string name, string? value)
    {
        if (!_saved.ContainsKey(name)) _saved[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    public void Dispose()
    {
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
