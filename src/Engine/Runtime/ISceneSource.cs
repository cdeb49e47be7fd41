namespace ClinicRounds.Engine;

/// <summary>Where scenes come from: scene files parsed off the main thread and built on it.</summary>
public interface ISceneSource
{
    /// <summary>The scene's canonical name if one matches <paramref name="name"/> without regard to letter case.</summary>
    bool TryResolve(string name, out string canonicalName);

    /// <summary>Reads and parses a scene; safe to call from any thread. Throws <see cref="SceneFileException"/> on bad content.</summary>
    object Parse(string canonicalName);

    /// <summary>Creates the parsed scene's objects under <paramref name="target"/> (no lifecycle runs yet).</summary>
    void Build(object parsed, Scene target);

    /// <summary>
    /// True when <see cref="Build"/> may run on a worker thread: it only creates objects under the scene it is
    /// given and reads shared content through thread-safe caches. Otherwise it runs on the main thread.
    /// </summary>
    bool BuildsOffMainThread => false;

    /// <summary>The templates scripts spawn from, or null when this source has none.</summary>
    TemplateLibrary? Templates => null;

    /// <summary>The sequences of the content, or null when this source has none.</summary>
    SequenceLibrary? Sequences => null;
}

/// <summary>A scene or template file that cannot be used; the message names file, object and field.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string message, Exception? inner = null) : base(message, inner) { }
}
