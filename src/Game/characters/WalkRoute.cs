namespace ClinicRounds.Game;

/// <summary>
/// The goal a passer-by follows: it stands on one of <see cref="Spots"/> until <see cref="Walker"/> has come
/// within <see cref="ArriveDistance"/> and lingered <see cref="Pause"/> seconds, then moves on to the next spot,
/// round and round. Put an <c>AIMovement</c> on the walker with this object as its target.
/// </summary>
public class WalkRoute : GameScript
{
    public Transform? Walker;
    public List<Transform> Spots = new();
    /// <summary>The spot the route begins at (counted from 0).</summary>
    public int StartSpot;
    public float ArriveDistance = 2.3f;
    public float Pause = 2f;

    int _index;
    float _waited;

    protected override void OnStart()
    {
        if (Spots.Count == 0) return;
        _index = ((StartSpot % Spots.Count) + Spots.Count) % Spots.Count;
        GoTo(_index);
    }

    protected override void OnUpdate()
    {
        if (Walker == null || Spots.Count == 0) return;
        var to = Transform.Position - Walker.Position;
        to.Y = 0;
        if (to.Length() > ArriveDistance) { _waited = 0; return; }
        _waited += GameTime.deltaTime;
        if (_waited < Pause) return;
        _waited = 0;
        _index = (_index + 1) % Spots.Count;
        GoTo(_index);
    }

    void GoTo(int i)
    {
        if (Spots[i] is { } spot) Transform.Position = spot.Position;
    }
}
