using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace tevro.backend;

/// <summary>How a backend runs: its address, store, secret path segment and request key.</summary>
public sealed partial class BackendOptions
{
    public const int DefaultPort = 8080;
    public const string SecretVariable = "TEVRO_BACKEND_SECRET";
    public const string RequestKeyVariable = "TEVRO_REQUEST_KEY";

    public IPAddress Address { get; init; } = IPAddress.Loopback;
    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; } = DefaultPort;
    public StoreLocation Store { get; init; } = DefaultStore();
    /// <summary>The first path segment every request must carry; none draws a new one at each start.</summary>
    public string? Secret { get; init; }
    /// <summary>The key of enciphered request forms; without one they are refused.</summary>
    public string? RequestKey { get; init; }
    /// <summary>Stop when standard input ends: a parent that starts the backend holds it open, and its end closes it.</summary>
    public bool WatchStdin { get; init; }
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>Serve the mails the backend wrote at "/dev/outbox": for a backend on a developer's machine only.</summary>
    public bool DevOutbox { get; init; }
    /// <summary>PBKDF2 iterations of new password hashes; lower only where many accounts are made at once (load tests).</summary>
    public int PasswordIterations { get; init; } = Passwords.DefaultIterations;
    public bool Help { get; private init; }

    public const string Usage = """
        usage: backend [options]
          --store sqlite:PATH          keep the data in an SQLite file (default: backend.db in the backend's data folder)
          --store postgres:CONNSTRING  keep the data in a PostgreSQL database
          --port N                     listen on 127.0.0.1 port N (default 8080; 0 picks a free one)
          --watch-stdin                stop when standard input ends
          --dev-outbox                 serve the mails it wrote (verification, password reset) at /dev/outbox
          --help                       this text
        environment:
          TEVRO_BACKEND_SECRET         the secret first path segment (default: a new random one at each start)
          TEVRO_REQUEST_KEY            the key of enciphered request forms
        Backends serving one PostgreSQL database behind one address need the same secret and key.
        Once it answers, the backend prints its base address, http://127.0.0.1:PORT/SECRET, on a line of its own.
        backend remote-config ... edits the remote configuration's values (backend remote-config --help).
        """;

    /// <summary>The backend's own data folder, beside the game's in the per-user data folder.</summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "tevro-backend");

    public static StoreLocation DefaultStore() => StoreLocation.ForSqlite(Path.Combine(DefaultDataFolder(), "backend.db"));

    /// <summary>A new secret segment: 128 random bits as hexadecimal.</summary>
    public static string NewSecret() => RandomNumberGenerator.GetHexString(32, lowercase: true);

    /// <summary>Whether a text can serve as the secret segment: 16 to 128 letters, digits, '-' or '_', so it needs no escaping.</summary>
    public static bool IsSecret(string text) => SecretPattern().IsMatch(text);

    [GeneratedRegex("^[A-Za-z0-9_-]{16,128}$")]
    private static partial Regex SecretPattern();

    /// <summary>The options of a command line and environment; a bad one gives a message and no options.</summary>
    public static BackendOptions? Parse(string[] args, Func<string, string?> environment, out string? error)
    {
        error = null;
        StoreLocation? store = null;
        var port = DefaultPort;
        var watch = false;
        var outbox = false;
        var help = false;
        for (var i = 0; i < args.Length; i++)
        {
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--help" or "-h": help = true; break;
                case "--watch-stdin": watch = true; break;
                case "--dev-outbox": outbox = true; break;
                case "--port":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > IPEndPoint.MaxPort)
                    {
                        error = $"--port needs a whole number from 0 to {IPEndPoint.MaxPort}";
                        return null;
                    }
                    break;
                case "--store":
                    store = StoreLocation.Parse(Value() ?? "", out error);
                    if (store is null) return null;
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
        }
        var secret = environment(SecretVariable);
        if (string.IsNullOrEmpty(secret)) secret = null;
        else if (!IsSecret(secret))
        {
            error = $"{SecretVariable} must be 16 to 128 letters, digits, '-' or '_'";
            return null;
        }
        var key = environment(RequestKeyVariable);
        return new BackendOptions
        {
            Port = port,
            Store = store ?? DefaultStore(),
            Secret = secret,
            RequestKey = string.IsNullOrEmpty(key) ? null : key,
            WatchStdin = watch,
            DevOutbox = outbox,
            Help = help,
        };
    }
}
