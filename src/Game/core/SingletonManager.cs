namespace ClinicRounds.Game;

/// <summary>
/// A manager that is also its scene's singleton: it claims <see cref="Instance"/> when it is created if the slot
/// is empty or names a destroyed object, so the first one wins.
/// </summary>
public abstract class SingletonManager<T> : ManagerScript where T : SingletonManager<T>
{
    static T? s_instance;

    /// <summary>The live manager of this type, found by search when the stored one is gone.</summary>
    public static T? Instance => SceneSingleton.Resolve(ref s_instance);

    private protected override void ClaimInstance() => SceneSingleton.Claim(ref s_instance, (T)this);
}
