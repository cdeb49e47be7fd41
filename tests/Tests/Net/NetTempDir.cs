namespace ClinicRounds.Tests.Net;

/// <summary>
/// A fresh directory, deleted on dispose, with a private environment: variables set through it are seen by the
/// settings made with <see cref="Settings"/> and never by the process.
/// </summary>
public sealed class NetTempDir : IDisposable
{
    readonly Dictionary<string, string> _env = new();

    public NetTempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "clinicrounds-net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        var path = File(name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Sets (or with null, removes) a variable of the private environment.</summary>
    public void SetEnv(string name, string? value)
    {
        if (value == null) _env.Remove(name);
        else _env[name] = value;
    }

    public string? Env(string name) => _env.TryGetValue(name, out var v) ? v : null;

    /// <summary>Settings from no file that read this directory's environment.</summary>
    public Engine.Settings Settings() => new() { Environment = Env };

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
