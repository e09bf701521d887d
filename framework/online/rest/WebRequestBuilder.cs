using System.Collections;
using System.Globalization;
using System.Text;
using tevro.engine;

namespace tevro;

/// <summary>
/// Builds the requests of the game's web services: an address with its query, a plain form, or the enciphered form
/// whose one field "data" holds the pairs' JSON enciphered under a request key (XXTEA, then Base64), beside "enc" = "1".
/// Pairs come as one list: key, value, key, value; a trailing key without a value is ignored.
/// </summary>
public static class WebRequestBuilder
{
    private sealed class State { public string Key = ""; }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>The request key of <see cref="BuilFormWithEncrypt"/>: a deployment setting, never one of the source's.</summary>
    public static string xxteaKey
    {
        get => Run.Key;
        set => Run.Key = value ?? "";
    }

    /// <summary>A GET request for <see cref="ParseQueries"/> of the address, not yet sent.</summary>
    public static HttpRequest Get(string url, params object?[] queries) => HttpRequest.Get(ParseQueries(url, queries));

    /// <summary>A POST request of the form to <see cref="ParseQueries"/> of the address, not yet sent.</summary>
    public static HttpRequest Post(string url, WebForm form, params object?[] queries) => HttpRequest.Post(ParseQueries(url, queries), form.ToContent());

    /// <summary>The address, "?", and each pair as key=value joined by "&amp;", keys and values percent-encoded.</summary>
    public static string ParseQueries(string url, params object?[] queries)
    {
        var address = new StringBuilder(url).Append('?');
        for (var i = 0; i + 1 < queries.Length; i += 2)
        {
            if (i > 0) address.Append('&');
            address.Append(Uri.EscapeDataString(ItemText(queries[i]))).Append('=').Append(Uri.EscapeDataString(ItemText(queries[i + 1])));
        }
        return address.ToString();
    }

    /// <summary>A plain form of the pairs; when one cannot be written, an empty form that is not sent.</summary>
    public static WebForm BuilForm(params object?[] pairs)
    {
        var form = new WebForm();
        for (var i = 0; i + 1 < pairs.Length; i += 2)
        {
            if (pairs[i] is not string key || !TrySerialize(pairs[i + 1], out var text))
                return FailedToSerialize(pairs[i + 1]);
            form.AddField(key, text);
        }
        if (pairs.Length >= 2 && RestAPI.LogRestApi) RestAPI.LogRequest("BuilForm", Items(pairs));
        return form;
    }

    /// <summary>A plain form of a map's entries, in its order; when one cannot be written, an empty form that is not sent.</summary>
    public static WebForm BuilForm(IDictionary map)
    {
        var form = new WebForm();
        foreach (DictionaryEntry entry in map)
        {
            if (entry.Key is not string key || !TrySerialize(entry.Value, out var text))
            {
                var line = string.Format(CultureInfo.InvariantCulture, "Failed To Serialize ({0}, {1}", entry.Key, entry.Value);
                Log.Error(line);
                return WebForm.Failed(line);
            }
            form.AddField(key, text);
        }
        return form;
    }

    /// <summary>The enciphered form of the pairs under <see cref="xxteaKey"/>.</summary>
    public static WebForm BuilFormWithEncrypt(params object?[] pairs) => BuilFormWithEncryptByKey(xxteaKey, pairs);

    /// <summary>The enciphered form of the pairs under the key; not sent when a pair cannot be written or there is no key.</summary>
    public static WebForm BuilFormWithEncryptByKey(string key, params object?[] pairs)
    {
        if (string.IsNullOrEmpty(key))
        {
            const string line = "WebRequestBuilder: no request key is set; an enciphered form is not sent";
            Log.Error(line);
            return WebForm.Failed(line);
        }
        if (ToJsonString(pairs) is not { } json) return WebForm.Failed("Failed To Serialize");
        var data = Convert.ToBase64String(Xxtea.Encrypt(Encoding.UTF8.GetBytes(json), key));
        return BuilForm("data", data, "enc", 1);
    }

    /// <summary>The pairs as one JSON object of texts; a key that repeats keeps its place and takes the later value. None when a pair cannot be written.</summary>
    public static string? ToJsonString(params object?[] pairs)
    {
        // The generic ordered map is also a list, which the JSON writer would write as an array.
        var map = new System.Collections.Specialized.OrderedDictionary(StringComparer.Ordinal);
        for (var i = 0; i + 1 < pairs.Length; i += 2)
        {
            if (pairs[i] is not string key || !TrySerialize(pairs[i + 1], out var text))
            {
                FailedToSerialize(pairs[i + 1]);
                return null;
            }
            map[key] = text;
        }
        if (pairs.Length >= 2 && RestAPI.LogRestApi) RestAPI.LogRequest("BuilForm", Items(pairs));
        return JsonHelper.Serialize(map, false);
    }

    /// <summary>
    /// The form text of a value: text as it is; numbers in decimal with "."; an enumeration value's member name;
    /// an array as compact JSON; anything else as typed JSON that names its type. Null cannot be written.
    /// </summary>
    public static bool TrySerialize(object? value, out string text)
    {
        text = "";
        try
        {
            switch (value)
            {
                case null: return false;
                case string s: text = s; break;
                case Enum e: text = e.ToString(); break;
                case IFormattable number when value.GetType().IsNumericType(): text = number.ToString(null, CultureInfo.InvariantCulture); break;
                case Array array: text = JsonHelper.Serialize(array, false); break;
                default: text = RestJson.Text(RestJson.Write(value, typeof(object))); break;
            }
            return true;
        }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static WebForm FailedToSerialize(object? value)
    {
        var line = "Failed To Serialize " + (value?.ToString() ?? "");
        Log.Error(line);
        return WebForm.Failed(line);
    }

    private static string ItemText(object? item) => Convert.ToString(item, CultureInfo.InvariantCulture) ?? "";

    private static string Items(object?[] items) => string.Join(" ", items.Select(i => i?.ToString() ?? ""));
}
