using System.Numerics;

/// <summary>
/// The board's effects on the game's effect singletons: coin bursts and damage numbers. A damage number's text
/// ("-" and the short form) is kept per value, since heads hit with the same few values again and again.
/// </summary>
public sealed class GameEffects : IBoardEffects
{
    private const int MaxTexts = 512;
    private readonly Dictionary<BigNumber, string> _texts = new();

    /// <summary>The scale the board is drawn at; its bursts take it too.</summary>
    public float BoardScale { get; init; } = 1;

    public void MakeMoneyExplosion(Vector2 worldPoint) => SpecialEffectsScript.Ins?.MakeMoneyExplosion(worldPoint, BoardScale);

    public void MakeMoneyUIExplosion(Vector2 worldPoint) => SpecialEffectsScript.Ins?.MakeMoneyUIExplosion(worldPoint);

    public void MakeExplosion(Vector2 worldPoint) => SpecialEffectsScript.Ins?.MakeExplosion(worldPoint, BoardScale);

    public void AddDamageInfo(BigNumber damage, Vector2 localPosition, DamageStyle style)
    {
        if (DamageHintMgr.Ins is not { ShowDameInfo: true } hints) return;
        if (!_texts.TryGetValue(damage, out var text))
        {
            if (_texts.Count >= MaxTexts) _texts.Clear();
            _texts[damage] = text = DamageText(damage);
        }
        hints.AddDamageInfo(text, localPosition, style == DamageStyle.Crit ? DamageInfo.DamageType.Crit : DamageInfo.DamageType.Buff);
    }

    /// <summary>The text of a damage number: a minus and the short form.</summary>
    public static string DamageText(BigNumber damage) => "-" + damage.ToShortString();
}
