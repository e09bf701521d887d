using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// A player or object stat: an int or a float. A float is stored as its 32 raw bits in
/// <c>m_IntValue</c>, so a Float 1.5 is {"m_Type": 1, "m_IntValue": 1069547520}. Reading the wrong
/// kind through a conversion fails with an <see cref="InvalidCastException"/>; the <c>As</c> forms convert.
/// </summary>
[Serializable]
public struct StatValue : IEquatable<StatValue>
{
    private const string TypeName = nameof(StatValue);

    [Saved] private StatValueType m_Type;
    [Saved] private int m_IntValue;

    public StatValue(int value)
    {
        m_Type = StatValueType.Int;
        m_IntValue = value;
    }

    public StatValue(float value)
    {
        m_Type = StatValueType.Float;
        m_IntValue = BitConverter.SingleToInt32Bits(value);
    }

    public readonly StatValueType type => m_Type;

    private readonly float m_FloatValue => BitConverter.Int32BitsToSingle(m_IntValue);

    public static implicit operator StatValue(int value) => new(value);
    public static implicit operator StatValue(float value) => new(value);

    /// <summary>The int of an Int value; fails on any other kind.</summary>
    public static explicit operator int(StatValue value) =>
        value.m_Type == StatValueType.Int ? value.m_IntValue : throw WrongKind.Cast(TypeName, "an integer", value.m_Type);

    /// <summary>The float of a Float value; fails on any other kind.</summary>
    public static explicit operator float(StatValue value) =>
        value.m_Type == StatValueType.Float ? value.m_FloatValue : throw WrongKind.Cast(TypeName, "a float", value.m_Type);

    /// <summary>An Int as it is, a Float truncated toward zero.</summary>
    public readonly int AsInt => m_Type switch
    {
        StatValueType.Int => m_IntValue,
        StatValueType.Float => (int)m_FloatValue,
        _ => throw WrongKind.Cast(TypeName, "a integer", m_Type),
    };

    public readonly float AsFloat => m_Type switch
    {
        StatValueType.Int => m_IntValue,
        StatValueType.Float => m_FloatValue,
        _ => throw WrongKind.Cast(TypeName, "a float", m_Type),
    };

    // The int arm is cast on its own: otherwise the switch's common type is float and large ints lose digits.
    public readonly double AsDouble => m_Type switch
    {
        StatValueType.Int => (double)m_IntValue,
        StatValueType.Float => m_FloatValue,
        _ => throw WrongKind.Cast(TypeName, "a double", m_Type),
    };

    public static StatValue operator +(StatValue a, StatValue b) => Combine(a, b, 1);
    public static StatValue operator -(StatValue a, StatValue b) => Combine(a, b, -1);

    // Ints saturate at the int range, floats at the float range; the right side must be of the left's kind.
    private static StatValue Combine(StatValue a, StatValue b, int sign) => a.m_Type switch
    {
        StatValueType.Int => new StatValue((int)Math.Clamp(a.m_IntValue + sign * (long)(int)b, int.MinValue, int.MaxValue)),
        StatValueType.Float => new StatValue((float)Math.Clamp(a.m_FloatValue + sign * (double)(float)b, -float.MaxValue, float.MaxValue)),
        _ => throw WrongKind.Cast(TypeName, "a number", a.m_Type),
    };

    public static bool operator ==(StatValue a, StatValue b) => a.Equals(b);
    public static bool operator !=(StatValue a, StatValue b) => !a.Equals(b);

    public readonly bool Equals(StatValue other) => m_Type == other.m_Type && m_Type switch
    {
        StatValueType.Float => m_FloatValue == other.m_FloatValue,
        _ => m_IntValue == other.m_IntValue,
    };

    public override readonly bool Equals(object? obj) => obj is StatValue other && Equals(other);

    public override readonly int GetHashCode() => m_IntValue;

    public override readonly string ToString() => m_Type == StatValueType.Float
        ? m_FloatValue.ToString(CultureInfo.InvariantCulture)
        : m_IntValue.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored form as a map: {"m_Type": kind, "m_IntValue": raw bits}.</summary>
    public readonly Dictionary<string, object> ToDictionary() => new()
    {
        ["m_Type"] = (int)m_Type,
        ["m_IntValue"] = m_IntValue,
    };

    /// <summary>Resets to Int 0, then takes the members of the stored form that are present.</summary>
    public void FillFromDictionary(IDictionary<string, object?> map)
    {
        m_Type = StatValueType.Int;
        m_IntValue = 0;
        if (map.TryGetValue("m_Type", out var kind) && kind is not null)
            m_Type = (StatValueType)Convert.ToInt32(kind, CultureInfo.InvariantCulture);
        if (map.TryGetValue("m_IntValue", out var raw) && raw is not null)
            m_IntValue = Convert.ToInt32(raw, CultureInfo.InvariantCulture);
    }
}
