using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The pooled particle effects at hit and tap points. Items live under this object, so a position given in
/// its space is where the effect plays; the pool starts with <see cref="StartCount"/> items and grows by one
/// whenever all are busy, never shrinking.
/// </summary>
public sealed class SpecialEffectsScript : SingletonComponent<SpecialEffectsScript>
{
    public const int StartCount = 5;

    public GameEffectItem? effectItem;
    public List<GameEffectItem> lsEffectItems = new();
    public bool isHitEffectEnable = true;

    /// <summary>Stored for the settings panel; the effects play whatever it holds.</summary>
    public bool IsHitEffectEnable { get => isHitEffectEnable; set => isHitEffectEnable = value; }

    protected override void Awake()
    {
        base.Awake();
        effectItem ??= EffectTemplates.EffectItem();
        if (lsEffectItems.Count > 0) return;
        for (var i = 0; i < StartCount; i++) lsEffectItems.Add(MakeItem());
    }

    public void MakeExplosion(Vector2 position) => Take(position).PlayExplosionEffect();
    public void MakeMoneyExplosion(Vector2 position) => Take(position).PlayMoneyEffect();
    public void MakeMoneyUIExplosion(Vector2 position) => Take(position).PlayMoneyUIEffect();

    /// <summary>The first free item, or a new one appended when all are busy; it is marked busy.</summary>
    public GameEffectItem GetEffectItem()
    {
        GameEffectItem? item = null;
        foreach (var candidate in lsEffectItems)
            if (!candidate.isUse) { item = candidate; break; }
        if (item is null)
        {
            item = MakeItem();
            lsEffectItems.Add(item);
        }
        item.isUse = true;
        return item;
    }

    private GameEffectItem Take(Vector2 position)
    {
        var item = GetEffectItem();
        item.Transform.LocalPosition = position;
        return item;
    }

    private GameEffectItem MakeItem()
    {
        var item = SceneObject.Instantiate(effectItem!, SceneObject);
        item.SceneObject.SetActive(false);
        return item;
    }
}

/// <summary>One pooled effect holder with its three particle systems; busy while one plays, ended on unscaled time.</summary>
public sealed class GameEffectItem : Component
{
    public ParticleEmitter? explosionEffect, moneyEffect, moneyUIEffect;
    public bool isUse;
    private float _endsAt;

    public void PlayExplosionEffect() => Play(explosionEffect);
    public void PlayMoneyEffect() => Play(moneyEffect);
    public void PlayMoneyUIEffect() => Play(moneyUIEffect);

    private void Play(ParticleEmitter? effect)
    {
        SceneObject.SetActive(true);
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++) children[i].SetActive(false);
        if (effect is null)
        {
            EffectDone();
            return;
        }
        effect.SceneObject.SetActive(true);
        _endsAt = Time.UnscaledTime + effect.Duration;
    }

    protected override void Update()
    {
        if (isUse && Time.UnscaledTime >= _endsAt) EffectDone();
    }

    /// <summary>Frees the item for the next effect.</summary>
    public void EffectDone()
    {
        isUse = false;
        SceneObject.SetActive(false);
    }
}
