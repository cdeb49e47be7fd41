using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>
/// A hook list written in a sequence file (<c>[{"to": "/Path", "call": "Type.Operation", "arg": …}]</c>), kept as
/// written and bound to the objects of the scene a sequence plays in when it starts (<see cref="PlayableGraph.BindHook"/>).
/// </summary>
public sealed class SequenceHook
{
    internal readonly JsonElement Json;

    internal SequenceHook(JsonElement json) { Json = json; }

    public int CallCount => Json.ValueKind == JsonValueKind.Array ? Json.GetArrayLength() : 0;
}
