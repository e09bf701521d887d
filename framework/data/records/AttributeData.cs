using Newtonsoft.Json;
using tevro.engine;

namespace tevro;

/// <summary>The player's value of one attribute, a text or a picture name; id, name and sync come from the schema after load.</summary>
[Serializable]
public class AttributeData
{
    private const string TypeName = nameof(AttributeValue);

    [JsonIgnore] public int id;
    [JsonIgnore] public string name = "";
    [JsonIgnore] public bool sync;
    public AttributeType type;
    public string? text;
    /// <summary>The picture's name; none when null.</summary>
    public string? sprite;

    public AttributeData() { }

    public AttributeData(AttributeValue initValue)
    {
        if (initValue.type is not (AttributeType.String or AttributeType.Sprite))
            throw new ArgumentException("initValue only Sprite and String type");
        type = initValue.type;
        text = initValue.AsString;
        sprite = initValue.AsSprite;
    }

    public AttributeType Type => type;

    public static implicit operator AttributeValue(AttributeData data) => data.type switch
    {
        AttributeType.String => AttributeValue.FromText(data.text),
        AttributeType.Sprite => AttributeValue.FromSprite(data.sprite),
        _ => default,
    };

    /// <summary>The text; fails unless the kind is String.</summary>
    public static explicit operator string?(AttributeData data) => data.ToText();

    public string? ToText() => type == AttributeType.String ? text : throw WrongKind.Cast(TypeName, "a string", type);

    /// <summary>The picture's name; fails unless the kind is Sprite.</summary>
    public string? ToSprite() => type == AttributeType.Sprite ? sprite : throw WrongKind.Cast(TypeName, "a sprite", type);

    internal void SetValue(string? value)
    {
        if (type != AttributeType.String) throw new ArgumentException("SetValue for string type only");
        text = value;
    }

    internal void SetValue(Picture? picture)
    {
        if (type != AttributeType.Sprite) throw new ArgumentException("SetValue for Sprite type only");
        sprite = picture?.Name;
    }
}
