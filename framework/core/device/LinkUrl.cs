using tevro.engine;

namespace tevro;

/// <summary>An address to open with the platform's handler (http and https only).</summary>
public class LinkUrl
{
    public readonly string url;

    public LinkUrl(string url) => this.url = url;

    public void Open() => Application.OpenUrl(url);
}
