using System.Numerics;

/// <summary>
/// The board's effects on the game's effect singletons: coin bursts (a shape's hits sharing its burst) and damage
/// numbers, whose text is made from the number itself, so a hit makes no string.
/// </summary>
public sealed class GameEffects : IBoardEffects
{
    /// <summary>The scale the board is drawn at; its bursts take it too.</summary>
    public float BoardScale { get; init; } = 1;

    public void MakeMoneyExplosion(Vector2 worldPoint, CustomShape? shape)
    {
        if (SpecialEffectsScript.Ins is not { } effects) return;
        if (shape is null) effects.MakeMoneyExplosion(worldPoint, BoardScale);
        else effects.MakeMoneyExplosion(worldPoint, BoardScale, shape);
    }

    public void MakeMoneyUIExplosion(Vector2 worldPoint) => SpecialEffectsScript.Ins?.MakeMoneyUIExplosion(worldPoint);

    public void MakeExplosion(Vector2 worldPoint) => SpecialEffectsScript.Ins?.MakeExplosion(worldPoint, BoardScale);

    public void AddDamageInfo(BigNumber damage, Vector2 localPosition, DamageStyle style)
    {
        if (DamageHintMgr.Ins is not { ShowDameInfo: true } hints) return;
        hints.AddDamageInfo(damage, localPosition, style == DamageStyle.Crit ? DamageInfo.DamageType.Crit : DamageInfo.DamageType.Buff);
    }

    /// <summary>The text of a damage number: a minus and the short form.</summary>
    public static string DamageText(BigNumber damage) => "-" + damage.ToShortString();
}
