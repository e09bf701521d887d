using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The floating damage numbers over hit shapes. Numbers are pooled children of this object, which sits on the
/// board holder, so a shape's local position on the board is where its number starts. A number back in the
/// pool is switched off rather than its object, which would cost garbage on every hit.
/// </summary>
public sealed class DamageHintMgr : SingletonComponent<DamageHintMgr>
{
    public const float LifeTime = 0.6f, StartLift = 25;
    /// <summary>How many lines above its shape a crowded number may start.</summary>
    public const int MaxLines = 3;
    private const float Slack = 0.5f;

    public DamageInfo? m_damageInfoTemplate;
    public List<DamageInfo> m_damageInfos = new();
    public bool showDameInfo = true;

    public bool ShowDameInfo { get => showDameInfo; set => showDameInfo = value; }

    protected override void Awake()
    {
        base.Awake();
        m_damageInfoTemplate ??= EffectTemplates.DamageNumber();
    }

    public void AddDamageInfo(string damage, Vector2 position, DamageInfo.DamageType damageType)
    {
        if (!showDameInfo) return;
        DamageInfo? info = null;
        var place = 0;
        for (; place < m_damageInfos.Count; place++)
            if (!m_damageInfos[place].IsShowing) { info = m_damageInfos[place]; break; }
        if (info is null)
        {
            info = SceneObject.Instantiate(m_damageInfoTemplate!, SceneObject);
            info.Transform.LocalScale = Vector2.One;
            m_damageInfos.Add(info);
        }
        info.Show(true);
        var start = new Vector2(position.X, position.Y + StartLift);
        info.SetInfo(damage, damageType, start, LifeTime, place % 2 == 1 ? -1 : 1);
        if (ClearOf(info, start) is not { } clear)
        {
            info.Show(false);
            return;
        }
        info.m_pos = clear;
        info.Transform.LocalPosition = clear;
        info.SceneObject.SetAsLastSibling();
    }

    // Heads hit the same shape many times a second: a number that would cover a live one starts a line above
    // it instead, up to a few lines; a spot crowded beyond that shows no more until its numbers rise away,
    // since a heap of numbers is read as none.
    private Vector2? ClearOf(DamageInfo info, Vector2 start)
    {
        var line = info.LineHeight;
        var width = info.TextWidth;
        var top = start.Y + MaxLines * line;
        // Each pass either moves the start above one more number or ends; the slack keeps rounding from
        // finding the number just cleared again.
        for (var pass = 0; pass < m_damageInfos.Count && start.Y < top; pass++)
        {
            var moved = false;
            foreach (var other in m_damageInfos)
            {
                if (other == info || !other.IsShowing) continue;
                var at = other.Transform.LocalPosition;
                if (MathF.Abs(at.X - start.X) >= (width + other.TextWidth) / 2 || MathF.Abs(at.Y - start.Y) >= line - Slack) continue;
                start.Y = at.Y + line;
                moved = true;
            }
            if (!moved) break;
        }
        return start.Y < top ? start : null;
    }
}

/// <summary>One floating number: it rises 30 units over its life in game time, then goes back to the pool.</summary>
public sealed class DamageInfo : Component
{
    public enum DamageType { Normal = 0, Crit = 1, Buff = 2, CastleDamage = 3 }

    public const float Rise = 30, PopSeconds = 0.2f;
    public static readonly Color Gold = new(1, 0.92156863f, 0.015686275f, 1);

    public ShapeDrawer? m_damageBG;
    public TextDrawer? m_damageText;
    public TextDrawer? m_damageShadow;
    public string m_damage = "";
    public DamageType m_damageType;
    public Vector2 m_pos;
    public float m_lifeTime;
    public float m_timeFactor;
    public int m_dir;
    private float _pop = -1;

    /// <summary>Out of the pool and on screen.</summary>
    public bool IsShowing => Enabled;

    /// <summary>The text's height and width in its parent's units.</summary>
    public float LineHeight => m_damageText?.FontSize ?? 24;
    public float TextWidth => m_damageText is { } text ? text.Width / MathF.Max(MathF.Abs(text.Transform.LossyScale.Y), 1e-6f) : 0;

    internal void Show(bool on)
    {
        Enabled = on;
        if (m_damageText is not null) m_damageText.Enabled = on;
        if (m_damageShadow is not null) m_damageShadow.Enabled = on;
        if (!on && m_damageBG is not null) m_damageBG.Enabled = false;
    }

    public void SetInfo(string damage, DamageType damageType, Vector2 position, float lifeTime, int dir)
    {
        m_damage = damage;
        m_damageType = damageType;
        m_pos = position;
        m_dir = dir;
        m_lifeTime = 1;
        m_timeFactor = 1 / lifeTime;
        if (m_damageBG is not null) m_damageBG.Enabled = false;
        Transform.LocalScale = Vector2.One;
        _pop = -1;
        var (size, color) = damageType switch
        {
            DamageType.Crit => (32f, Gold),
            DamageType.Buff => (24f, Color.White),
            _ => (24f, Gold),
        };
        if (damageType == DamageType.CastleDamage)
        {
            if (m_damageBG is not null) m_damageBG.Enabled = true;
            Transform.LocalScale = Vector2.Zero;
            _pop = 0;
        }
        if (m_damageText is { } text)
        {
            text.FontSize = size;
            text.Color = color;
            text.Text = damage;
        }
        if (m_damageShadow is { } shadow)
        {
            shadow.FontSize = size;
            shadow.Text = damage;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        m_lifeTime -= dt * m_timeFactor;
        if (m_lifeTime <= 0)
        {
            Show(false);
            return;
        }
        if (_pop >= 0)
        {
            _pop = Math.Min(_pop + dt, PopSeconds);
            Transform.LocalScale = Vector2.One * (_pop / PopSeconds);
            if (_pop >= PopSeconds) _pop = -1;
        }
        Transform.LocalPosition = new Vector2(m_pos.X, m_pos.Y + (1 - m_lifeTime) * Rise * Transform.LocalScale.Y);
    }
}
