namespace ClinicRounds.Game;

/// <summary>The lists the more-apps page reads: the apps' links, and those shown only on display.</summary>
public class BundleIdList : GameScript
{
    /// <summary>The copy made last in the running world; null otherwise.</summary>
    public static BundleIdList? instance
    {
        get => SceneSingleton.Stored<BundleIdList>(World.Running);
        set => SceneSingleton.Store(World.Running, value);
    }

    public string[] urls = Array.Empty<string>();
    public string[] onlyOnDisplay = Array.Empty<string>();
    public readonly object locker = new();
    public readonly object moreAppLocker = new();

    protected override void OnCreate() => SceneSingleton.Store(World, this);

    protected override void OnDestroy()
    {
        if (World?.SingletonSlot(typeof(BundleIdList)) == this) SceneSingleton.Store<BundleIdList>(World, null);
    }
}
