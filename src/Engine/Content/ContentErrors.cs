namespace ClinicRounds.Engine;

/// <summary>
/// Problems found while reading or building content. Reading carries on past a problem so the checker can
/// list them all; loading throws them together at the end.
/// </summary>
internal sealed class ContentErrors
{
    public readonly List<string> Messages = new();

    public bool Any => Messages.Count > 0;

    public void Add(string message) => Messages.Add(message);

    public void AddRange(IEnumerable<string> messages) => Messages.AddRange(messages);

    public void ThrowIfAny()
    {
        if (Messages.Count > 0) throw new SceneFileException(string.Join("\n", Messages.Distinct()));
    }

    /// <summary>"file: object 'path'" as messages begin, naming the file a value was written in and, if different, the file being built.</summary>
    public static string At(string file, string objectPath, string? builtFile = null)
        => builtFile != null && builtFile != file
            ? $"{file}: object '{objectPath}' (in {builtFile})"
            : $"{file}: object '{objectPath}'";
}

/// <summary>A value that cannot be used, with where inside the value it went wrong ("[2]", ".Speaker").</summary>
internal sealed class ValueError : Exception
{
    public readonly string Suffix;

    public ValueError(string message, string suffix = "") : base(message) { Suffix = suffix; }

    public ValueError Under(string prefix) => new(Message, prefix + Suffix);
}
