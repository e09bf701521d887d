using System.Text;
using System.Text.Json;
using Xxtea = tevro.engine.Xxtea;

namespace tevro.backend;

/// <summary>The fields of a request's form, or why there are none.</summary>
public sealed record FormFields(IReadOnlyDictionary<string, string>? Fields, string? Error)
{
    public string? this[string name] => Fields is not null && Fields.TryGetValue(name, out var value) ? value : null;
}

/// <summary>
/// Reads the game's request forms: a plain URL-encoded form, or the enciphered one whose field "data" holds, in
/// Base64, a JSON object of texts enciphered under the request key, marked by "enc" = "1". What a form says is data:
/// a user id in it names whom a request is about, never who sent it.
/// </summary>
public static class RequestForms
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The request's form under the backend's request key.</summary>
    public static Task<FormFields> ReadFormFieldsAsync(this HttpContext context) =>
        ReadAsync(context.Request, context.RequestServices.GetRequiredService<BackendOptions>().RequestKey, context.RequestAborted);

    public static async Task<FormFields> ReadAsync(HttpRequest request, string? key, CancellationToken token)
    {
        if (!request.HasFormContentType) return Fail("the request holds no form");
        IFormCollection form;
        try { form = await request.ReadFormAsync(token); }
        catch (Exception ex) when (ex is InvalidDataException or IOException or BadHttpRequestException)
        {
            return Fail("the form cannot be read: " + ex.Message);
        }
        var plain = new Dictionary<string, string>(StringComparer.Ordinal);
        // A plain form may name a field twice; the later value stands, as in the enciphered form.
        foreach (var (name, values) in form) plain[name] = values.Count == 0 ? "" : values[^1] ?? "";
        if (!plain.TryGetValue("enc", out var enc)) return new FormFields(plain, null);
        if (enc != "1") return Fail($"the form's encoding '{enc}' is not known");
        return Decipher(plain.GetValueOrDefault("data", ""), key);
    }

    /// <summary>The fields of an enciphered form's "data".</summary>
    public static FormFields Decipher(string data, string? key)
    {
        if (string.IsNullOrEmpty(key)) return Fail("enciphered forms are not accepted: the backend has no request key");
        byte[] bytes;
        try { bytes = Convert.FromBase64String(data); }
        catch (FormatException) { return Fail("the enciphered form's data is not Base64"); }
        if (Xxtea.Decrypt(bytes, key) is not { Length: > 0 } plain) return Fail("the enciphered form does not decipher under the request key");
        string text;
        try { text = StrictUtf8.GetString(plain); }
        catch (DecoderFallbackException) { return Fail("the enciphered form is not UTF-8 text"); }
        try
        {
            using var json = JsonDocument.Parse(text);
            if (json.RootElement.ValueKind != JsonValueKind.Object) return Fail("the enciphered form is not a JSON object");
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in json.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String) return Fail($"the enciphered form's field '{member.Name}' is not a text");
                fields[member.Name] = member.Value.GetString()!;
            }
            return new FormFields(fields, null);
        }
        catch (JsonException) { return Fail("the enciphered form is not JSON"); }
    }

    private static FormFields Fail(string error) => new(null, error);
}
