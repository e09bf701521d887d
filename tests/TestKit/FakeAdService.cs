using tevro.platform;

namespace tevro.testkit;

/// <summary>
/// An ad service a test drives: it says which formats are loaded, keeps the request that is showing and
/// finishes it when the test says so.
/// </summary>
public sealed class FakeAdService : IAdService
{
    private readonly HashSet<AdFormat> _available = new();
    private Action<bool>? _pending;

    public AdFormat? ShowingFormat { get; private set; }
    public List<(AdFormat Format, string Placement)> Requests { get; } = new();

    public event Action<bool>? BannerVisibilityChanged;

    public void SetAvailable(AdFormat format, bool available)
    {
        if (available) _available.Add(format);
        else _available.Remove(format);
    }

    public bool IsAvailable(AdFormat format) => _available.Contains(format) && ShowingFormat is null;
    public bool IsShowing(AdFormat format) => ShowingFormat == format;

    public void Show(AdFormat format, string placement, Action<bool>? onDone)
    {
        Requests.Add((format, placement));
        if (!IsAvailable(format))
        {
            onDone?.Invoke(false);
            return;
        }
        ShowingFormat = format;
        _pending = onDone;
        if (format == AdFormat.Banner) BannerVisibilityChanged?.Invoke(true);
    }

    public void Hide(AdFormat format)
    {
        if (ShowingFormat != format) return;
        if (format == AdFormat.Banner) BannerVisibilityChanged?.Invoke(false);
        Finish(false);
    }

    /// <summary>Closes the ad on screen, watched to its end or not.</summary>
    public void Finish(bool watched)
    {
        var done = _pending;
        _pending = null;
        ShowingFormat = null;
        done?.Invoke(watched);
    }
}
