using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Tests.Game;

/// <summary>Starts and stops the run-wide analytics object against an endpoint of the test's choosing.</summary>
public static class AnalyticsFixture
{
    public static GoogleAnalytics Start(World world, string? endpoint)
    {
        world.Settings.Set("analytics.endpoint", endpoint ?? "");
        var analytics = new SceneObject("Analytics", world).AddComponent<GoogleAnalytics>();
        world.Step(0.016f);
        return analytics;
    }

    /// <summary>Destroys the live copy, which stops its sender.</summary>
    public static void Stop(World world)
    {
        if (GoogleAnalytics.instance is { } live && SceneSingleton.IsLive(live, world))
        {
            GameScript.Destroy(live.SceneObject);
            world.Step(0.016f);
        }
    }
}
