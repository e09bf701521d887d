using System.Globalization;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>A player of the social network: id, name and picture address (empty when the reply carried none).</summary>
public sealed class FBProfile
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string ImgUrl { get; set; } = "";
}

/// <summary>
/// The social network's SDK for the rest of the system: its start and the app activation, the login with read
/// permissions, and the player's profile, a user's picture and the friend list through graph requests. Every reply
/// is checked in one place; a failed, cancelled, empty or missing one is logged and answered with false, none or an
/// empty list, never thrown.
/// </summary>
public sealed class FBManager : SingletonComponent<FBManager>
{
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email", "user_friends", "gaming_user_picture"];
    public const string MyInfoPath = "/me?fields=id,name,picture.width(128).height(128)";
    public const string FriendsPath = "me/friends";

    /// <summary>The SDK underneath, registered on the game.</summary>
    public static ISocialSdk Sdk
    {
        get => GameServices.Current.Get<ISocialSdk>();
        set => GameServices.Current.Set(value);
    }

    /// <summary>Raised once the SDK's first start has succeeded and the activation was reported.</summary>
    public static event Action? OnInitialized
    {
        add => Run.Initialized += value;
        remove => Run.Initialized -= value;
    }

    private sealed class State
    {
        public Action? Initialized;
        public bool StartFailed;
        public FBProfile? MyProfile;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    public static bool Initialized => Sdk.IsInitialized;

    /// <summary>Whether a start has ended without the SDK up: then no <see cref="OnInitialized"/> will come.</summary>
    public static bool InitializeFailed => Run.StartFailed;
    public static bool IsLoggedIn => Sdk.IsLoggedIn;

    /// <summary>The SDK's current access token, none before a login.</summary>
    public static SocialAccessToken? CurrentAccessToken => Sdk.CurrentAccessToken;

    public static bool HavePublishActions => IsLoggedIn && CurrentAccessToken is { } token && token.Permissions.Contains("publish_actions");

    /// <summary>The player's profile from the last own-profile read that succeeded; none before.</summary>
    public static FBProfile? MyProfile => Run.MyProfile;

    /// <summary>Reports an activation when the SDK is up; otherwise starts it and returns at once.</summary>
    public void Init()
    {
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            return;
        }
        Sdk.Init(OnInitComplete);
    }

    private static void OnInitComplete()
    {
        if (!Sdk.IsInitialized)
        {
            Log.Warning("Failed to Initialize the Facebook SDK");
            Run.StartFailed = true;
            return;
        }
        Sdk.ActivateApp();
        Run.Initialized?.Invoke();
    }

    /// <summary>Signs the player in with the read permissions; true once signed in, whether or not the profile could then be read.</summary>
    public static async Task<bool> Login()
    {
        if (!Initialized)
        {
            Log.Error("Login: the Facebook SDK is not initialized");
            return false;
        }
        if (!ValidateResult(await Ask(() => Sdk.LogInWithReadPermissionsAsync(ReadPermissions)), "Login")) return false;
        if (CurrentAccessToken is { } token)
        {
            Log.Info(token.UserId);
            Log.Info(string.Join("|", token.Permissions));
        }
        await GetMyInfoAsync();
        return true;
    }

    /// <summary>The player's profile, kept in <see cref="MyProfile"/>; none when the reply fails the check.</summary>
    public static async Task<FBProfile?> GetMyInfoAsync()
    {
        var reply = await Ask(() => Sdk.GraphGetAsync(MyInfoPath));
        if (!ValidateResult(reply, "GetMyInfoAsync")) return null;
        var profile = Profile(reply!.ResultDictionary);
        Run.MyProfile = profile;
        return profile;
    }

    /// <summary>The graph path of a user's picture; the id is escaped, so it cannot reach another path.</summary>
    public static string PicturePath(string userID, int width, int height) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/picture?g&width={1}&height={2}&redirect=false", Uri.EscapeDataString(userID ?? ""), width, height);

    /// <summary>A user's picture at that size; none when the reply fails the check or the download gives none.</summary>
    public static async Task<Picture?> LoadUserPictureAsync(string userID, int width, int height)
    {
        try
        {
            var reply = await Ask(() => Sdk.GraphGetAsync(PicturePath(userID, width, height)));
            if (!ValidateResult(reply, "LoadUserPictureAsync")) return null;
            var url = Member(Member(reply!.ResultDictionary, "data"), "url") as string
                ?? throw new FormatException("the reply holds no data.url");
            return await TextureExt.CreateFromURL(url);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>The player's friends; empty when the reply fails the check or holds no "data".</summary>
    public static async Task<List<FBProfile>> GetFriendList()
    {
        var friends = new List<FBProfile>();
        var reply = await Ask(() => Sdk.GraphGetAsync(FriendsPath));
        if (!ValidateResult(reply, "GetFriendList") || Member(reply!.ResultDictionary, "data") is not IEnumerable<object?> data) return friends;
        foreach (var element in data)
            if (element is IReadOnlyDictionary<string, object?> user) friends.Add(Profile(user));
        return friends;
    }

    /// <summary>The check of every reply; a failing one is logged as one error line.</summary>
    public static bool ValidateResult(SocialResult? result, string scope)
    {
        if (result is null)
        {
            Log.Error(scope + ": Null Response\n");
            return false;
        }
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error(scope + ": " + result.Error);
            return false;
        }
        if (result.Cancelled)
        {
            Log.Error(scope + ": Cancelled");
            return false;
        }
        if (string.IsNullOrEmpty(result.RawResult))
        {
            Log.Error(scope + ": empty response");
            return false;
        }
        return true;
    }

    /// <summary>"picture" → "data" → "url" of one user object; the empty text when any of them is missing.</summary>
    public static string DeserializePictureURL(object? userObject) =>
        Member(Member(Member(userObject, "picture"), "data"), "url") as string ?? "";

    private static FBProfile Profile(IReadOnlyDictionary<string, object?>? user) => new()
    {
        Id = Text(Member(user, "id")),
        Name = Text(Member(user, "name")),
        ImgUrl = DeserializePictureURL(user),
    };

    private static object? Member(object? value, string name) =>
        value is IReadOnlyDictionary<string, object?> map && map.TryGetValue(name, out var member) ? member : null;

    private static string Text(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // An SDK that throws is answered as a reply with its error, so the check logs it.
    private static async Task<SocialResult?> Ask(Func<Task<SocialResult?>> request)
    {
        try { return await request(); }
        catch (Exception ex) { return SocialResult.Failed(ex.Message); }
    }
}
