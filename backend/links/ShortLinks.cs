using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace tevro.backend;

/// <summary>
/// The link service: a signed-in player's long http(s) link gets a short one under the prefix it names, an
/// unguessable code of 17 letters and digits (the same code each time that player asks for the same link); a code is
/// read back into its long link by anyone who holds it.
/// </summary>
public sealed class ShortLinks(IStore store, TimeProvider clock)
{
    public const int CodeLength = 17;
    public const int MaxLinkLength = 2048;
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The code of the player's long link, made when it has none.</summary>
    public Task<string> ShortenAsync(string uid, string longLink, CancellationToken token = default) => store.WriteAsync(async s =>
    {
        var known = await s.QueryAsync("SELECT code FROM short_links WHERE owner_uid = @uid AND long_link = @link", r => r.GetString(0), ("uid", uid), ("link", longLink));
        if (known.Count > 0) return known[0];
        var code = RandomNumberGenerator.GetString(Alphabet, CodeLength);
        await s.ExecuteAsync("INSERT INTO short_links (code, long_link, owner_uid, created_at) VALUES (@code, @link, @uid, @at)",
            ("code", code), ("link", longLink), ("uid", uid), ("at", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return code;
    }, token);

    public async Task<string?> ResolveAsync(string code, CancellationToken token = default) =>
        (await store.ReadAsync(s => s.QueryAsync("SELECT long_link FROM short_links WHERE code = @code", r => r.GetString(0), ("code", code)), token)).FirstOrDefault();

    /// <summary>An absolute http or https address of at most <see cref="MaxLinkLength"/> characters.</summary>
    public static bool IsWebLink(string? text) =>
        text is { Length: > 0 and <= MaxLinkLength } && Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// "POST /cloud/links/shorten" {"longLink", "prefix"} answers {"shortLink": PREFIX/CODE} for a signed-in player;
    /// "GET /cloud/links/CODE" answers {"longLink"}, or 404 for a code that names none.
    /// </summary>
    public static IEndpointRouteBuilder MapLinks(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/cloud/links/shorten", async (HttpContext c, ShortLinks links) =>
        {
            var uid = await Caller.RequireAsync(c);
            var body = await Api.ReadObjectAsync(c);
            var longLink = Api.Text(body, "longLink");
            var prefix = (Api.Text(body, "prefix", required: false) ?? "").TrimEnd('/');
            if (!IsWebLink(longLink)) throw ApiError.BadRequest("'longLink' is not an http or https link");
            if (!IsWebLink(prefix)) throw ApiError.BadRequest("'prefix' is not an http or https address");
            var code = await links.ShortenAsync(uid, longLink!, c.RequestAborted);
            return Api.Json(new JsonObject { ["shortLink"] = prefix + "/" + code });
        });
        routes.MapGet("/cloud/links/{code}", async (HttpContext c, ShortLinks links, string code) =>
            code.Length == CodeLength && code.All(char.IsAsciiLetterOrDigit) && await links.ResolveAsync(code, c.RequestAborted) is { } longLink
                ? Api.Json(new JsonObject { ["longLink"] = longLink })
                : throw ApiError.NotFound("no short link has that code"));
        return routes;
    }
}
