namespace ClinicRounds.Engine;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Local euler angles in degrees, interpolated per axis so turns past 180° work.</summary>
    LocalRotation,
    LocalScale,
    /// <summary>The object's active flag; holds each key's value until the next key.</summary>
    Active,
    /// <summary>The colour of the target's MeshRenderer (its own material's colour when it has one).</summary>
    Color,
    /// <summary>The target's <see cref="UIRect.AnchoredPosition"/>, from the x and y of each key's value.</summary>
    AnchoredPosition,
    /// <summary>The opacity of the target's <see cref="CanvasGroup"/>, from the x of each key's value.</summary>
    Alpha,
}
