using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// Application services of the desktop. Reachability is whether any network interface other than
/// loopback is up, looked at no more than once a second so that asking every frame costs nothing.
/// Web addresses open in the desktop's opener (xdg-open, open or explorer), given the address as its
/// one argument and never through a shell.
/// </summary>
public sealed class DesktopApplicationServices : IApplicationServices
{
    public const string DefaultIdentifier = "com.zolvex.convoyrush";

    private static readonly TimeSpan _reachabilityInterval = TimeSpan.FromSeconds(1);

    private readonly ILogSink _log;
    private readonly TimeProvider _time;
    private readonly Func<bool> _networkUp;
    private readonly string _opener;
    private NetworkReachability _reachability;
    private long _reachabilityCheckedAt;
    private bool _reachabilityChecked;

    /// <param name="log">Where refused and failed openings are logged.</param>
    /// <param name="version">The version text; by default the entry assembly's informational version.</param>
    /// <param name="identifier">The application identifier.</param>
    /// <param name="opener">The program that opens web addresses; by default the platform's own.</param>
    /// <param name="time">Paces the reachability check.</param>
    /// <param name="networkUp">Answers whether a network is up; by default a look at the network interfaces.</param>
    public DesktopApplicationServices(ILogSink log, string? version = null, string identifier = DefaultIdentifier,
        string? opener = null, TimeProvider? time = null, Func<bool>? networkUp = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _time = time ?? TimeProvider.System;
        _networkUp = networkUp ?? AnyNetworkInterfaceUp;
        _opener = opener ?? DefaultOpener();
        Version = version ?? VersionOf(Assembly.GetEntryAssembly());
        Identifier = identifier;
    }

    public string Platform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public string Version { get; }
    public string Identifier { get; }

    /// <summary>English name of the user-interface language, without its region ("English", "German").</summary>
    public string SystemLanguage
    {
        get
        {
            var culture = CultureInfo.CurrentUICulture;
            while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture) && !Equals(culture, CultureInfo.InvariantCulture))
                culture = culture.Parent;
            return Equals(culture, CultureInfo.InvariantCulture) ? "Unknown" : culture.EnglishName;
        }
    }

    public NetworkReachability Reachability
    {
        get
        {
            var now = _time.GetTimestamp();
            if (!_reachabilityChecked || _time.GetElapsedTime(_reachabilityCheckedAt, now) >= _reachabilityInterval)
            {
                _reachabilityChecked = true;
                _reachabilityCheckedAt = now;
                _reachability = CheckNetwork() ? NetworkReachability.ViaLocalArea : NetworkReachability.NotReachable;
            }
            return _reachability;
        }
    }

    public bool QuitRequested { get; private set; }

    /// <summary>A desktop has no advertising identifier: the all-zero one, tracking off, no error.</summary>
    public void RequestAdvertisingIdentifier(Action<string, bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(AdvertisingId.Zero, false, "");
    }

    public bool OpenUrl(string url)
    {
        if (!UrlSafety.IsWebAddress(url))
        {
            _log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        var address = new Uri(url).AbsoluteUri;
        var start = new ProcessStartInfo(_opener) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"Could NOT open {address} with {_opener}: {exception.Message}");
            return false;
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// The informational version without its build metadata ("1.2+abc123" gives "1.2"); "1.0" when the
    /// assembly has none, which, like the versions we set, reads as a plain decimal number.
    /// </summary>
    public static string VersionOf(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString(2);
        if (string.IsNullOrEmpty(text))
            return "1.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? text[..plus] : text;
    }

    private bool CheckNetwork()
    {
        try
        {
            return _networkUp();
        }
        catch (NetworkInformationException exception)
        {
            _log.Warning("Could not look at the network interfaces: " + exception.Message);
            return false;
        }
    }

    private static bool AnyNetworkInterfaceUp()
    {
        foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (network.OperationalStatus == OperationalStatus.Up
                && network.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                return true;
        }
        return false;
    }

    private static string DefaultOpener() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
