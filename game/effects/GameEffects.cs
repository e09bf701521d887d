using System.Numerics;

/// <summary>The board's effects on the game's effect singletons: coin bursts and damage numbers.</summary>
public sealed class GameEffects : IBoardEffects
{
    public void MakeMoneyExplosion(Vector2 worldPoint) => SpecialEffectsScript.Ins?.MakeMoneyExplosion(worldPoint);

    public void MakeMoneyUIExplosion(Vector2 worldPoint) => SpecialEffectsScript.Ins?.MakeMoneyUIExplosion(worldPoint);

    public void AddDamageInfo(string text, Vector2 localPosition, DamageStyle style) =>
        DamageHintMgr.Ins?.AddDamageInfo(text, localPosition, style == DamageStyle.Crit ? DamageInfo.DamageType.Crit : DamageInfo.DamageType.Buff);
}
