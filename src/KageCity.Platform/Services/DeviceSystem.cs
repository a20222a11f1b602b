using System.Diagnostics;
using System.Net.NetworkInformation;
using KageCity.Platform.Core;

namespace KageCity.Platform.Services;

/// <summary>What the device offers the game: reachability, the local clock, opening a web page, quitting, a toast.</summary>
public sealed class DeviceSystem : EngineSystem
{
    public const float ToastSeconds = 3f;

    /// <summary>How long, in real seconds, one look at the network interfaces is trusted; callers may ask every frame.</summary>
    public const double ReachabilityRefreshSeconds = 1.0;

    private bool reachable;
    private double reachabilityCheckedAt = double.NegativeInfinity;

    /// <summary>The toast on screen and how long it stays, in real seconds; the advert screen draws it.</summary>
    public (string Text, float Remaining)? Toast { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Addresses handed to the browser, newest last (tests and headless runs look here).</summary>
    public List<string> OpenedAddresses { get; } = new();

    /// <summary>Replaces how an address reaches the browser (tests).</summary>
    public Action<string>? Opener { get; set; }

    /// <summary>Replaces how the network is looked at (tests); the answer still counts for nothing when offline.</summary>
    public Func<bool>? Reachability { get; set; }

    /// <summary>Where the local time comes from; tests put a clock of their own here.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>The device's local date and time, with its offset from UTC.</summary>
    public DateTimeOffset LocalNow => Time.GetLocalNow();

    /// <summary>
    /// Whether a network interface other than loopback is up. It says nothing of whether a server answers:
    /// the game needs no server, so an interface is as much as it asks. Never reachable when run offline.
    /// </summary>
    public bool IsInternetReachable
    {
        get
        {
            if (Engine.Options.Offline) return false;
            if (Reachability is { } reachability) return reachability();
            var now = Engine.Clock.PreciseRealTime;
            if (now - reachabilityCheckedAt >= ReachabilityRefreshSeconds)
            {
                reachable = AnyInterfaceBesidesLoopbackUp();
                reachabilityCheckedAt = now;
            }
            return reachable;
        }
    }

    private bool AnyInterfaceBesidesLoopbackUp()
    {
        try
        {
            foreach (var face in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (face.NetworkInterfaceType != NetworkInterfaceType.Loopback && face.OperationalStatus == OperationalStatus.Up) return true;
            }
            return false;
        }
        catch (NetworkInformationException e)
        {
            Engine.Log.Warning($"The network interfaces could not be read ({e.Message}); taking the internet as unreachable.");
            return false;
        }
    }

    public void ShowToast(string text)
    {
        Toast = (text, ToastSeconds);
        Engine.Log.Info($"Toast: {text}");
        AdvertScreen.Ensure(Engine);
    }

    /// <summary>Opens a web page in the browser. Only http and https go out, as one argument, never through a shell.</summary>
    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Engine.Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        OpenedAddresses.Add(uri.AbsoluteUri);
        if (Opener is not null)
        {
            Opener(uri.AbsoluteUri);
            return true;
        }
        if (Engine.Options.Headless) return true;
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Engine.Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    protected internal override void BeginFrame()
    {
        if (Toast is { } toast)
        {
            var remaining = toast.Remaining - Engine.Clock.UnscaledDeltaTime;
            Toast = remaining > 0f ? (toast.Text, remaining) : null;
        }
    }
}
