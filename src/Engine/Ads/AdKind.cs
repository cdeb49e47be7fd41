namespace ClinicRounds.Engine;

/// <summary>The formats the ad networks serve.</summary>
public enum AdKind { Interstitial, RewardedVideo, Banner }
