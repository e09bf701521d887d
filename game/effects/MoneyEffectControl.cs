using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>The coin burst of the garage rows: pooled coins jump out from a point and vanish.</summary>
public sealed class MoneyEffectControl : SingletonComponent<MoneyEffectControl>
{
    public Transform? poolParent;
    public UICurrencyAnimationItem? poolObjTemplate;
    public List<UICurrencyAnimationItem> poolList = new();

    protected override void Awake()
    {
        base.Awake();
        poolParent ??= Transform;
        poolObjTemplate ??= EffectTemplates.Coin();
    }

    /// <summary>Bursts <paramref name="amount"/> coins at the world position <paramref name="target"/>.</summary>
    public void DoCurrencyExplodeAnimtion(Vector2 target, int amount)
    {
        for (var i = 0; i < amount; i++) FindPoolCanUse().DoExploreAndMoveAnimation(target);
    }

    /// <summary>The first coin not flying, or a new one under the pool's parent.</summary>
    public UICurrencyAnimationItem FindPoolCanUse()
    {
        foreach (var coin in poolList)
            if (!coin.IsFlying) return coin;
        var made = SceneObject.Instantiate(poolObjTemplate!, (poolParent ?? Transform).SceneObject);
        poolList.Add(made);
        return made;
    }
}

/// <summary>One coin of a burst: it eases out to a random point near the target, waits a moment and goes back to the pool (switched off, its object kept on).</summary>
public sealed class UICurrencyAnimationItem : Component
{
    public const float MoveSeconds = 0.25f, HoldSeconds = 0.15f;
    /// <summary>How far a coin may fly on each axis: two world units of 100 layout units.</summary>
    public const float Spread = 200;

    public Picture? moneySprite;
    public SpriteDrawer? objImg;
    private Vector2 _from, _to;
    private float _startedAt;

    public void DoExploreAndMoveAnimation(Vector2 target)
    {
        PrepareItemImage();
        _from = target;
        _to = target + new Vector2(Random(), Random());
        _startedAt = Time.UnscaledTime;
        Transform.Position = target;
    }

    private static float Random() => (Utils.Rand_0_1() * 2 - 1) * Spread;

    public bool IsFlying => Enabled;

    public void PrepareItemImage()
    {
        if (objImg is not null)
        {
            objImg.Picture = moneySprite;
            objImg.Enabled = true;
        }
        Enabled = true;
    }

    public void ResetItem()
    {
        Transform.LocalPosition = Vector2.Zero;
        if (objImg is not null) objImg.Enabled = false;
        Enabled = false;
    }

    protected override void Update()
    {
        var t = Time.UnscaledTime - _startedAt;
        if (t >= MoveSeconds + HoldSeconds)
        {
            ResetItem();
            return;
        }
        Transform.Position = Vector2.Lerp(_from, _to, Easing.Evaluate(Ease.OutCubic, Math.Min(1, t / MoveSeconds)));
    }
}
