namespace ClinicRounds.Engine;

/// <summary>The video-ad network as the game uses it: placements that load by themselves once it is started.</summary>
public interface IVideoAdsSdk
{
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    /// <summary>Null or empty asks about the default placement.</summary>
    bool IsReady(string? placementId);
    /// <summary>Shows the placement; <paramref name="result"/> is told how it ended (failed when it could not show).</summary>
    void Show(string? placementId, Action<AdResult>? result);
}
