using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace tevro.backend;

/// <summary>
/// What a request must show before any route sees it: a Host header naming the address it came in on (a page
/// elsewhere that points its own name at this machine gets nothing), and the secret first path segment, which
/// the game's REST clients carry in their base address since they cannot add headers. Anything else is not found.
/// </summary>
public static class Gatekeeping
{
    public static IApplicationBuilder UseGatekeeping(this IApplicationBuilder app, string secret)
    {
        var segment = Encoding.UTF8.GetBytes(secret);
        var pathBase = new PathString("/" + secret);
        return app.Use((context, next) =>
        {
            if (!HostIsOurs(context))
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return Task.CompletedTask;
            }
            var path = context.Request.Path.Value ?? "";
            var end = path.IndexOf('/', 1);
            var first = end < 0 ? path.AsSpan(Math.Min(1, path.Length)) : path.AsSpan(1, end - 1);
            if (!IsSecret(first, segment))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            context.Request.PathBase = context.Request.PathBase.Add(pathBase);
            context.Request.Path = end < 0 ? PathString.Empty : new PathString(path[end..]);
            return next(context);
        });
    }

    // Compared in constant time, so the answer's timing tells nothing of how much of a guess was right.
    private static bool IsSecret(ReadOnlySpan<char> given, byte[] secret)
    {
        if (given.Length > 128) return false;
        Span<byte> bytes = stackalloc byte[Encoding.UTF8.GetMaxByteCount(128)];
        return CryptographicOperations.FixedTimeEquals(bytes[..Encoding.UTF8.GetBytes(given, bytes)], secret);
    }

    private static bool HostIsOurs(HttpContext context)
    {
        var host = context.Request.Host;
        var local = context.Connection.LocalIpAddress;
        if (!host.HasValue || local is null || host.Port != context.Connection.LocalPort) return false;
        if (local.IsIPv4MappedToIPv6) local = local.MapToIPv4();
        if (IPAddress.IsLoopback(local) && string.Equals(host.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        var name = host.Host.StartsWith('[') ? host.Host[1..^1] : host.Host;
        return IPAddress.TryParse(name, out var named) && named.Equals(local);
    }
}
