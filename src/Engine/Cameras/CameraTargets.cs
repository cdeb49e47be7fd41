namespace ClinicRounds.Engine;

internal static class CameraTargets
{
    /// <summary>A target that is set and whose object still exists.</summary>
    public static bool IsLiveTransform(this Transform? t) => t != null && t.SceneObject.IsAlive;
}
