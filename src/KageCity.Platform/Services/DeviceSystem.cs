using System.Diagnostics;
using System.Net.NetworkInformation;
using KageCity.Platform.Core;

namespace KageCity.Platform.Services;

/// <summary>What the device offers the game: reachability, opening a web page, quitting, a toast.</summary>
public sealed class DeviceSystem : EngineSystem
{
    public const float ToastSeconds = 3f;

    /// <summary>The toast on screen and how long it stays, in real seconds; the advert screen draws it.</summary>
    public (string Text, float Remaining)? Toast { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Addresses handed to the browser, newest last (tests and headless runs look here).</summary>
    public List<string> OpenedAddresses { get; } = new();

    /// <summary>Replaces how an address reaches the browser (tests).</summary>
    public Action<string>? Opener { get; set; }

    public bool IsInternetReachable => !Engine.Options.Offline && NetworkInterface.GetIsNetworkAvailable();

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
