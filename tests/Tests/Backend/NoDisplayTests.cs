/*
 * Checks that opening the window on Linux with no display fails with a readable exception.
 */
using ClinicRounds.Backend;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>
/// Environment variables belong to the whole process, so this must not overlap with other tests.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_window_says_so_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // A null value deletes the variable. Both must go, as either one could still lead to a
        // display; the finally block puts them back even when an assertion fails.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => new RaylibHost(new HostOptions()));
            Assert.Contains("is a display available", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
