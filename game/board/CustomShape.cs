using System.Numerics;
using Newtonsoft.Json.Linq;
using tevro.engine;

/// <summary>
/// A target shape on the board. Each hit takes HP (never more than is left) and hands what it did to the board's
/// rules, which pay its gold and experience and show its damage number; the picture pulses for 0.1 s, and the
/// killing hit's pulse ends in the death: a normal shape goes at once, the boss swells twice and shrinks away
/// (3.5 s). Then the rules hear the shape has gone, and the last one ends the level. Children: the picture with the boss overlay, the collider (tagged "Shape") turned with the
/// picture, and the HP label, which stays upright.
/// </summary>
public sealed class CustomShape : Component
{
    public const float PulseSeconds = 0.1f;
    public const float PulseScale = 1.1f;
    public const int BlockBonusStat = 1;

    public Sprite? defaultSprite;
    public SpriteDrawer? m_polygonShape;
    public Collider? m_polygonCollider;
    public TextDrawer? m_hpText;
    public Animator? hitAnim;
    public BigNumber m_maxHp;
    public BigNumber m_hp;
    public Drawer? overlayImg;
    public bool isBoss;
    public float scaleRangeMax = 1.3f;
    public float scaleRangeMin = 0.7f;
    public float initialOverlayAlpha = 0.5f;
    public Vector2 initialShapeImgScale = Vector2.One;
    public int m_gridIdx;
    public int m_rotation;
    public ShapeType m_shapeType;
    public bool m_bDeath;

    // The hit pulse runs on this timer rather than a tween, so hits allocate nothing; a new hit restarts it.
    private float _pulseLeft = -1;
    private Vector2 _pulseFrom;
    private bool _dying;
    private Tween? _deathTween;

    public SpriteDrawer? ShapeImg => m_polygonShape;
    public Collider? PolygonCollider => m_polygonCollider;
    public bool IsBoss { get => isBoss; set => isBoss = value; }
    public bool BDeath { get => m_bDeath; set => m_bDeath = value; }
    public BigNumber Hp => m_hp;
    public BigNumber MaxHp => m_maxHp;

    /// <summary>The board the shape stands on; the board sets it when it takes the shape from its pool.</summary>
    public Board? Board { get; set; }

    private Transform Picture => m_polygonShape?.Transform ?? Transform;

    public void SetInfo(BigNumber hitPoint, BigNumber hitMaxPoint, ShapeType shapeType, int gridIdx, int rotation)
    {
        StopAnimations();
        initialShapeImgScale = Picture.LocalScale;
        Take(hitPoint, hitMaxPoint, shapeType, gridIdx, rotation);
        if (m_polygonShape is not null && defaultSprite is not null) ShowSprite(defaultSprite);
        SetRandomScale();
        Place();
        Turn(rotation);

        if (m_hp < 1) SceneObject.SetActive(false);
    }

    public void SetBossInfo(BigNumber hitPoint, BigNumber hitMaxPoint, ShapeType shapeType, int gridIdx, int rotation, Sprite? bossSprite)
    {
        StopAnimations();
        isBoss = true;
        if (m_polygonCollider is not null) m_polygonCollider.Enabled = true;
        Transform.LocalScale = Vector2.One;
        initialShapeImgScale = Picture.LocalScale;
        if (overlayImg is not null)
        {
            overlayImg.SceneObject.SetActive(true);
            SetOverlayAlpha(initialOverlayAlpha);
        }

        Take(hitPoint, hitMaxPoint, shapeType, gridIdx, rotation);

        if (m_polygonShape is not null)
        {
            if (bossSprite is not null) ShowSprite(bossSprite);
            m_polygonShape.Color = Color.White;
        }
        Turn(0);

        Place();

        if (m_hp < 1)
        {
            SceneObject.SetActive(false);
            SetOverlayAlpha(0);
            overlayImg?.SceneObject.SetActive(false);
            m_hpText?.SceneObject.SetActive(false);
        }
        else SetOverlayAlpha(OverlayAlphaForHp());
    }

    // What both placements store: the shape is active and alive with its HP shown.
    private void Take(BigNumber hitPoint, BigNumber hitMaxPoint, ShapeType shapeType, int gridIdx, int rotation)
    {
        m_hp = hitPoint;
        m_maxHp = hitMaxPoint;
        m_gridIdx = gridIdx;
        m_rotation = rotation;
        m_shapeType = shapeType;
        m_bDeath = false;
        SceneObject.SetActive(true);
        ShowHp();
        m_hpText?.SceneObject.SetActive(true);
    }

    public void SetRandomScale() => Transform.LocalScale = new Vector2(GameRandom.Range(scaleRangeMin, scaleRangeMax));

    /// <summary>
    /// One hit of a head, the dragon (fromTap false) or a tap: the damage it took goes to the board's rules, which
    /// pay it. A dead shape takes none (its result has no damage).
    /// </summary>
    public ShapeHit Hit(BigNumber damage, float rewardFactor, bool fromTap)
    {
        if (m_bDeath) return new ShapeHit(this, BigNumber.Zero, rewardFactor, fromTap, Killed: false);
        var rules = Board?.Rules;
        if (rules is not null && !fromTap && rules.IsActiveBooster(BoosterType.Damagex2)) damage *= 2;
        if (damage > m_hp) damage = m_hp;
        if (fromTap) hitAnim?.SetTrigger("Hit");

        var hit = new ShapeHit(this, damage, rewardFactor, fromTap, Killed: m_hp - damage < 1);
        rules?.ApplyHit(hit);

        m_hp -= damage;
        ShowHp();
        if (m_hp < 1)
        {
            m_hp = BigNumber.Zero;
            ShowHp();
            m_hpText?.SceneObject.SetActive(false);
            m_bDeath = true;
            if (isBoss)
            {
                SetOverlayAlpha(0);
                overlayImg?.SceneObject.SetActive(false);
            }
        }
        else if (isBoss) SetOverlayAlpha(OverlayAlphaForHp());

        _pulseFrom = Picture.LocalScale;
        _pulseLeft = PulseSeconds;
        return hit;
    }

    /// <summary>The shape's entry of the saved board.</summary>
    public JObject ToJson() => new()
    {
        ["hp"] = m_hp.ToString(),
        ["gridIdx"] = m_gridIdx,
        ["rotation"] = m_rotation,
        ["shapeType"] = m_shapeType.ToString(),
    };

    protected override void Update()
    {
        if (_pulseLeft < 0) return;
        _pulseLeft -= Time.DeltaTime;
        if (_pulseLeft > 0)
        {
            var t = 1 - _pulseLeft / PulseSeconds;
            Picture.LocalScale = Vector2.Lerp(_pulseFrom, initialShapeImgScale * PulseScale, Easing.Evaluate(Tweens.DefaultEase, t));
            return;
        }
        _pulseLeft = -1;
        Picture.LocalScale = initialShapeImgScale;
        if (m_bDeath) Die();
    }

    protected override void OnDisable() => StopAnimations();

    // Only the first pulse that ends after the killing hit starts the death, so it runs once.
    private void Die()
    {
        if (_dying) return;
        _dying = true;
        if (!isBoss)
        {
            SceneObject.SetActive(false);
            Board?.Rules?.ShapeGone(this);
            return;
        }
        if (m_polygonCollider is not null) m_polygonCollider.Enabled = false;
        var s = Transform.LocalScale;
        var big = s + new Vector2(0.4f, 0.4f);
        var picture = m_polygonShape;
        var swell = Tweens.Sequence()
            .Append(Transform.ScaleTo(big, 0.5f))
            .Append(Transform.ScaleTo(s, 0.5f));
        swell.SetLoops(2);
        var sequence = Tweens.Sequence()
            .Append(swell)
            .Append(Transform.ScaleTo(big, 0.5f))
            .Append(Transform.ScaleTo(Vector2.Zero, 1f));
        if (picture is not null)
            sequence.Join(Tweens.To(() => picture.Color.a, a => picture.Color = picture.Color with { a = a }, 0f, 0.5f));
        sequence.OnComplete(() =>
        {
            _deathTween = null;
            SceneObject.SetActive(false);
            Board?.Rules?.ShapeGone(this);
        });
        _deathTween = sequence.SetTarget(this);
    }

    // A shape taken back mid-pulse must not keep the swollen picture as its next starting scale.
    private void StopAnimations()
    {
        if (_pulseLeft >= 0) Picture.LocalScale = initialShapeImgScale;
        _pulseLeft = -1;
        _dying = false;
        var death = _deathTween;
        _deathTween = null;
        death?.Kill();
    }

    private void Place()
    {
        if (Board is { } board) Transform.LocalPosition = board.CellPosition(m_gridIdx);
    }

    // The picture keeps the size its template gives it, whatever the sprite's pixels.
    private void Turn(float degrees)
    {
        Picture.LocalRotation = degrees;
        if (m_polygonCollider is not null && m_polygonCollider.SceneObject != SceneObject) m_polygonCollider.Transform.LocalRotation = degrees;
    }

    private void ShowSprite(Sprite sprite)
    {
        var image = m_polygonShape!;
        image.Picture = sprite.Picture;
        image.Source = sprite.Source;
    }

    private float OverlayAlphaForHp() => (float)(m_hp.PercentOf(m_maxHp) / 100) * initialOverlayAlpha;

    private void SetOverlayAlpha(float alpha)
    {
        if (overlayImg is not null) overlayImg.Color = overlayImg.Color with { a = alpha };
    }

    // Most hits change the label: its text is set from characters, making no string.
    private void ShowHp()
    {
        if (m_hpText is null) return;
        Span<char> text = stackalloc char[64];
        if (m_hp.TryFormatShort(text, out var length)) m_hpText.SetText(text[..length]);
        else m_hpText.Text = m_hp.ToShortString();
    }
}
