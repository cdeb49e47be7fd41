namespace ClinicRounds.Engine;

/// <summary>
/// The track types a sequence file may name. The engine's four go by short names (Activation, Animation,
/// Audio, Signal); any other <see cref="SequenceTrack"/> class of an assembly built on the engine is found by its
/// class name, as script types are, so a game's track plugs in without the engine knowing it. More names can be
/// registered on an instance (each content library has its own; nothing is shared between worlds).
/// </summary>
public sealed class SequenceTrackTypes
{
    readonly object _gate = new();
    readonly Dictionary<string, Type> _names = new(StringComparer.Ordinal)
    {
        ["Activation"] = typeof(ActivationTrack),
        ["Animation"] = typeof(AnimatorTrack),
        ["Audio"] = typeof(AudioTrack),
        ["Signal"] = typeof(SignalTrack),
    };

    /// <summary>Makes <paramref name="name"/> stand for <paramref name="trackType"/> in the files this library reads.</summary>
    public void Register(string name, Type trackType)
    {
        if (!typeof(SequenceTrack).IsAssignableFrom(trackType) || trackType.IsAbstract || trackType.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{trackType.Name} is not a concrete {nameof(SequenceTrack)} with a parameterless constructor", nameof(trackType));
        lock (_gate) _names[name] = trackType;
    }

    public void Register<T>() where T : SequenceTrack, new() => Register(typeof(T).Name, typeof(T));

    /// <summary>The track type a file's "type" names, or null with the reason.</summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        lock (_gate)
            if (_names.TryGetValue(name, out var known)) return known;
        if (ContentTypes.DerivedFrom(typeof(SequenceTrack)).TryFind(name, out var type, out error) && type != null) return type;
        error ??= $"unknown track type '{name}' (the engine's are {string.Join(", ", BuiltIn)}; a game's track is named by its class)";
        return null;
    }

    static readonly string[] BuiltIn = { "Activation", "Animation", "Audio", "Signal" };
}
