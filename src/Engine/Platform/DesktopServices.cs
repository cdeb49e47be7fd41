using System.Diagnostics;
using System.Net.NetworkInformation;

namespace ClinicRounds.Engine;

/// <summary>Device facts and services on a desktop: network reachability, opening links, a device id.</summary>
public sealed class DesktopServices
{
    const long ReachabilityRefreshMs = 1000;

    readonly Settings _settings;
    readonly string _dataDirectory;
    readonly object _deviceIdGate = new();
    string? _deviceId;

    bool _reachable;
    bool _reachabilityKnown;
    long _nextReachabilityCheck;
    bool _probeWarned;

    /// <param name="settings">Read for "network.offline".</param>
    /// <param name="dataDirectory">Where the device id is kept.</param>
    public DesktopServices(Settings settings, string dataDirectory)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _dataDirectory = dataDirectory ?? throw new ArgumentNullException(nameof(dataDirectory));
    }

    /// <summary>Forces <see cref="NetworkReachable"/> to false; App sets it for "--offline".</summary>
    public bool ForceOffline { get; set; }

    /// <summary>Test seam: answers "is a non-loopback interface up?" instead of the OS.</summary>
    internal Func<bool>? InterfaceProbe { get; set; }

    /// <summary>Test seam: starts the opener process; returns whether it started.</summary>
    internal Func<ProcessStartInfo, bool> Launcher { get; set; } = StartProcess;

    /// <summary>
    /// True when some network interface other than loopback is up, unless offline is forced by
    /// <see cref="ForceOffline"/> or the setting "network.offline". Checked at most once a second, so callable
    /// every frame; main thread only.
    /// </summary>
    public bool NetworkReachable()
    {
        if (ForceOffline) return false;
        long now = Environment.TickCount64;
        if (!_reachabilityKnown || now >= _nextReachabilityCheck)
        {
            _reachable = !_settings.GetBool("network.offline") && AnyInterfaceUp();
            _reachabilityKnown = true;
            _nextReachabilityCheck = now + ReachabilityRefreshMs;
        }
        return _reachable;
    }

    /// <summary>Forget the cached answer so the next call checks again (tests, and after a settings change).</summary>
    internal void RefreshNetworkNow() => _reachabilityKnown = false;

    bool AnyInterfaceUp()
    {
        if (InterfaceProbe != null) return InterfaceProbe();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            return false;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // If the OS cannot tell, do not lock the player out behind the no-connection panel.
            if (!_probeWarned) Log.Warning($"cannot list network interfaces ({e.Message}); assuming the network is reachable");
            _probeWarned = true;
            return true;
        }
    }

    /// <summary>
    /// Opens an http, https, market or amzn link with the system opener, never through a shell.
    /// Anything else is refused. Never throws; false (with a warning) when the link is refused or the opener fails.
    /// </summary>
    public bool OpenUrl(string url)
    {
        var problem = LinkProblem(url);
        if (problem != null)
        {
            Log.Warning("link not opened: " + problem);
            return false;
        }
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                start = new ProcessStartInfo(url) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(url);
            }
            if (Launcher(start)) return true;
            Log.Warning($"link not opened: {start.FileName} did not start");
            return false;
        }
        catch (Exception e)
        {
            Log.Warning($"link not opened: {e.Message}");
            return false;
        }
    }

    /// <summary>Why <paramref name="url"/> may not be opened, or null when it may.</summary>
    internal static string? LinkProblem(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "the link is empty";
        foreach (char c in url)
            if (c <= ' ' || c == '\x7f') return "the link holds a space or control character";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "the link is not an absolute URL";
        // Uri reads a bare path as file:, so also insist the text itself starts with the scheme.
        if (!url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return "the link has no scheme";
        switch (uri.Scheme)
        {
            case "http" or "https":
                return string.IsNullOrEmpty(uri.Host) ? "the link has no host" : null;
            case "market" or "amzn":
                return null;
            default:
                return $"scheme '{uri.Scheme}' is not allowed (only http, https, market, amzn)";
        }
    }

    static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        // With shell execution a running handler may take the request without a new process.
        return process != null || start.UseShellExecute;
    }

    /// <summary>
    /// A random id for this installation, kept in the data directory's "device-id" file (GUID "N" form).
    /// Made on first use; never derived from the hardware.
    /// </summary>
    public string DeviceId()
    {
        var id = Volatile.Read(ref _deviceId);
        if (id != null) return id;
        lock (_deviceIdGate)
        {
            _deviceId ??= LoadOrCreateDeviceId(_dataDirectory);
            return _deviceId;
        }
    }

    static string LoadOrCreateDeviceId(string dir)
    {
        var path = Path.Combine(dir, "device-id");
        try
        {
            var stored = ReadDeviceId(path);
            if (stored != null) return stored;

            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(dir);
            var temp = path + "." + Environment.ProcessId + ".tmp";
            File.WriteAllText(temp, id + "\n");
            try
            {
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another copy of the game wrote one first: use that.
                File.Delete(temp);
                return ReadDeviceId(path) ?? id;
            }
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot keep the device id in {dir} ({e.Message}); using a new one for this run");
            return Guid.NewGuid().ToString("N");
        }
    }

    static string? ReadDeviceId(string path)
    {
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path).Trim();
        if (Guid.TryParseExact(text, "N", out var guid)) return guid.ToString("N");
        // Keep the unreadable file for a look rather than overwrite it.
        Log.Warning($"device id file {path} does not hold an id; it is kept as device-id.bad and a new id is made");
        File.Move(path, path + ".bad", overwrite: true);
        return null;
    }
}
