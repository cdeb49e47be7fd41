namespace ClinicRounds.Engine;

/// <summary>
/// One Audience Network ad. Callbacks arrive on a later frame, and never after <see cref="Dispose"/> or once the
/// object it was registered with is destroyed.
/// </summary>
public interface IAudienceNetworkAd : IDisposable
{
    event Action? Loaded;
    /// <summary>The load failed; the text says why.</summary>
    event Action<string>? Failed;
    event Action? Impression;
    event Action? Clicked;

    void Register(SceneObject owner);
    void Load();
    bool IsValid { get; }
}
