/*
 * Serves as a target for event hooks: its methods take different kinds of argument, or none, and
 * leave what arrived in public fields for a test to read.
 */
using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Content;

/// <summary>The far end of wired hooks: records what reached it.</summary>
public sealed class ContentReceiver : GameScript
{
    public int Total;
    public int Pings;
    public string LastText = "";
    public SceneObject? LastObject;
    public ContentProbe? LastProbe;

    /// <summary>
    /// Sums instead of overwriting, so a repeated call shows in the total.
    /// </summary>
    public void Add(int amount) => Total += amount;
    public void Ping() => Pings++;
    public void Note(string text) => LastText = text;
    public void Take(SceneObject o) => LastObject = o;
    public void Inspect(ContentProbe probe) => LastProbe = probe;
}
