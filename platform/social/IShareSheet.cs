using tevro.engine;

namespace tevro.platform;

/// <summary>What the share sheet reported: whether something was shared, and the app chosen for it.</summary>
public sealed record ShareOutcome(bool Shared, string Target);

/// <summary>The device's share sheet: a text and a link, to any app or to one app by its package name.</summary>
public interface IShareSheet
{
    Task<ShareOutcome> Share(string content, string url, string? targetPackage = null);

    bool IsInstalled(string package);
}

/// <summary>The desktop has no share sheet: sharing puts the text and the link on the clipboard and says so. No other app is installed.</summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string Target = "clipboard";

    public Task<ShareOutcome> Share(string content, string url, string? targetPackage = null)
    {
        Application.Clipboard.Text = string.IsNullOrEmpty(content) ? url : content + " " + url;
        Log.Info($"Share - the link is on the clipboard to paste where it is to go: {url}");
        return Task.FromResult(new ShareOutcome(true, Target));
    }

    public bool IsInstalled(string package) => false;
}
