using System.Reflection;

namespace tevro.engine;

/// <summary>Application-wide state and requests of the current game.</summary>
public static class Application
{
    private static Game G => Game.Current ?? throw new InvalidOperationException("No game is running");

    public static bool IsQuitting => Game.Current?.IsQuitting ?? false;
    public static bool IsPaused => Game.Current?.IsPaused ?? false;
    public static bool HasFocus => Game.Current?.HasFocus ?? true;
    public static bool IsMainThread => Game.Current?.MainThread.IsMainThread ?? false;

    /// <summary>Asks the host to end the run; the quit hooks run before the window closes.</summary>
    public static void Quit() => Game.Current?.RequestQuit();

    /// <summary>Frame-rate cap for the host; -1 means none.</summary>
    public static int TargetFrameRate { get => G.TargetFrameRate; set => G.TargetFrameRate = value; }

    /// <summary>The platform's cheap reachability flag (is any network up); hosts and tests set it.</summary>
    public static bool InternetReachable { get => Game.Current?.InternetReachable ?? true; set => G.InternetReachable = value; }

    public static string PersistentDataPath => G.DataFolder;

    public static string Platform => "Desktop";

    public static string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0.0";

    public static string Identifier { get; set; } = "com.tevro.game";

    /// <summary>The name the player knows the app by: window title, notification titles.</summary>
    public static string ProductName { get; set; } = "tevro";

    /// <summary>What opens a checked address; the host sets it, tests replace it.</summary>
    public static Func<Uri, bool> UrlOpener { get; set; } = DesktopOpen;

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Application: refused to open '{url}' (only http and https addresses open)");
            return false;
        }
        try { return UrlOpener(uri); }
        catch (Exception ex)
        {
            Log.Error($"Application: could not open {uri}: {ex.Message}");
            return false;
        }
    }

    private static bool DesktopOpen(Uri uri)
    {
        // Straight to the opener with the address as one argument: no shell sees it.
        var psi = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var p = System.Diagnostics.Process.Start(psi);
        return p is not null;
    }

    /// <summary>The system clipboard; the host puts the real one in, otherwise it lives in memory.</summary>
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
}

public interface IClipboard
{
    string Text { get; set; }
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
