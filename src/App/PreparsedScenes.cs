using ClinicRounds.Engine;

namespace ClinicRounds.App;

/// <summary>
/// The scene library with the first scene parsed ahead on a worker thread (while the window opens). The first
/// request for that scene takes the early result, errors included; every other request goes to the library.
/// </summary>
internal sealed class PreparsedScenes : ISceneSource
{
    readonly ISceneSource _inner;
    readonly string _name;
    Task<object>? _early;

    public PreparsedScenes(ISceneSource inner, string sceneName)
    {
        _inner = inner;
        _name = sceneName;
        if (inner.TryResolve(sceneName, out var canonical))
        {
            _name = canonical;
            _early = Task.Run(() => inner.Parse(canonical));
        }
    }

    public bool TryResolve(string name, out string canonicalName) => _inner.TryResolve(name, out canonicalName);

    public object Parse(string canonicalName)
    {
        var early = _early;
        if (early != null && canonicalName == _name)
        {
            _early = null;
            // Unwraps to the parse's own exception, so a bad scene reports as it would have on this thread.
            return early.GetAwaiter().GetResult();
        }
        return _inner.Parse(canonicalName);
    }

    public void Build(object parsed, Scene target) => _inner.Build(parsed, target);

    public bool BuildsOffMainThread => _inner.BuildsOffMainThread;

    public TemplateLibrary? Templates => _inner.Templates;

    public SequenceLibrary? Sequences => _inner.Sequences;
}
