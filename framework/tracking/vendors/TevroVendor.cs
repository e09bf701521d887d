using System.Globalization;
using tevro.engine;

namespace tevro.tracking;

/// <summary>The tracking server's reply to the open report.</summary>
public sealed class OpenAddReturn
{
    public string? message;
    public string? userID;

    /// <summary>The reply's JSON object read member by member, so the native program needs no reflection for it.</summary>
    public static OpenAddReturn Read(string text)
    {
        var json = Newtonsoft.Json.Linq.JObject.Parse(text);
        return new OpenAddReturn { message = (string?)json["message"], userID = (string?)json["userID"] };
    }
}

/// <summary>
/// The vendor of the studio's own tracking server: the open report at start, the signed-in account, every event
/// routed to it (ad shows and no-fills folded into "adEvent") and the day's average run length at quit, each as a
/// form post under GlobalConfig.trackingServer + "/tracking/". Only the open report's reply is read. Posts leave one
/// after another, so the server receives them in the order they were made.
/// </summary>
public sealed class TevroVendor : TrackingVendor
{
    public const string openApp = "openApp/";
    public const string userLogin = "userLogin/";
    public const string closeApp = "closeApp/";
    public const string kAdEvent = "adEvent";
    public const string kAdType = "adType";
    public const string kAdStatus = "adStatus";
    public const string kShow = "show";
    public const string kNoFill = "nofill";
    public const string kIntersial = "intersial";
    public const string kReward = "reward";
    public const string kBanner = "banner";
    public const string kNative = "native";
    public const string kNO_FILL = "no_fill";

    public const string UserIdKey = "trackingUserId";
    public const string DateKey = "trackingDate";
    public const string LastSessionTimeKey = "trackingLastSessionTime";
    public const string PlayInDateCountKey = "trackingPlayInDateCount";
    public const string NeverSet = "9999";

    /// <summary>Posts waiting for the one in flight; past this many the oldest waiting is dropped.</summary>
    public const int MaxWaitingPosts = 500;

    public readonly OrderedDictionary<string, object> defaultParams = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string> adTypes = new(StringComparer.Ordinal);
    public string userId = "";
    public float initTimePoint;
    public float lastSessionTime;
    public int playInDateCount;
    public string url;

    private readonly Queue<(string Url, WebForm Form)> _waiting = new();
    private bool _posting;
    private bool _droppedLogged;
    // A sign-in of this run names the player; an open reply that comes after it does not take that back.
    private bool _signedInThisRun;

    public TevroVendor()
    {
        adTypes.Add("native", kNative);
        adTypes.Add("native_no_fill", kNative);
        adTypes.Add("banner", kBanner);
        adTypes.Add("banner_no_fill", kBanner);
        adTypes.Add("interstitial", kIntersial);
        adTypes.Add("interstitial_no_fill", kIntersial);
        adTypes.Add("rewarded", kReward);
        adTypes.Add("rewarded_no_fill", kReward);
        url = (GlobalConfig.Ins?.trackingServer ?? "") + "/tracking/";
    }

    public override void Init()
    {
        userId = Preferences.GetString(UserIdKey, "0");
        var stored = Preferences.GetString(DateKey, NeverSet);
        initTimePoint = Time.GameTime;
        var now = Time.LocalNow;
        if (stored == NeverSet || DecodeDate(stored) is not { } first || first.Date != now.Date)
        {
            lastSessionTime = 0;
            playInDateCount = 0;
            Preferences.SetString(DateKey, EncodeDate(now));
            Preferences.SetFloat(LastSessionTimeKey, 0);
            Preferences.SetInt(PlayInDateCountKey, 0);
            Preferences.Save();
        }
        else
        {
            lastSessionTime = Preferences.GetFloat(LastSessionTimeKey, 0);
            playInDateCount = Preferences.GetInt(PlayInDateCountKey, 0);
        }
        defaultParams["gameId"] = GlobalConfig.Ins?.gameId ?? "";
        defaultParams["userID"] = userId;
        Opening = SendAppOpen();
    }

    /// <summary>The open report of this run, begun by <see cref="Init"/>.</summary>
    public Task? Opening { get; private set; }

    /// <summary>Whether a post is still on its way (the open report aside).</summary>
    public bool IsPosting => _posting;

    public async Task SendAppOpen()
    {
        try
        {
            var fields = CreateParams(new OrderedDictionary<string, object>(StringComparer.Ordinal)
            {
                ["appVersion"] = Application.Version,
                ["osVersion"] = Application.Platform,
            });
            var reply = OpenAddReturn.Read(await RestAPI.POST(GetRequestUrl(openApp), WebRequestBuilder.BuilForm(fields)));
            var id = reply?.userID ?? throw new InvalidDataException("the open report's reply holds no userID");
            userId = id.Replace("\"", "", StringComparison.Ordinal);
            if (_signedInThisRun) return;
            Preferences.SetString(UserIdKey, userId);
            Preferences.Save();
            defaultParams["userID"] = userId;
        }
        catch (Exception ex)
        {
            Log.Error($"TevroVendor - the open report failed: {ex.Message}");
        }
    }

    public override void OnUserLogin(string authId)
    {
        if (string.IsNullOrEmpty(authId)) return;
        _signedInThisRun = true;
        Preferences.SetString(UserIdKey, authId);
        Preferences.Save();
        try
        {
            // The sign-in goes out under the id in use before it.
            Post(userLogin, new OrderedDictionary<string, object>(StringComparer.Ordinal) { ["authId"] = authId });
        }
        catch (Exception ex)
        {
            Log.Error($"TevroVendor - {ex.Message}");
        }
        defaultParams["userID"] = authId;
    }

    public override void OnEvent(TrackingEvent trackingEvent)
    {
        try
        {
            var posted = ConvertToAdsEvent(trackingEvent);
            Post(posted.Name, posted.contents);
        }
        catch (Exception ex)
        {
            Log.Error($"TevroVendor - {ex.Message}");
        }
    }

    public override void OnAppQuit() => SendAppClose();

    public void SendAppClose()
    {
        var total = lastSessionTime + (Time.GameTime - initTimePoint);
        Preferences.SetFloat(LastSessionTimeKey, total);
        Preferences.SetInt(PlayInDateCountKey, playInDateCount + 1);
        Preferences.Save();
        var avgSession = (int)MathF.Round(total / (playInDateCount + 1), MidpointRounding.ToEven);
        try
        {
            Post(closeApp, new OrderedDictionary<string, object>(StringComparer.Ordinal) { ["avgSession"] = avgSession });
            SendWaitingNow();
        }
        catch (Exception ex)
        {
            Log.Error($"TevroVendor - {ex.Message}");
        }
    }

    /// <summary>How long the quit may wait for the posts still waiting (the close report last) to leave, one after another.</summary>
    public static readonly TimeSpan QuitSendLimit = TimeSpan.FromSeconds(2);

    // No frame follows the quit to deliver answers, so what still waits is sent here, each once the one before has
    // been answered, without the main thread; a server that does not answer holds the quit for the limit at most.
    private void SendWaitingNow()
    {
        if (_waiting.Count == 0) return;
        var until = Environment.TickCount64 + (long)QuitSendLimit.TotalMilliseconds;
        TimeSpan Left() => TimeSpan.FromMilliseconds(Math.Max(0, until - Environment.TickCount64));
        HttpRequest.WaitForTransfers(Left());
        while (_waiting.TryDequeue(out var next))
        {
            if (next.Form.Error is not null) continue;
            var request = WebRequestBuilder.Post(next.Url, next.Form);
            request.SendWebRequest();
            if (!request.Transferred.Wait(Left()))
            {
                _waiting.Clear();
                return;
            }
        }
    }

    /// <summary>The request's own fields, then the defaults it lacks; an own "gameId" or "userID" stands, with a warning.</summary>
    public OrderedDictionary<string, object> CreateParams(OrderedDictionary<string, object> own)
    {
        var fields = new OrderedDictionary<string, object>(own, StringComparer.Ordinal);
        try
        {
            foreach (var (key, value) in defaultParams) fields.Add(key, value);
        }
        catch (ArgumentException ex)
        {
            Log.Warning($"TevroVendor - {ex.Message}");
            fields = new OrderedDictionary<string, object>(own, StringComparer.Ordinal);
            foreach (var (key, value) in defaultParams) fields.TryAdd(key, value);
        }
        return fields;
    }

    /// <summary>The address of a request: the base address, then the path, an event's name escaped as one segment.</summary>
    public string GetRequestUrl(string eventName) =>
        url + (eventName.EndsWith('/') ? Uri.EscapeDataString(eventName[..^1]) + "/" : Uri.EscapeDataString(eventName));

    /// <summary>An ad show or no-fill as the server's "adEvent" of its ad type; any other event as it is.</summary>
    public TrackingEvent ConvertToAdsEvent(TrackingEvent trackingEvent)
    {
        if (!adTypes.TryGetValue(trackingEvent.Name, out var adType)) return trackingEvent;
        var status = trackingEvent.Name.Contains(kNO_FILL, StringComparison.Ordinal) ? kNoFill : kShow;
        return TrackingEvent.Create(kAdEvent, kAdType, adType, kAdStatus, status);
    }

    private void Post(string path, OrderedDictionary<string, object> own)
    {
        var form = WebRequestBuilder.BuilForm(CreateParams(own));
        var address = GetRequestUrl(path);
        if (_posting)
        {
            if (_waiting.Count >= MaxWaitingPosts)
            {
                _waiting.Dequeue();
                if (!_droppedLogged) Log.Warning($"TevroVendor - the tracking server is slow to answer: over {MaxWaitingPosts} posts waited and the oldest are dropped");
                _droppedLogged = true;
            }
            _waiting.Enqueue((address, form));
            return;
        }
        Begin(address, form);
    }

    private void Begin(string address, WebForm form)
    {
        _posting = true;
        _ = SendThenNext(address, form);
    }

    private async Task SendThenNext(string address, WebForm form)
    {
        // The outcome is not looked at: a post that failed is not sent again.
        try { await RestAPI.POST(address, form); }
        catch (HttpRequestException) { }
        if (_waiting.TryDequeue(out var next)) _ = SendThenNext(next.Url, next.Form);
        else _posting = false;
    }

    /// <summary>
    /// A moment as "trackingDate" keeps it: the decimal text of its UTC ticks with bit 63 set. None when the text is
    /// not such a number (a damaged or foreign value counts as a new day).
    /// </summary>
    public static DateTime? DecodeDate(string text)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var bits)) return null;
        var ticks = bits & 0x3FFF_FFFF_FFFF_FFFF;
        if (ticks > DateTime.MaxValue.Ticks) return null;
        if (bits >= 0) return new DateTime(ticks);
        return new DateTime(ticks, DateTimeKind.Utc).ToLocalTime();
    }

    public static string EncodeDate(DateTime local) =>
        unchecked((long)((ulong)local.ToUniversalTime().Ticks | 1UL << 63)).ToString(CultureInfo.InvariantCulture);
}
