using System.Numerics;

namespace ClinicRounds.Game;

/// <summary>Eases the object after <see cref="target"/>, closing a share of the gap each frame.</summary>
public class moveMyCamera : GameScript
{
    public Transform? target;
    public float Rate = 5f;

    protected override void OnUpdate()
    {
        if (target == null) return;
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position, Math.Clamp(GameTime.deltaTime * Rate, 0f, 1f));
    }
}
