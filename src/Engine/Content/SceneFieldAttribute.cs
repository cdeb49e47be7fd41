namespace ClinicRounds.Engine;

/// <summary>Lets scene and asset files set a non-public field or property. Public members need no mark.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute { }
