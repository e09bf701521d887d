using System.Globalization;

namespace tevro.app;

/// <summary>The command line of the desktop program.</summary>
public sealed class AppOptions
{
    public int? Frames { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? Scene { get; private set; }
    public string? Profile { get; private set; }
    /// <summary>A backend already running, used instead of starting one; its base address without a trailing "/".</summary>
    public string? Backend { get; private set; }
    /// <summary>The link the game is opened through, an absolute http or https address.</summary>
    public Uri? Link { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Share of ad loads the simulated network fills, 0 to 1.</summary>
    public double? AdFill { get; private set; }
    /// <summary>Real seconds a simulated ad load takes.</summary>
    public float? AdLatency { get; private set; }

    public const string Usage = """
        usage: tevro [options]
          --frames N         run N frames, then quit through the quit hooks
          --headless         run without a window
          --data-dir DIR     folder for saves and preferences
          --seed N           seed of the shared random stream
          --screenshot PATH  write a PNG of the last frame (needs a window)
          --scene NAME       start in the named scene
          --profile NAME     use the named launch profile instead of the built-in choice
                             (Online starts the game's own backend beside the game)
          --backend URL      use the backend running at URL (implies --profile Online)
          --link URL         open the game through a link, as a phone opens it from a shared invite
          --ad-fill RATE     share of ad loads the simulated ad network fills, 0 to 1 (default 0.9)
          --ad-latency S     seconds a simulated ad load takes (default 1.5)
          --help             this text
        """;

    /// <summary>The usage text with the names a run may choose from.</summary>
    public static string UsageWith(IEnumerable<string> scenes, IEnumerable<string> profiles) =>
        Usage + $"\nscenes: {string.Join(", ", scenes)}\nprofiles: {string.Join(", ", profiles)}";

    /// <summary>Parses the arguments; a bad one gives a message and no options.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 0) { error = $"--frames needs a whole number from 0 to {int.MaxValue}"; return null; }
                    o.Frames = n; break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) { error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}"; return null; }
                    o.Seed = s; break;
                case "--data-dir":
                    o.DataDir = Value(); if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value(); if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--scene":
                    o.Scene = Value(); if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a name"; return null; }
                    break;
                case "--profile":
                    o.Profile = Value(); if (string.IsNullOrWhiteSpace(o.Profile)) { error = "--profile needs a name"; return null; }
                    break;
                case "--backend":
                    var url = Value();
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https") || address.Query.Length > 0)
                    {
                        error = "--backend needs the backend's base address, http://HOST:PORT/SECRET";
                        return null;
                    }
                    o.Backend = url!.TrimEnd('/'); break;
                case "--link":
                    if (!Uri.TryCreate(Value(), UriKind.Absolute, out var opened) || opened.Scheme is not ("http" or "https"))
                    {
                        error = "--link needs an http or https link";
                        return null;
                    }
                    o.Link = opened; break;
                case "--ad-fill":
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var fill) || fill is < 0 or > 1) { error = "--ad-fill needs a share from 0 to 1"; return null; }
                    o.AdFill = fill; break;
                case "--ad-latency":
                    if (!float.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var latency) || latency is < 0 or > 600) { error = "--ad-latency needs seconds from 0 to 600"; return null; }
                    o.AdLatency = latency; break;
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        // Without a window there is no picture to capture.
        if (o.Headless && o.ScreenshotPath is not null) { error = "--screenshot needs a window; it cannot be used with --headless"; return null; }
        return o;
    }
}
