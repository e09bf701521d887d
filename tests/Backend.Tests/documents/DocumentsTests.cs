using System.Text.Json.Nodes;
using tevro.backend;
using tevro.testkit;

namespace tevro.tests.documents;

/// <summary>The document store over HTTP, each request checked against who sent it, run against each database.</summary>
public abstract class DocumentsTests(string kind) : IAsyncLifetime
{
    private TestDatabase _database = null!;
    private TestBackend _backend = null!;
    private ApiClient _api = null!;
    private string _ann = "", _bob = "", _cat = "", _annUid = "", _bobUid = "", _catUid = "";

    public async Task InitializeAsync()
    {
        _database = await TestDatabase.OfKind(kind);
        _backend = await TestBackend.StartAsync(database: _database);
        _api = new ApiClient(_backend.BaseUrl);
        (_ann, _annUid) = await Anonymous();
        (_bob, _bobUid) = await Anonymous();
        (_cat, _catUid) = await Anonymous();
    }

    public async Task DisposeAsync()
    {
        _api.Dispose();
        await _backend.DisposeAsync();
        await _database.DisposeAsync();
    }

    private async Task<(string token, string uid)> Anonymous()
    {
        var body = (await _api.Post("/auth/anonymous")).body!;
        return ((string)body["token"]!, (string)body["user"]!["uid"]!);
    }

    private Task<(int status, JsonNode? body)> Put(string path, string json, string? token) =>
        _api.Send(HttpMethod.Put, "/documents/" + path, JsonNode.Parse("{\"data\":" + json + "}"), token);

    private async Task<string> Read(string path, string token)
    {
        var (status, body) = await _api.Get("/documents/" + path, token);
        Assert.Equal(200, status);
        return body!.ToJsonString();
    }

    public static TheoryData<string, string, string, int> Access => new()
    {
        { "ann", "GET", "/documents/Users/ANN", 200 },
        { "ann", "PUT", "/documents/Users/ANN", 204 },
        { "ann", "PUT", "/documents/Users/ANN/Notes/n1", 204 },
        { "ann", "GET", "/collections/Users/ANN/Notes", 200 },
        { "bob", "GET", "/documents/Users/ANN", 403 },
        { "bob", "PUT", "/documents/Users/ANN", 403 },
        { "bob", "PATCH", "/documents/Users/ANN", 403 },
        { "bob", "DELETE", "/documents/Users/ANN", 403 },
        { "bob", "POST", "/collections/Users/ANN/Notes", 403 },
        { "bob", "GET", "/collections/Users/ANN/Notes", 403 },
        { "ann", "GET", "/collections/Users", 403 },
        { "ann", "GET", "/documents/Others/ANN", 403 },
        { "none", "GET", "/documents/Users/ANN", 401 },
        { "made-up", "GET", "/documents/Users/ANN", 401 },
        { "ann", "GET", "/documents/Users", 400 },
        { "ann", "GET", "/documents/Users/ANN/Notes", 400 },
        { "ann", "GET", "/documents/Users//x", 400 },
        { "ann", "GET", "/collections/Users/ANN", 400 },
    };

    [Theory]
    [MemberData(nameof(Access))]
    public async Task OnlyTheSignedInOwnerReachesTheirUsersDocumentAndWhatIsBeneathIt(string who, string method, string path, int status)
    {
        var token = who switch { "ann" => _ann, "bob" => _bob, "none" => null, _ => who };
        JsonNode? body = method switch
        {
            "PUT" or "POST" => JsonNode.Parse("{\"data\":{\"a\":1}}"),
            "PATCH" => JsonNode.Parse("{\"changes\":[{\"path\":\"a\",\"value\":2}]}"),
            _ => null,
        };
        var (got, _) = await _api.Send(new HttpMethod(method), path.Replace("ANN", _annUid), body, token);
        Assert.Equal(status, got);
    }

    // Ann invites; Bob arrives through her link; Cat is anyone else.
    public static TheoryData<string, string, string, string?, int> InviteAccess => new()
    {
        { "bob", "PUT", "Invite-Rewards/ANN/List/BOB", "{\"InvitedId\":\"BOB\"}", 204 },
        { "bob", "PUT", "Invite-Rewards/ANN/List/CAT", "{\"InvitedId\":\"CAT\"}", 403 },
        { "bob", "PUT", "Invite-Rewards/ANN/List/BOB", "{\"InvitedId\":\"CAT\"}", 403 },
        { "bob", "PUT", "Invite-Rewards/ANN/List/BOB", "{\"InvitedId\":\"BOB\",\"gift\":1}", 403 },
        { "ann", "PUT", "Invite-Rewards/ANN/List/ANN", "{\"InvitedId\":\"ANN\"}", 403 },
        { "bob", "POST", "Invite-Rewards/ANN/List", "{\"InvitedId\":\"BOB\"}", 403 },
        { "bob", "PATCH", "Invite-Rewards/ANN/List/BOB", null, 403 },
        { "ann", "LIST", "Invite-Rewards/ANN/List", null, 200 },
        { "bob", "LIST", "Invite-Rewards/ANN/List", null, 403 },
        { "cat", "LIST", "Invite-Rewards/ANN/List", null, 403 },
        { "ann", "GET", "Invite-Rewards/ANN/List/BOB", null, 200 },
        { "bob", "GET", "Invite-Rewards/ANN/List/BOB", null, 403 },
        { "bob", "DELETE", "Invite-Rewards/ANN/List/BOB", null, 403 },
        { "cat", "BATCH", "Invite-Rewards/ANN/List/BOB", null, 403 },
        { "ann", "BATCH", "Invite-Rewards/ANN/List/BOB", null, 204 },
        { "ann", "GET", "Invite-Rewards/ANN", null, 403 },
    };

    [Theory]
    [MemberData(nameof(InviteAccess))]
    public async Task AnArrivalIsWrittenByTheArrivingPlayerAloneAndTheListIsReadAndEmptiedByTheInviterAlone(string who, string method, string path, string? data, int status)
    {
        string Named(string text) => text.Replace("ANN", _annUid).Replace("BOB", _bobUid).Replace("CAT", _catUid);
        // Bob's arrival is there for what reads or removes it.
        Assert.Equal(204, (await Put(Named("Invite-Rewards/ANN/List/BOB"), Named("{\"InvitedId\":\"BOB\"}"), _bob)).status);
        var token = who switch { "ann" => _ann, "bob" => _bob, _ => _cat };
        var at = Named(path);
        var (got, _) = method switch
        {
            "PUT" => await Put(at, Named(data!), token),
            "POST" => await _api.Post("/collections/" + at, JsonNode.Parse("{\"data\":" + Named(data!) + "}"), token),
            "PATCH" => await _api.Send(HttpMethod.Patch, "/documents/" + at, JsonNode.Parse("{\"changes\":[{\"path\":\"gift\",\"value\":1}]}"), token),
            "LIST" => await _api.Get("/collections/" + at, token),
            "GET" => await _api.Get("/documents/" + at, token),
            "DELETE" => await _api.Send(HttpMethod.Delete, "/documents/" + at, null, token),
            _ => await _api.Post("/batch", new JsonObject { ["delete"] = new JsonArray(at) }, token),
        };
        Assert.Equal(status, got);
    }

    [Fact]
    public async Task AShortLinkIsMadeForASignedInPlayerOnceAndReadBackByItsCode()
    {
        var ask = JsonNode.Parse("{\"longLink\":\"https://invite.example/?inviteby=" + _annUid + "\",\"prefix\":\"https://invite.example/l/\"}");
        Assert.Equal(401, (await _api.Post("/cloud/links/shorten", ask!.DeepClone())).status);
        var (status, body) = await _api.Post("/cloud/links/shorten", ask.DeepClone(), _ann);
        Assert.Equal(200, status);
        var shortLink = (string)body!["shortLink"]!;
        Assert.Matches("^https://invite\\.example/l/[A-Za-z0-9]{" + ShortLinks.CodeLength + "}$", shortLink);
        Assert.Equal(shortLink, (string)(await _api.Post("/cloud/links/shorten", ask.DeepClone(), _ann)).body!["shortLink"]!);
        Assert.NotEqual(shortLink, (string)(await _api.Post("/cloud/links/shorten", ask.DeepClone(), _bob)).body!["shortLink"]!);

        var code = shortLink[(shortLink.LastIndexOf('/') + 1)..];
        Assert.Equal("https://invite.example/?inviteby=" + _annUid, (string)(await _api.Get("/cloud/links/" + code)).body!["longLink"]!);
        Assert.Equal(404, (await _api.Get("/cloud/links/" + new string('A', ShortLinks.CodeLength))).status);
        foreach (var bad in new[] { "{\"longLink\":\"javascript:alert(1)\",\"prefix\":\"https://x.example\"}", "{\"longLink\":\"https://x.example\",\"prefix\":\"\"}" })
            Assert.Equal(400, (await _api.Post("/cloud/links/shorten", JsonNode.Parse(bad), _ann)).status);
    }

    [Fact]
    public async Task ADocumentIsSetChangedByFieldPathsInOrderAndDeleted()
    {
        var path = "Users/" + _annUid;
        Assert.Equal("{\"exists\":false}", await Read(path, _ann));
        Assert.Equal((404, "not-found"), Reason(await _api.Send(HttpMethod.Patch, "/documents/" + path,
            JsonNode.Parse("{\"changes\":[{\"path\":\"a\",\"value\":1}]}"), _ann)));

        const string stored = "{\"n\":3,\"f\":3.0,\"big\":9007199254740993,\"t\":{\"$timestamp\":\"2026-03-01T12:00:00.0000000Z\"},\"m\":{\"x\":\"y\"},\"s\":\"\\u00e9\"}";
        Assert.Equal(204, (await Put(path, stored, _ann)).status);
        Assert.Equal("{\"exists\":true,\"data\":" + JsonNode.Parse(stored)!.ToJsonString() + "}", await Read(path, _ann));

        var changes = JsonNode.Parse("""
            {"changes":[
              {"path":"m.z","value":[1,2.5]},
              {"path":"n.deep","value":true},
              {"path":"f","value":null},
              {"path":"q.r.s","value":"new"},
              {"path":"q.r.s","value":"last"}
            ]}
            """);
        Assert.Equal(204, (await _api.Send(HttpMethod.Patch, "/documents/" + path, changes, _ann)).status);
        var data = JsonNode.Parse(await Read(path, _ann))!["data"]!;
        Assert.Equal("{\"x\":\"y\",\"z\":[1,2.5]}", data["m"]!.ToJsonString());
        Assert.Equal("{\"deep\":true}", data["n"]!.ToJsonString());
        Assert.Null(data["f"]);
        Assert.True(data.AsObject().ContainsKey("f"));
        Assert.Equal("last", (string)data["q"]!["r"]!["s"]!);
        Assert.Equal("9007199254740993", data["big"]!.ToJsonString());

        Assert.Equal(400, (await _api.Send(HttpMethod.Patch, "/documents/" + path, JsonNode.Parse("{\"changes\":[{\"path\":\"a..b\",\"value\":1}]}"), _ann)).status);
        Assert.Equal(204, (await _api.Send(HttpMethod.Delete, "/documents/" + path, null, _ann)).status);
        Assert.Equal("{\"exists\":false}", await Read(path, _ann));
    }

    [Fact]
    public async Task ACollectionTakesDocumentsUnderNewIdsListsThemAndDeletesABatchAllOrNone()
    {
        var list = $"/collections/Users/{_annUid}/List";
        var ids = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            var (status, body) = await _api.Post(list, JsonNode.Parse($"{{\"data\":{{\"InvitedId\":\"p{i}\"}}}}"), _ann);
            Assert.Equal(200, status);
            ids.Add((string)body!["id"]!);
        }
        Assert.Equal(2, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Matches("^[A-Za-z0-9]{20}$", id));
        await Put($"Users/{_bobUid}/List/x", "{}", _bob);

        var listed = (await _api.Get(list, _ann)).body!["documents"]!.AsArray();
        Assert.Equal(ids.Order(StringComparer.Ordinal), listed.Select(d => (string)d!["id"]!));
        Assert.Equal(["p0", "p1"], listed.Select(d => (string)d!["data"]!["InvitedId"]!).Order());

        JsonObject Batch(params string[] paths) => new() { ["delete"] = new JsonArray(paths.Select(p => (JsonNode)p).ToArray()) };
        Assert.Equal(403, (await _api.Post("/batch", Batch($"Users/{_annUid}/List/{ids[0]}", $"Users/{_bobUid}/List/x"), _ann)).status);
        Assert.Equal(2, (await _api.Get(list, _ann)).body!["documents"]!.AsArray().Count);
        Assert.Equal(204, (await _api.Post("/batch", Batch(ids.Select(id => $"Users/{_annUid}/List/{id}").ToArray()), _ann)).status);
        Assert.Empty((await _api.Get(list, _ann)).body!["documents"]!.AsArray());
        Assert.Single((await _api.Get($"/collections/Users/{_bobUid}/List", _bob)).body!["documents"]!.AsArray());
    }

    [Fact]
    public async Task ABodyThatIsNoDocumentIsRefusedAndLeavesWhatIsStored()
    {
        var path = "Users/" + _annUid;
        await Put(path, "{\"a\":1}", _ann);
        foreach (var body in new[] { "{\"data\":[1]}", "{\"data\":5}", "{}", "[]" })
            Assert.Equal(400, (await _api.Send(HttpMethod.Put, "/documents/" + path, JsonNode.Parse(body), _ann)).status);
        var huge = "{\"s\":\"" + new string('x', Documents.MaxDocumentBytes) + "\"}";
        Assert.Equal(413, (await Put(path, huge, _ann)).status);
        Assert.Equal("{\"exists\":true,\"data\":{\"a\":1}}", await Read(path, _ann));
    }

    private static (int, string) Reason((int status, JsonNode? body) reply) => (reply.status, (string?)reply.body?["error"]?["reason"] ?? "");
}

public sealed class SqliteDocumentsTests() : DocumentsTests(StoreLocation.Sqlite);

public sealed class PostgresDocumentsTests() : DocumentsTests(StoreLocation.Postgres);
