/*
 * Lets a World load scenes from delegates instead of scene data: TryResolve gives the registered
 * spelling, Parse passes that name through as the parsed form, and Build records it in Loaded
 * before running its delegate.
 */
using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Game.Hud;

/// <summary>Scenes built by code under fixed names, matched without regard to letter case.</summary>
public sealed class CodeScenes : ISceneSource
{
    readonly Dictionary<string, Action<Scene>> _scenes = new(StringComparer.OrdinalIgnoreCase);
    public readonly List<string> Loaded = new();

    public CodeScenes Add(string name, Action<Scene> build) { _scenes[name] = build; return this; }

    public bool TryResolve(string name, out string canonicalName)
    {
        // An unknown name comes back unchanged with a false result.
        canonicalName = _scenes.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) ?? name;
        return _scenes.ContainsKey(name);
    }

    public object Parse(string canonicalName) => canonicalName;

    public void Build(object parsed, Scene target)
    {
        Loaded.Add((string)parsed);
        _scenes[(string)parsed](target);
    }
}
