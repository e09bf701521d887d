/*
 * Fixes the rules of the two tagged values, StatValue (Int or Float) and AttributeValue (String,
 * Sprite or Template). Casts and arithmetic are strict about the kind and throw on a mismatch,
 * while the As reads convert or return null. StatValue tests also cover saturation, equality and
 * the stored form, in which a float is kept as its raw bits in an integer member.
 */
using Newtonsoft.Json;
using tevro.engine;

namespace tevro.tests.data.properties;

public class TypedValueTests
{
    /// <summary>
    /// Plain numbers convert implicitly to StatValue, so the literal's type sets the kind. Results
    /// stop at the limits: int.MaxValue + 1 stays int.MaxValue, and 3.0e38f + 3.0e38f gives
    /// float.MaxValue, not infinity.
    /// </summary>
    public static TheoryData<StatValue, StatValue, bool, StatValue> Sums => new()
    {
        { int.MaxValue, 1, true, int.MaxValue },
        { int.MinValue, 1, false, int.MinValue },
        { 40, 2, true, 42 },
        { 40, 2, false, 38 },
        { 3.0e38f, 3.0e38f, true, float.MaxValue },
        { -3.0e38f, 3.0e38f, false, -float.MaxValue },
        { 1.5f, 0.25f, false, 1.25f },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void SumsSaturateAndKeepTheLeftKind(StatValue a, StatValue b, bool add, StatValue expected)
    {
        var result = add ? a + b : a - b;
        Assert.Equal(expected, result);
        Assert.Equal(a.type, result.type);
    }

    [Fact]
    public void MixingKindsOrReadingTheWrongKindFails()
    {
        // The left operand decides how the right one is read: i + f fails reading f as an integer,
        // and f + i fails reading i as a float. Even 5 to float, which loses nothing, is refused
        // by the cast.
        StatValue i = 5, f = 1.0f;
        Assert.Equal("Cannot cast this StatValue instance into an integer, because it contains a Float value.",
            Assert.Throws<InvalidCastException>(() => i + f).Message);
        Assert.Equal("Cannot cast this StatValue instance into a float, because it contains a Int value.",
            Assert.Throws<InvalidCastException>(() => f + i).Message);
        Assert.Throws<InvalidCastException>(() => (int)f);
        Assert.Throws<InvalidCastException>(() => (float)i);
        Assert.Equal(5, (int)i);
        Assert.Equal(1.0f, (float)f);
    }

    [Fact]
    public void ConvertingReadsAcceptBothKinds()
    {
        Assert.Equal(2, ((StatValue)2.5f).AsInt);
        // The fraction is dropped: a floor would give -3 here.
        Assert.Equal(-2, ((StatValue)(-2.5f)).AsInt);
        Assert.Equal(7f, ((StatValue)7).AsFloat);
        Assert.Equal(0.5, ((StatValue)0.5f).AsDouble);
        Assert.Equal(2147483647d, ((StatValue)int.MaxValue).AsDouble);
        // 16777217 is 2^24 + 1, which a float cannot hold. Getting it back intact shows that an
        // Int goes to double without passing through float.
        Assert.Equal(16777217d, ((StatValue)16777217).AsDouble);
        Assert.Equal(-2147483648d, ((StatValue)int.MinValue).AsDouble);
        Assert.Equal("7", ((StatValue)7).ToString());
        Assert.Equal("1.5", ((StatValue)1.5f).ToString());
    }

    [Fact]
    public void EqualityNeedsTheSameKind()
    {
        // 1065353216 is 0x3F800000, the bits of 1.0f, so comparing the stored integer alone would
        // call these equal.
        Assert.NotEqual(new StatValue(1.0f), new StatValue(1065353216)); // the same raw bits
        Assert.True(new StatValue(3) == 3);
        Assert.True(new StatValue(3) != 3f);
        Assert.False(new StatValue(float.NaN) == new StatValue(float.NaN));
        // A boxed int is not a StatValue, and passing it as object leaves no room for the implicit
        // conversion that makes == 3 true above.
        Assert.False(new StatValue(3).Equals((object)3));
    }

    [Fact]
    public void TheStoredFormHoldsTheRawBits()
    {
        // 1.5f has the bits 0x3FC00000, which is 1069547520. The kind is written as a number, but
        // its name is accepted on reading as well.
        var json = JsonConvert.SerializeObject(new StatValue(1.5f), Assets.ConfigSettings);
        Assert.Equal("""{"m_Type":1,"m_IntValue":1069547520}""", json);
        Assert.Equal(new StatValue(1.5f), JsonConvert.DeserializeObject<StatValue>(json, Assets.ConfigSettings));
        Assert.Equal(new StatValue(2), JsonConvert.DeserializeObject<StatValue>("""{"m_Type":"Int","m_IntValue":2}""", Assets.ConfigSettings));
        Assert.Equal(new StatValue(0), JsonConvert.DeserializeObject<StatValue>("{}", Assets.ConfigSettings));

        var map = new StatValue(-0.75f).ToDictionary();
        var back = new StatValue(9);
        back.FillFromDictionary(map!);
        Assert.Equal(new StatValue(-0.75f), back);
        // Numbers from the untyped reader arrive as 64-bit ints; missing members leave Int 0.
        back.FillFromDictionary(new Dictionary<string, object?> { ["m_IntValue"] = 12L });
        Assert.Equal(new StatValue(12), back);
    }

    [Fact]
    public void AttributeValueOnlyReadsAndWritesItsOwnKind()
    {
        var picture = AttributeValue.FromSprite("hero");
        Assert.Equal("Cannot cast this AttributeValue instance into a string, because it contains a Sprite value.",
            Assert.Throws<InvalidCastException>(() => (string?)picture).Message);
        // AsString answers a wrong kind with null, where the cast above throws.
        Assert.Null(picture.AsString);
        Assert.Equal("hero", picture.ToSprite());
        Assert.Equal("Cannot cast this AttributeValue instance into a template, because it contains a Sprite value.",
            Assert.Throws<InvalidCastException>(() => picture.ToTemplate()).Message);
        Assert.Equal("Cannot cast this AttributeValue instance into a string, because it contains a Sprite value.",
            Assert.Throws<InvalidCastException>(() => picture.SetValue("x")).Message);
        // The refused SetValue must leave the old content in place.
        Assert.Equal("hero", picture.sprite);

        AttributeValue text = "Ada";
        Assert.Equal("Cannot cast this AttributeValue instance into a Sprite, because it contains a String value.",
            Assert.Throws<InvalidCastException>(() => text.SetSprite("x")).Message);
        text.SetValue("Bea");
        Assert.Equal("Bea", (string?)text);
        Assert.Null(text.sprite);
        var template = AttributeValue.FromTemplate("Row");
        template.SetTemplate("Card");
        Assert.Equal("Card", template.ToTemplate());
    }
}
