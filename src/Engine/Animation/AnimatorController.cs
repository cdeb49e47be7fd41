namespace ClinicRounds.Engine;

/// <summary>
/// A set of named animation states with their default parameters and transitions, shared between animators.
/// Plain data: asset files fill the lists, code and tests can build one the same way.
/// </summary>
public sealed class AnimatorController : Asset
{
    /// <summary>Played when an animator starts or takes this controller; empty means the first state.</summary>
    public string DefaultState = "";
    public List<AnimationState> States = new();
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorTransition> Transitions = new();

    Dictionary<string, AnimationState>? _byName;

    public AnimatorController() { Name = "AnimatorController"; }

    public AnimatorController(string name) { Name = name; }

    public AnimatorController Add(AnimationState state) { States.Add(state); _byName = null; return this; }

    protected internal override void Loaded() => _byName = null;

    public AnimationState? FindState(string name)
    {
        if (_byName == null || _byName.Count != States.Count)
        {
            var map = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
            foreach (var s in States) map.TryAdd(s.Name, s);
            _byName = map;
        }
        return _byName.TryGetValue(name, out var st) ? st : null;
    }

    public AnimationState? Default => DefaultState.Length > 0 ? FindState(DefaultState) : States.Count > 0 ? States[0] : null;
}
