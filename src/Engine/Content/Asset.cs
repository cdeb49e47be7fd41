namespace ClinicRounds.Engine;

/// <summary>
/// Shared data defined once in an asset file (content/assets/*.assets.json) and referenced by name from scenes.
/// Built with the parameterless constructor; fields are set from the file, then <see cref="Loaded"/> runs.
/// </summary>
public abstract class Asset
{
    public string Name = "";

    /// <summary>Runs once the fields are set, on the thread that loads the asset folder. Keep device calls out of it.</summary>
    protected internal virtual void Loaded() { }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
