namespace tevro;

/// <summary>
/// A request form: text fields in the order they were added, sent URL-encoded (UTF-8); a name may come twice.
/// A form whose building failed carries why, and is not sent.
/// </summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Why this form must not be sent; none for a form that was built whole.</summary>
    public string? Error { get; private set; }

    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new(name, value ?? ""));
    }

    /// <summary>An empty form that says why it was not built.</summary>
    public static WebForm Failed(string error) => new() { Error = error };

    public HttpContent ToContent() => new FormUrlEncodedContent(_fields);
}
