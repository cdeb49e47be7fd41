namespace ClinicRounds.Engine;

/// <summary>
/// A runtime node of a playing sequence: a clip's node carries its behaviour data, a track's mixer node has
/// one input per clip and that input's weight for the frame being evaluated.
/// </summary>
public sealed class PlayableNode
{
    readonly PlayableNode?[] _inputs;
    readonly float[] _weights;

    public PlayableNode(PlayableGraph graph, object? behaviour, int inputCount)
    {
        Graph = graph;
        Behaviour = behaviour;
        if (inputCount < 0) throw new ArgumentOutOfRangeException(nameof(inputCount));
        _inputs = new PlayableNode?[inputCount];
        _weights = new float[inputCount];
    }

    public PlayableGraph Graph { get; }
    /// <summary>The data or mixer the node carries (a clip's behaviour, a track's mixer).</summary>
    public object? Behaviour { get; }
    public T? GetBehaviour<T>() where T : class => Behaviour as T;

    public int InputCount => _inputs.Length;
    public float GetInputWeight(int i) => _weights[i];
    public void SetInputWeight(int i, float weight) => _weights[i] = weight;
    public PlayableNode? GetInput(int i) => _inputs[i];
    public void ConnectInput(int i, PlayableNode? input) => _inputs[i] = input;
}
