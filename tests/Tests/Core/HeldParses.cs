using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Core;

/// <summary>
/// A world's background scene reads, run on the test's own thread: at once, or while <see cref="Holding"/> kept
/// back until <see cref="Release"/>, so a test can watch a load that is still reading.
/// </summary>
public sealed class HeldParses
{
    readonly List<(Func<object> Parse, TaskCompletionSource<object> Done)> _held = new();

    public bool Holding { get; set; }

    public Task<object> Run(Func<object> parse)
    {
        if (!Holding) return World.ParseInline(parse);
        var done = new TaskCompletionSource<object>();
        _held.Add((parse, done));
        return done.Task;
    }

    /// <summary>Runs the reads kept back, in order, and lets later ones run at once.</summary>
    public void Release()
    {
        Holding = false;
        foreach (var (parse, done) in _held)
        {
            try { done.SetResult(parse()); }
            catch (Exception e) { done.SetException(e); }
        }
        _held.Clear();
    }
}
