using System.ComponentModel;
using System.Diagnostics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Net;

[Collection("Process-wide state")]
public sealed class DesktopServicesTests : IDisposable
{
    readonly NetTempDir _dir = new();
    readonly List<ProcessStartInfo> _launched = new();
    readonly Func<ProcessStartInfo, bool> _savedLauncher = DesktopServices.Launcher;

    public DesktopServicesTests()
    {
        Log.EchoToConsole = false;
        Log.ClearCapture();
        DesktopServices.Launcher = start => { _launched.Add(start); return true; };
        DesktopServices.ForgetDeviceId();
    }

    public void Dispose()
    {
        DesktopServices.Launcher = _savedLauncher;
        DesktopServices.InterfaceProbe = null;
        DesktopServices.ForceOffline = false;
        DesktopServices.RefreshNetworkNow();
        DesktopServices.ForgetDeviceId();
        _dir.Dispose();
        Settings.Load(null);
    }

    static string[] Warnings() => Log.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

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
        Assert.False(DesktopServices.OpenUrl(url));

        Assert.Empty(_launched);
        Assert.StartsWith("link not opened: ", Assert.Single(Warnings()));
    }

    [Theory]
    [InlineData("https://example.test/policy?x=1&y=%20")]
    [InlineData("HTTP://example.test")]
    [InlineData("market://details?id=com.example.clinic")]
    [InlineData("amzn://apps/android?p=com.example.clinic")]
    public void Web_and_store_links_go_to_the_system_opener_as_one_argument(string url)
    {
        Assert.True(DesktopServices.OpenUrl(url));

        var start = Assert.Single(_launched);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(url, start.FileName);
            Assert.True(start.UseShellExecute);
        }
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
            Assert.False(start.UseShellExecute);
            Assert.Equal([url], start.ArgumentList);
            Assert.Equal("", start.Arguments);
        }
        Assert.Empty(Warnings());
    }

    [Fact]
    public void An_opener_that_fails_gives_false_and_a_warning()
    {
        DesktopServices.Launcher = _ => throw new Win32Exception(2, "No such file or directory");
        Assert.False(DesktopServices.OpenUrl("https://example.test"));

        DesktopServices.Launcher = _ => false;
        Assert.False(DesktopServices.OpenUrl("https://example.test"));

        Assert.Equal(["link not opened: No such file or directory", $"link not opened: {(OperatingSystem.IsWindows() ? "https://example.test" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")} did not start"], Warnings());
    }

    [Fact]
    public void Offline_can_be_forced_by_flag_or_setting()
    {
        DesktopServices.InterfaceProbe = static () => true;
        DesktopServices.RefreshNetworkNow();
        Assert.True(DesktopServices.NetworkReachable());

        DesktopServices.ForceOffline = true;
        Assert.False(DesktopServices.NetworkReachable());
        DesktopServices.ForceOffline = false;
        Assert.True(DesktopServices.NetworkReachable());

        _dir.SetEnv("CLINIC_ROUNDS_NETWORK_OFFLINE", "true");
        DesktopServices.RefreshNetworkNow();
        Assert.False(DesktopServices.NetworkReachable());
        _dir.SetEnv("CLINIC_ROUNDS_NETWORK_OFFLINE", null);

        DesktopServices.InterfaceProbe = static () => false;
        DesktopServices.RefreshNetworkNow();
        Assert.False(DesktopServices.NetworkReachable());
    }

    [Fact]
    public void Reachability_is_cached_between_checks_and_allocates_nothing_per_call()
    {
        int probes = 0;
        DesktopServices.InterfaceProbe = () => { probes++; return true; };
        DesktopServices.RefreshNetworkNow();
        DesktopServices.NetworkReachable();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) DesktopServices.NetworkReachable();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One check, or two if a second happened to pass during the loop.
        Assert.InRange(probes, 1, 2);
    }

    [Fact]
    public void The_real_interface_check_answers_without_throwing()
    {
        DesktopServices.RefreshNetworkNow();
        DesktopServices.NetworkReachable();
        Assert.Empty(Warnings());
    }

    [Fact]
    public void The_device_id_is_random_kept_in_the_data_directory_and_stable()
    {
        var id = DesktopServices.DeviceId();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(_dir.File("device-id")).Trim());
        DesktopServices.ForgetDeviceId();
        Assert.Equal(id, DesktopServices.DeviceId());

        using var other = new NetTempDir();
        DesktopServices.ForgetDeviceId();
        Assert.NotEqual(id, DesktopServices.DeviceId());
    }

    [Fact]
    public void A_damaged_device_id_file_is_kept_aside_and_replaced()
    {
        File.WriteAllText(_dir.File("device-id"), "not an id");

        var id = DesktopServices.DeviceId();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal("not an id", File.ReadAllText(_dir.File("device-id.bad")));
        Assert.Equal(id, File.ReadAllText(_dir.File("device-id")).Trim());
        Assert.Single(Warnings());
    }

    [Fact]
    public void An_unwritable_data_directory_still_gives_an_id_for_the_run()
    {
        // A data directory below a plain file can never be created.
        _dir.SetEnv("CLINIC_ROUNDS_DATA", Path.Combine(_dir.Write("plain-file", "x"), "data"));

        var id = DesktopServices.DeviceId();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DesktopServices.DeviceId());
        Assert.Contains("cannot keep the device id", Assert.Single(Warnings()));
    }
}
