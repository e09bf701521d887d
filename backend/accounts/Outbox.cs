using System.Text.Json.Nodes;

namespace tevro.backend;

/// <summary>One mail the backend wrote.</summary>
public sealed record Mail(long Seq, string To, string Kind, string Subject, string Body, string Link, long At);

/// <summary>
/// The mails the backend would send (address verification, password reset), written to a table in the same write
/// that makes their codes; nothing here delivers them. A development backend lets them be read (<see cref="MapDevOutbox"/>).
/// </summary>
public static class Outbox
{
    public const int ListLimit = 100;

    public static async Task<int> AddAsync(IStoreSession s, string to, string kind, string subject, string body, string link, long at)
    {
        // Numbered by the database as the row goes in, so mails read back in the order they were made, whatever the clock says.
        return await s.ExecuteAsync("INSERT INTO outbox (recipient, kind, subject, body, link, created_at) VALUES (@to, @kind, @subject, @body, @link, @at)",
            ("to", to), ("kind", kind), ("subject", subject), ("body", body), ("link", link), ("at", at));
    }

    /// <summary>The latest mails, oldest first; to one address when given.</summary>
    public static Task<List<Mail>> ListAsync(IStore store, string? to) => store.ReadAsync(async s =>
    {
        var rows = await s.QueryAsync(
            "SELECT seq, recipient, kind, subject, body, link, created_at FROM outbox" + (to is null ? "" : " WHERE recipient = @to") + " ORDER BY seq DESC LIMIT " + ListLimit,
            r => new Mail(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt64(6)), ("to", to ?? ""));
        rows.Reverse();
        return rows;
    });

    /// <summary>
    /// "GET /dev/outbox[?to=ADDRESS]": the mails as JSON. Mapped only when the backend runs with --dev-outbox (the game's
    /// own backend under the online profile does), and like every route only behind the secret segment and from its host.
    /// </summary>
    public static IEndpointRouteBuilder MapDevOutbox(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/dev/outbox", async (HttpContext c, Accounts accounts) =>
        {
            var to = c.Request.Query["to"].FirstOrDefault();
            var mails = new JsonArray();
            foreach (var m in await ListAsync(accounts.Store, string.IsNullOrEmpty(to) ? null : to.Trim().ToLowerInvariant()))
                mails.Add(new JsonObject { ["to"] = m.To, ["kind"] = m.Kind, ["subject"] = m.Subject, ["body"] = m.Body, ["link"] = m.Link, ["at"] = m.At });
            return Api.Json(new JsonObject { ["mails"] = mails });
        });
        return routes;
    }
}
