namespace ClinicRounds.Game;

/// <summary>
/// The scene-singleton convention: a static <c>Instance</c> that returns the stored object while it is alive and
/// otherwise finds the first active one in the loaded scenes and stores it; a script claims the slot when it is
/// created only if the slot is empty or names a dead object, so the first one wins. The slot is kept per world
/// (the static field mirrors the last answer), and <c>Instance</c> resolves in the world running in this flow of
/// control (<see cref="World.Running"/>), so worlds side by side never hand each other their objects.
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
        var world = World.Running;
        if (world == null) return slot = null;
        var stored = Stored<T>(world) ?? world.FindFirst<T>();
        world.SetSingletonSlot(typeof(T), stored);
        return slot = stored;
    }

    /// <summary>Claims the slot for <paramref name="candidate"/> when it is empty or names a dead object: the first one wins.</summary>
    public static void Claim<T>(ref T? slot, T candidate) where T : GameScript
    {
        var world = candidate.World;
        if (world == null || Stored<T>(world) != null) return;
        world.SetSingletonSlot(typeof(T), candidate);
        slot = candidate;
    }

    /// <summary>The world's stored <typeparamref name="T"/> while it is live there, else null.</summary>
    public static T? Stored<T>(World? world) where T : GameScript
        => world?.SingletonSlot(typeof(T)) is T s && IsLive(s, world) ? s : null;

    /// <summary>Stores <paramref name="script"/> (or clears the slot) in <paramref name="world"/>.</summary>
    public static void Store<T>(World? world, T? script) where T : GameScript => world?.SetSingletonSlot(typeof(T), script);
}
