using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using tevro.backend;
using tevro.engine;
using tevro.platform;

namespace tevro.bench;

/// <summary>
/// The game's own backend on 127.0.0.1 (SQLite): an e-mail sign-in beside the PBKDF2 it is made of, and a ten-path
/// update of the player's document through the game's client beside the same request written by hand.
/// </summary>
[MemoryDiagnoser]
public class AccountsBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-accounts-" + Guid.NewGuid().ToString("N"));
    private BackendServer _server = null!;
    private BackendConnection _connection = null!;
    private BackendCloudAuth _auth = null!;
    private BackendDocumentDatabase _documents = null!;
    private HttpClient _bare = null!;
    private string _uid = "";
    private byte[] _salt = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var options = new BackendOptions { Port = 0, Store = StoreLocation.ForSqlite(Path.Combine(_folder, "backend.db")) };
        _server = BackendServer.StartAsync(options, logging: l => l.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.None)).GetAwaiter().GetResult();
        _connection = new BackendConnection(_server.BaseUrl);
        _auth = new BackendCloudAuth(_connection, null);
        _documents = new BackendDocumentDatabase(_connection);
        _uid = _auth.CreateUserWithEmailAndPasswordAsync("bench@example.com", "bench secret").GetAwaiter().GetResult().UserId;
        _documents.Write("Users", _uid, new Dictionary<string, object?> { ["Currencies"] = new Dictionary<string, object?>() }).GetAwaiter().GetResult();
        _bare = new HttpClient();
        _bare.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", _connection.Token);
        _salt = RandomNumberGenerator.GetBytes(16);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _connection.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public CloudUser? EmailSignIn() => _auth.SignInWithEmailAndPasswordAsync("bench@example.com", "bench secret").GetAwaiter().GetResult();

    /// <summary>The hash a sign-in checks, alone.</summary>
    [Benchmark]
    public byte[] BarePbkdf2() => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes("bench secret"), _salt, Passwords.DefaultIterations, HashAlgorithmName.SHA256, 32);

    [Benchmark]
    public void ClientUpdateTenPaths()
    {
        _tick++;
        var changes = Enumerable.Range(0, 10).Select(i => new KeyValuePair<string, object?>("Currencies." + i, (double)_tick)).ToList();
        _documents.Update("Users", _uid, changes).GetAwaiter().GetResult();
    }

    /// <summary>The same update as one hand-written request.</summary>
    [Benchmark(Baseline = true)]
    public void BareUpdateTenPaths()
    {
        _tick++;
        var body = new StringBuilder("{\"changes\":[");
        for (var i = 0; i < 10; i++) body.Append(i == 0 ? "" : ",").Append("{\"path\":\"Currencies.").Append(i).Append("\",\"value\":").Append(_tick).Append(".5}");
        using var request = new HttpRequestMessage(HttpMethod.Patch, _server.BaseUrl + "/documents/Users/" + _uid)
        {
            Content = new StringContent(body.Append("]}").ToString(), Encoding.UTF8, "application/json"),
        };
        using var reply = _bare.Send(request);
        reply.EnsureSuccessStatusCode();
    }
}
