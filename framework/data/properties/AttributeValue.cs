namespace tevro;

/// <summary>
/// A player or object attribute: a text, a picture or a scene-object template. Pictures and templates
/// are held by name, so each kind has its own named factory and accessors; only the payload named by
/// <see cref="type"/> is meaningful. Reading or writing another kind fails with an <see cref="InvalidCastException"/>.
/// </summary>
[Serializable]
public struct AttributeValue : IEquatable<AttributeValue>
{
    private const string TypeName = nameof(AttributeValue);

    public AttributeType type;
    public string? text;
    public string? sprite;
    public string? template;

    public static AttributeValue FromText(string? value) => new() { type = AttributeType.String, text = value };
    public static AttributeValue FromSprite(string? picture) => new() { type = AttributeType.Sprite, sprite = picture };
    public static AttributeValue FromTemplate(string? templateName) => new() { type = AttributeType.Template, template = templateName };

    public static implicit operator AttributeValue(string? value) => FromText(value);

    /// <summary>The text of a String value; fails on any other kind.</summary>
    public static explicit operator string?(AttributeValue value) => value.ToText();

    public readonly AttributeType Type => type;

    // The raw payload fields, without a kind check.
    public readonly string? AsString => text;
    public readonly string? AsSprite => sprite;
    public readonly string? AsTemplate => template;

    public readonly string? ToText() => type == AttributeType.String ? text : throw WrongKind.Cast(TypeName, "a string", type);
    public readonly string? ToSprite() => type == AttributeType.Sprite ? sprite : throw WrongKind.Cast(TypeName, "a sprite", type);
    public readonly string? ToTemplate() => type == AttributeType.Template ? template : throw WrongKind.Cast(TypeName, "a template", type);

    public void SetValue(string? value) => text = type == AttributeType.String ? value : throw WrongKind.Cast(TypeName, "a string", type);
    public void SetSprite(string? picture) => sprite = type == AttributeType.Sprite ? picture : throw WrongKind.Cast(TypeName, "a Sprite", type);
    public void SetTemplate(string? templateName) => template = type == AttributeType.Template ? templateName : throw WrongKind.Cast(TypeName, "a template", type);

    public readonly bool Equals(AttributeValue other) =>
        type == other.type && text == other.text && sprite == other.sprite && template == other.template;

    public override readonly bool Equals(object? obj) => obj is AttributeValue other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(type, text, sprite, template);
    public static bool operator ==(AttributeValue a, AttributeValue b) => a.Equals(b);
    public static bool operator !=(AttributeValue a, AttributeValue b) => !a.Equals(b);
}
