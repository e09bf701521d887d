namespace tevro.backend;

/// <summary>
/// A place in the document store: collection, document, collection, ... as path segments ("Users/U1" is a document,
/// "Users/U1/Notes" a collection inside it). Segments are plain texts without "/", so no request reaches a place by
/// a path of its own making.
/// </summary>
public sealed class DocumentPath
{
    public const int MaxSegments = 16, MaxSegmentLength = 256;

    private DocumentPath(string[] segments) => Segments = segments;

    public IReadOnlyList<string> Segments { get; }
    public bool IsDocument => Segments.Count % 2 == 0;
    /// <summary>For a document, its collection's path; for a collection, itself.</summary>
    public string Collection => string.Join('/', IsDocument ? Segments.Take(Segments.Count - 1) : Segments);
    public string Id => IsDocument ? Segments[^1] : throw new InvalidOperationException("a collection has no id");
    public override string ToString() => string.Join('/', Segments);

    public DocumentPath Child(string id) => new([.. Segments, id]);

    /// <summary>The path a request names; refused when it is not one, or not of the kind the route wants.</summary>
    public static DocumentPath Parse(string? text, bool document)
    {
        var segments = (text ?? "").Split('/');
        if (segments.Length > MaxSegments) throw ApiError.BadRequest($"a path has at most {MaxSegments} segments");
        foreach (var s in segments)
            if (!IsSegment(s)) throw ApiError.BadRequest($"'{text}' is not a path of the document store");
        var path = new DocumentPath(segments);
        if (path.IsDocument != document) throw ApiError.BadRequest($"'{text}' names a {(path.IsDocument ? "document" : "collection")}, not a {(document ? "document" : "collection")}");
        return path;
    }

    public static bool IsSegment(string s) =>
        s.Length is > 0 and <= MaxSegmentLength && s != "." && s != ".." && !s.Any(c => c == '/' || char.IsControl(c));
}

/// <summary>What a request does at a place of the store: a write replaces a document, an update changes some of its fields.</summary>
public enum DocumentAccess { Read, Write, Delete, List, Add, Update }

/// <summary>
/// Who may do what where. A signed-in player owns "Users/THEIR UID" and everything beneath it. An inviter's list of
/// arrivals, "Invite-Rewards/INVITER/List", is read and emptied by the inviter alone; its one document per arrival
/// has the arriving player's uid for id, is written by that player alone, never by the inviter for themselves, and
/// holds exactly {"InvitedId": THAT UID}. Nothing else is allowed: every route checks its caller here before it
/// touches the store, and what is not allowed is refused (403).
/// </summary>
public static class DocumentRules
{
    public const string Users = "Users";
    public const string Invites = "Invite-Rewards";
    public const string InviteList = "List";
    public const string InvitedId = "InvitedId";

    public static bool Allows(string uid, DocumentPath path, DocumentAccess access)
    {
        var s = path.Segments;
        if (s.Count >= 2 && s[0] == Users) return s[1] == uid;
        if (s.Count < 3 || s[0] != Invites || s[2] != InviteList) return false;
        var inviter = s[1];
        return (s.Count, access) switch
        {
            (3, DocumentAccess.List) => inviter == uid,
            (4, DocumentAccess.Read or DocumentAccess.Delete) => inviter == uid,
            // The arrival's id is the arriving player's, so one player arrives once however often the link is opened.
            (4, DocumentAccess.Write) => s[3] == uid && inviter != uid,
            _ => false,
        };
    }

    public static void Check(string uid, DocumentPath path, DocumentAccess access)
    {
        if (!Allows(uid, path, access)) throw ApiError.Forbidden($"the signed-in player may not {access.ToString().ToLowerInvariant()} {path}");
    }

    /// <summary>What a write may store at the place: an arrival holds its player's uid and nothing more.</summary>
    public static void CheckData(string uid, DocumentPath path, System.Text.Json.Nodes.JsonObject data)
    {
        if (path.Segments[0] != Invites) return;
        if (data.Count != 1 || data[InvitedId] is not System.Text.Json.Nodes.JsonValue v || !v.TryGetValue<string>(out var id) || id != uid)
            throw ApiError.Forbidden($"an arrival in {path.Collection} holds exactly {{\"{InvitedId}\": the arriving player's uid}}");
    }
}
