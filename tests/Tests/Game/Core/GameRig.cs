using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Tests.Game.Core;

/// <summary>A headless world with a fresh in-memory store, a captured log and a game manager.</summary>
public sealed class GameRig : IDisposable
{
    public readonly NullPlatform Platform = new();
    public readonly World World;
    public readonly GameManager Manager;

    public GameRig(bool withManager = true)
    {
        Log.EchoToConsole = false;
        Log.ClearCapture();
        PrefsStore.Current = new PrefsStore();
        GameManager.AnalyticsScreen = null;
        GameTime.timeScale = 1f;
        World = new World(Platform);
        World.Clock.MaximumDeltaTime = 1f; // tests take big, exact steps
        Manager = withManager ? new SceneObject("GameManager").AddComponent<GameManager>() : null!;
    }

    public void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public static string[] Logged() => Log.Messages();

    public void Dispose()
    {
        GameManager.AnalyticsScreen = null;
        GameTime.timeScale = 1f;
        World.Dispose();
    }
}
