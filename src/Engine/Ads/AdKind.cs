namespace ClinicRounds.Engine;

/// <summary>The formats an ad network serves.</summary>
public enum AdKind { Interstitial, RewardedVideo, Banner }
