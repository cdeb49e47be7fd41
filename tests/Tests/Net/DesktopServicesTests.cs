/*
 * Checks the desktop side of opening links, telling whether the network is reachable and keeping a
 * device id. The services get a temporary directory for settings and data, and a launcher that
 * only records what would be started, so no browser opens. Tests replace the launcher or the
 * network probe to force an outcome, then look at the recorded starts, the files and the captured
 * warnings. The log capture is static, so the constructor clears it before each test.
 */
using System.ComponentModel;
using System.Diagnostics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Net;

[Collection(AllocationCollection.Name)]
public sealed class DesktopServicesTests : IDisposable
{
    readonly NetTempDir _dir = new();
    readonly List<ProcessStartInfo> _launched = new();
    readonly DesktopServices _services;

    public DesktopServicesTests()
    {
        Log.ClearCapture();
        _services = Services(_dir.Path);
    }

    /// <summary>
    /// Returning true tells the services that the opener started. A second instance on the same
    /// directory stands for a later run of the program.
    /// </summary>
    DesktopServices Services(string dataDirectory)
        => new(_dir.Settings(), dataDirectory) { Launcher = start => { _launched.Add(start); return true; } };

    public void Dispose() => _dir.Dispose();

    static string[] Warnings() => Log.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    /// <summary>
    /// The cases cover other schemes, text with no scheme, a space, a line break, a missing host
    /// and an empty text. Each must give exactly one warning and start nothing.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:x")]
    [InlineData("; rm -rf /")]
    [InlineData("http://a b")]
    [InlineData("https://example.test/x\n--help")]
    [InlineData("http:///nohost")]
    [InlineData("mailto:someone@example.test")]
    [InlineData("")]
    public void Links_other_than_web_and_store_ones_are_refused_without_launching(string url)
    {
        Assert.False(_services.OpenUrl(url));

        Assert.Empty(_launched);
        Assert.StartsWith("link not opened: ", Assert.Single(Warnings()));
    }

    /// <summary>
    /// The capital `HTTP` shows that the scheme is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/policy?x=1&y=%20")]
    [InlineData("HTTP://example.test")]
    [InlineData("market://details?id=com.example.clinic")]
    [InlineData("amzn://apps/android?p=com.example.clinic")]
    public void Web_and_store_links_go_to_the_system_opener_as_one_argument(string url)
    {
        Assert.True(_services.OpenUrl(url));

        var start = Assert.Single(_launched);
        if (OperatingSystem.IsWindows())
        {
            // Windows opens the link itself through the shell, so the link takes the place of the
            // program name.
            Assert.Equal(url, start.FileName);
            Assert.True(start.UseShellExecute);
        }
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
            Assert.False(start.UseShellExecute);
            // `ArgumentList` passes the link as a single argument with no splitting or quoting.
            // `Arguments` must stay empty, as `Process.Start` refuses to take both.
            Assert.Equal([url], start.ArgumentList);
            Assert.Equal("", start.Arguments);
        }
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// An opener can fail by throwing or by returning false, and neither may reach the caller as an
    /// exception. The first warning carries the exception's message and the second the file name,
    /// which on Windows is the link.
    /// </summary>
    [Fact]
    public void An_opener_that_fails_gives_false_and_a_warning()
    {
        _services.Launcher = _ => throw new Win32Exception(2, "No such file or directory");
        Assert.False(_services.OpenUrl("https://example.test"));

        _services.Launcher = _ => false;
        Assert.False(_services.OpenUrl("https://example.test"));

        Assert.Equal(["link not opened: No such file or directory", $"link not opened: {(OperatingSystem.IsWindows() ? "https://example.test" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")} did not start"], Warnings());
    }

    [Fact]
    public void Offline_can_be_forced_by_flag_or_setting()
    {
        _services.InterfaceProbe = static () => true;
        _services.RefreshNetworkNow();
        Assert.True(_services.NetworkReachable());

        // The flag takes effect at once, without a refresh, and clearing it brings back the
        // earlier answer.
        _services.ForceOffline = true;
        Assert.False(_services.NetworkReachable());
        _services.ForceOffline = false;
        Assert.True(_services.NetworkReachable());

        _dir.SetEnv("CLINIC_ROUNDS_NETWORK_OFFLINE", "true");
        _services.RefreshNetworkNow();
        Assert.False(_services.NetworkReachable());
        // Cleared before the next check, so that its false answer can only come from the probe.
        _dir.SetEnv("CLINIC_ROUNDS_NETWORK_OFFLINE", null);

        _services.InterfaceProbe = static () => false;
        _services.RefreshNetworkNow();
        Assert.False(_services.NetworkReachable());
    }

    [Fact]
    public void Reachability_is_cached_between_checks_and_allocates_nothing_per_call()
    {
        int probes = 0;
        _services.InterfaceProbe = () => { probes++; return true; };
        _services.RefreshNetworkNow();
        // Called once before measuring so that first-call costs are not counted.
        _services.NetworkReachable();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) _services.NetworkReachable();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One check, or two if a second happened to pass during the loop.
        Assert.InRange(probes, 1, 2);
    }

    [Fact]
    public void The_real_interface_check_answers_without_throwing()
    {
        _services.RefreshNetworkNow();
        // The answer depends on the machine, so it is not checked; only an exception or a warning
        // fails the test.
        _services.NetworkReachable();
        Assert.Empty(Warnings());
    }

    [Fact]
    public void The_device_id_is_random_kept_in_the_data_directory_and_stable()
    {
        var id = _services.DeviceId();

        // 32 lowercase hex digits, or 128 bits.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(_dir.File("device-id")).Trim());
        // A later run reads the same file.
        Assert.Equal(id, Services(_dir.Path).DeviceId());

        // Another directory on the same machine must give another id, so the id cannot be derived
        // from the machine.
        using var other = new NetTempDir();
        Assert.NotEqual(id, Services(other.Path).DeviceId());
    }

    /// <summary>
    /// The damaged text is moved to `device-id.bad` before a new id is written, so nothing is lost,
    /// and the single warning tells of it.
    /// </summary>
    [Fact]
    public void A_damaged_device_id_file_is_kept_aside_and_replaced()
    {
        File.WriteAllText(_dir.File("device-id"), "not an id");

        var id = _services.DeviceId();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal("not an id", File.ReadAllText(_dir.File("device-id.bad")));
        Assert.Equal(id, File.ReadAllText(_dir.File("device-id")).Trim());
        Assert.Single(Warnings());
    }

    [Fact]
    public void An_unwritable_data_directory_still_gives_an_id_for_the_run()
    {
        // A data directory below a plain file can never be created.
        var services = Services(Path.Combine(_dir.Write("plain-file", "x"), "data"));

        var id = services.DeviceId();

        Assert.Matches("^[0-9a-f]{32}$", id);
        // With no file to read back, the second call must return the id held in memory. It must
        // not warn again either, as the next check allows only one warning.
        Assert.Equal(id, services.DeviceId());
        Assert.Contains("cannot keep the device id", Assert.Single(Warnings()));
    }
}
