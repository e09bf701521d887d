using System.Net;
using System.Text.Json.Nodes;

namespace tevro.backend;

/// <summary>Who sent a request: the account of its bearer token ("Authorization: Bearer TOKEN").</summary>
public static class Caller
{
    public static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) && header.Length > 7 ? header[7..].Trim() : null;
    }

    /// <summary>The signed-in caller's uid; refused without a token the store knows.</summary>
    public static async Task<string> RequireAsync(HttpContext context) =>
        await OptionalAsync(context) ?? throw ApiError.Unauthenticated("this request needs a signed-in player");

    /// <summary>The caller's uid, none for a request without a token; a token the store does not know is refused.</summary>
    public static async Task<string?> OptionalAsync(HttpContext context)
    {
        if (BearerToken(context) is not { } token) return null;
        return await context.RequestServices.GetRequiredService<Accounts>().UidOfTokenAsync(token)
               ?? throw ApiError.Unauthenticated("the sign-in has ended; sign in again");
    }
}

/// <summary>
/// The cloud platform's accounts over JSON: anonymous and e-mail/password accounts, bearer tokens, the mailed links and
/// the pages they open. A credential names its provider; only "password" can be checked here, others are refused.
/// </summary>
public static class AccountRoutes
{
    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/auth/anonymous", async (Accounts a) => Reply(await a.SignInAnonymouslyAsync()));
        routes.MapPost("/auth/accounts", async (HttpContext c, Accounts a) =>
        {
            var body = await Api.ReadObjectAsync(c);
            return Reply(await a.CreateWithEmailAsync(Api.Text(body, "email", false) ?? "", Api.Text(body, "password", false) ?? ""));
        });
        routes.MapPost("/auth/signin", async (HttpContext c, Accounts a) =>
        {
            var body = await Api.ReadObjectAsync(c);
            return Reply(await a.SignInWithEmailAsync(Api.Text(body, "email", false) ?? "", Api.Text(body, "password", false) ?? ""));
        });
        routes.MapPost("/auth/signin/credential", async (HttpContext c, Accounts a) =>
        {
            var (email, password) = PasswordCredential(await Api.ReadObjectAsync(c));
            return Reply(await a.SignInWithEmailAsync(email, password));
        });
        routes.MapGet("/auth/user", async (HttpContext c, Accounts a) => UserReply(await a.GetAsync(await Caller.RequireAsync(c))));
        routes.MapPost("/auth/signout", async (HttpContext c, Accounts a) =>
        {
            await Caller.RequireAsync(c);
            await a.SignOutAsync(Caller.BearerToken(c)!);
            return Results.NoContent();
        });
        routes.MapPost("/auth/verification", async (HttpContext c, Accounts a) =>
        {
            await a.SendVerificationAsync(await Caller.RequireAsync(c), BaseUrl(c));
            return Results.NoContent();
        });
        routes.MapPost("/auth/reauthenticate", async (HttpContext c, Accounts a) =>
        {
            var uid = await Caller.RequireAsync(c);
            var (email, password) = PasswordCredential(await Api.ReadObjectAsync(c));
            await a.ReauthenticateAsync(uid, email, password);
            return Results.NoContent();
        });
        routes.MapPost("/auth/password", async (HttpContext c, Accounts a) =>
        {
            var uid = await Caller.RequireAsync(c);
            await a.UpdatePasswordAsync(uid, Api.Text(await Api.ReadObjectAsync(c), "password", false) ?? "");
            return Results.NoContent();
        });
        routes.MapPost("/auth/password-reset", async (HttpContext c, Accounts a) =>
        {
            await a.SendPasswordResetAsync(Api.Text(await Api.ReadObjectAsync(c), "email", false) ?? "", BaseUrl(c));
            return Results.NoContent();
        });
        routes.MapPost("/auth/profile", async (HttpContext c, Accounts a) =>
        {
            var uid = await Caller.RequireAsync(c);
            var body = await Api.ReadObjectAsync(c);
            return UserReply(await a.UpdateProfileAsync(uid, Api.Text(body, "displayName", false), Api.Text(body, "photoUrl", false)));
        });
        routes.MapPost("/auth/link", async (HttpContext c, Accounts a) =>
        {
            var uid = await Caller.RequireAsync(c);
            var (email, password) = PasswordCredential(await Api.ReadObjectAsync(c));
            return UserReply(await a.LinkEmailAsync(uid, email, password));
        });
        routes.MapGet("/auth/providers", async (HttpContext c, Accounts a) =>
        {
            var providers = new JsonArray();
            foreach (var p in await a.ProvidersAsync(await Caller.RequireAsync(c))) providers.Add(p);
            return Api.Json(new JsonObject { ["providers"] = providers });
        });
        routes.MapGet("/auth/action", ActionPageAsync);
        routes.MapPost("/auth/action", ActionFormAsync);
        return routes;
    }

    private static IResult Reply(Session session) =>
        Api.Json(new JsonObject { ["token"] = session.Token, ["user"] = session.Account.ToJson() });

    private static IResult UserReply(Account account) => Api.Json(new JsonObject { ["user"] = account.ToJson() });

    /// <summary>The address this request came in at, secret segment included: where a mailed link leads back to.</summary>
    private static string BaseUrl(HttpContext c) => $"{c.Request.Scheme}://{c.Request.Host}{c.Request.PathBase}";

    /// <summary>The address and password of a {"credential": {"provider": "password", ...}}; another provider is refused.</summary>
    private static (string email, string password) PasswordCredential(JsonObject body)
    {
        if (body["credential"] is not JsonObject credential) throw AccountError.Refuse(AccountError.InvalidCredential, "'credential' is missing");
        var provider = Api.Text(credential, "provider", false);
        if (provider != Accounts.PasswordProvider)
            throw AccountError.Refuse(AccountError.OperationNotAllowed, $"signing in with '{provider}' is not available on this backend; use an e-mail address and password");
        return (Api.Text(credential, "email", false) ?? "", Api.Text(credential, "password", false) ?? "");
    }

    // ---- the pages a mailed link opens

    private static async Task<IResult> ActionPageAsync(HttpContext c, Accounts a)
    {
        var mode = c.Request.Query["mode"].ToString();
        var code = c.Request.Query["code"].ToString();
        try
        {
            switch (mode)
            {
                case Accounts.VerifyEmail:
                    var email = await a.VerifyEmailAsync(code);
                    return Page("Address verified", $"<p>{Html(email)} is verified. You can go back to the game and sign in.</p>");
                case Accounts.ResetPassword:
                    if (!await a.IsResetCodeLiveAsync(code)) return Page("Link expired", "<p>This link has expired or was used already. Ask the game for a new one.</p>", 400);
                    return Page("Choose a new password", $"""
                        <form method="post">
                        <input type="hidden" name="mode" value="{Accounts.ResetPassword}">
                        <input type="hidden" name="code" value="{Html(code)}">
                        <p><label>New password <input type="password" name="password" minlength="{Passwords.MinLength}" required></label></p>
                        <p><button type="submit">Save</button></p>
                        </form>
                        """);
                default:
                    return Page("Unknown link", "<p>This link is not one the game sent.</p>", 400);
            }
        }
        catch (ApiError error) { return Page("Link not valid", $"<p>{Html(error.Message)}.</p>", error.Status); }
    }

    private static async Task<IResult> ActionFormAsync(HttpContext c, Accounts a)
    {
        var form = await c.ReadFormFieldsAsync();
        if (form["mode"] != Accounts.ResetPassword) return Page("Unknown form", "<p>This form is not one the game sent.</p>", 400);
        try
        {
            var email = await a.ResetPasswordAsync(form["code"] ?? "", form["password"] ?? "");
            return Page("Password changed", $"<p>The password of {Html(email)} is changed. Sign in with it in the game.</p>");
        }
        catch (ApiError error) { return Page("Password not changed", $"<p>{Html(error.Message)}.</p>", error.Status); }
    }

    private static string Html(string text) => WebUtility.HtmlEncode(text);

    private static IResult Page(string title, string content, int status = 200) => Results.Content(
        $"<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>{Html(title)}</title></head><body><h1>{Html(title)}</h1>\n{content}\n</body></html>\n",
        "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);
}
