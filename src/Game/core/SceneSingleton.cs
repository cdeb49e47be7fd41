namespace ClinicRounds.Game;

/// <summary>
/// The scene-singleton convention: a static slot whose stored instance counts only while it is alive in a loaded
/// scene of the world running on this thread (<see cref="World.Running"/>); otherwise the first active one of that
/// world is found and stored.
/// </summary>
public static class SceneSingleton
{
    /// <summary>True when <paramref name="script"/> is alive and belongs to a loaded scene of the running world.</summary>
    public static bool IsLive(GameScript? script) => IsLive(script, World.Running);

    /// <summary>True when <paramref name="script"/> is alive and belongs to a loaded scene of <paramref name="world"/>.</summary>
    public static bool IsLive(GameScript? script, World? world)
    {
        if (script == null || !script.IsAlive) return false;
        if (world == null || world.IsDisposed) return false;
        var scene = script.Transform.Root.SceneObject.OwnerScene;
        return scene == world.ActiveScene || scene == world.PersistentScene;
    }

    /// <summary>The stored instance if it is live, otherwise the first active one in the loaded scenes (or null).</summary>
    public static T? Resolve<T>(ref T? slot) where T : GameScript
    {
        // Read once: another thread's world may store its own instance meanwhile.
        var stored = slot;
        if (IsLive(stored)) return stored;
        var found = World.Running?.FindFirst<T>();
        slot = found;
        return found;
    }

    /// <summary>Claims the slot for <paramref name="candidate"/> when it is empty or names a dead object: the first one wins.</summary>
    public static void Claim<T>(ref T? slot, T candidate) where T : GameScript
    {
        if (!IsLive(slot, candidate.World)) slot = candidate;
    }
}
