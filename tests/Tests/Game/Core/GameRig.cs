using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Tests.Game.Core;

/// <summary>A headless world (with its own in-memory store), a captured log and a game manager.</summary>
public sealed class GameRig : IDisposable
{
    public readonly NullPlatform Platform = new();
    public readonly World World;
    public readonly GameManager Manager;

    public GameRig(bool withManager = true, PrefsStore? prefs = null)
    {
        Log.ClearCapture();
        World = new World(Platform, prefs: prefs) { ParseInBackground = World.ParseInline };
        World.Clock.MaximumDeltaTime = 1f; // tests take big, exact steps
        Manager = withManager ? new SceneObject("GameManager", World).AddComponent<GameManager>() : null!;
    }

    public void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public static string[] Logged() => Log.Messages();

    public void Dispose()
    {
        World.Dispose();
    }
}
