namespace ClinicRounds.Game;

/// <summary>The scene-singleton convention: a stored instance counts only while it is alive in the running world.</summary>
public static class SceneSingleton
{
    /// <summary>True when <paramref name="script"/> is alive and belongs to a scene of the running world.</summary>
    public static bool IsLive(GameScript? script)
    {
        if (script == null || !script.IsAlive) return false;
        var world = World.Current;
        if (world == null) return false;
        var scene = script.Transform.Root.SceneObject.OwnerScene;
        return scene == world.ActiveScene || scene == world.PersistentScene;
    }

    /// <summary>The stored instance if it is live, otherwise the first active one in the loaded scenes (or null).</summary>
    public static T? Resolve<T>(ref T? slot) where T : GameScript
    {
        if (!IsLive(slot)) slot = GameScript.FindFirst<T>();
        return slot;
    }

    /// <summary>Claims the slot for <paramref name="candidate"/> when it is empty or names a dead object: the first one wins.</summary>
    public static void Claim<T>(ref T? slot, T candidate) where T : GameScript
    {
        if (!IsLive(slot)) slot = candidate;
    }
}
