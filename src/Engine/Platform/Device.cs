using System.Diagnostics;

namespace Overtake.Engine;

/// <summary>What the game may ask of the machine it runs on: identity, language, memory, network, vibration, links.</summary>
public sealed class Device
{
    readonly Storage storage;
    string? deviceId;

    internal Device(Storage storage, HostOptions options)
    {
        this.storage = storage;
        Reachability = options.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        SystemLanguage = options.Language ?? SystemLanguages.FromEnvironment();
    }

    /// <summary>The application identifier; the save file is named after it.</summary>
    public string AppId { get; set; } = "com.overtake.racing";

    public string AppVersion { get; set; } = "1.0.0";

    public SystemLanguage SystemLanguage { get; set; }

    public string Platform => OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";

    /// <summary>Installed memory in MB as far as the runtime can tell.</summary>
    public int SystemMemoryMB => (int)Math.Max(1, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Video memory in MB; desktop drivers do not report it portably, so it is a setting.</summary>
    public int GraphicsMemoryMB { get; set; } = 2048;

    /// <summary>A setting: reachable by default, not reachable with --offline.</summary>
    public NetworkReachability Reachability { get; set; }

    /// <summary>A random identifier made on first use and kept in the data folder.</summary>
    public string DeviceId
    {
        get
        {
            if (deviceId is not null) return deviceId;
            const string file = "device-id";
            try
            {
                var existing = storage.ReadAllText(file)?.Trim();
                if (!string.IsNullOrEmpty(existing) && Guid.TryParse(existing, out _)) return deviceId = existing;
                deviceId = Guid.NewGuid().ToString("N");
                storage.WriteAllText(file, deviceId);
            }
            catch (Exception e)
            {
                deviceId ??= Guid.NewGuid().ToString("N");
                Log.Warning($"[Device] Cannot keep the device id: {e.Message}");
            }
            return deviceId;
        }
    }

    /// <summary>Raised by <see cref="Vibrate"/>; the window host shakes the window briefly.</summary>
    public event Action? Vibrated;

    public int VibrationCount { get; private set; }

    public void Vibrate()
    {
        VibrationCount++;
        Log.Info("[Device] Vibrate");
        Vibrated?.Invoke();
    }

    /// <summary>Opens an http(s) link with the desktop's opener; anything else is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"[Device] Refused to open '{url}'");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        var opener = FindOpener();
        if (opener is null || OpenerDisabled)
        {
            Log.Info($"[Device] Open URL: {uri.AbsoluteUri}");
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"[Device] Cannot open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>Links asked for in this run (tests read it).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The headless host never starts the desktop opener.</summary>
    public bool OpenerDisabled { get; set; }

    static string? FindOpener()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "xdg-open");
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
