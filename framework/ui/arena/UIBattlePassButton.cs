using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The battle pass's HUD button: the level, the experience bar and a highlight while a reward can be claimed.
/// With a token collect, a gain is shown as it lands: the bar keeps the values it last showed until the first token
/// arrives, then fills from them, level by level, one second each. Hooks: Start wires the collect and follows the
/// record's unscoped channel (told at once); OnDisable keeps the values shown; OnDestroy stops following.
/// </summary>
public class UIBattlePassButton : Component, IObserver
{
    public Label? levelText;
    public UIProgress? progress;
    public Image? icon;
    public SceneObject? highlightNode;
    public AudioSource? animSfx;
    public CollectStatHandler? tokenCollect;
    public bool playingAnim;
    public int lastEXP = -1, lastLevel = -1, lastRequire = -1;
    private UserArena? _record;
    private Tween? _tween;

    public UserArena? Arena => UserArena.Ins;

    protected override void Start()
    {
        if (tokenCollect is not null)
        {
            tokenCollect.OnStart += ShowStored;
            tokenCollect.OnProcess += OnToken;
        }
        if (Arena is { } record)
        {
            _record = record;
            record.Subscribe(this);
        }
        playingAnim = false;
    }

    protected override void OnDisable()
    {
        StoreShown();
        playingAnim = false;
        _tween?.Kill();
        _tween = null;
    }

    protected override void OnDestroy()
    {
        _record?.Unsubscribe(this);
        _record = null;
        if (tokenCollect is { IsAlive: true })
        {
            tokenCollect.OnStart -= ShowStored;
            tokenCollect.OnProcess -= OnToken;
        }
    }

    private void OnToken(int count, float percent)
    {
        if (count == 1) PlayAnim();
    }

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        if (Arena is not { } arena) return;
        if (lastLevel == -1 || tokenCollect is null)
        {
            StoreShown();
            ShowLevel(arena.Level);
            Show(arena.EXP, arena.Require);
        }
        else if (!playingAnim) ShowStored();
        highlightNode?.SetActive(arena.HaveRewardCanClaim);
    }

    private void StoreShown()
    {
        if (Arena is not { } arena) return;
        (lastEXP, lastLevel, lastRequire) = (arena.EXP, arena.Level, arena.Require);
    }

    private void ShowStored()
    {
        if (lastLevel == -1) return;
        ShowLevel(lastLevel);
        Show(lastEXP, lastRequire);
    }

    private void ShowLevel(int level)
    {
        if (levelText is not null) levelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    private void Show(int value, int require) => progress?.SetProgress(value, require, 0);

    /// <summary>Fills the bar from the values shown last to the record's; nothing while it plays or while the button is hidden.</summary>
    public void PlayAnim()
    {
        if (playingAnim || !SceneObject.ActiveInHierarchy || Arena is not { } arena) return;
        playingAnim = true;
        if (lastLevel < arena.Level) AnimateExp(lastEXP, lastRequire, lastRequire, lastLevel);
        else AnimateExp(lastEXP, arena.EXP, lastRequire, lastLevel);
    }

    /// <summary>One second from <paramref name="from"/> to <paramref name="to"/> of <paramref name="require"/>, then the next level's fill while levels remain.</summary>
    public void AnimateExp(int from, int to, int require, int level)
    {
        animSfx?.Play();
        var value = (float)from;
        Show(from, require);
        _tween?.Kill();
        _tween = Tweens.To(() => value, v =>
            {
                value = v;
                Show((int)Math.Round(v), require);
            }, to, 1f).SetTarget(this).OnComplete(() =>
            {
                _tween = null;
                if (Arena is not { } arena) return;
                if (level < arena.Level)
                {
                    level += 1;
                    ShowLevel(arena.Level);
                    var need = UserArena.RequireAt(level);
                    AnimateExp(0, level < arena.Level ? need : arena.EXP, need, level);
                    return;
                }
                // The bar now shows the record: the next gain fills from here.
                StoreShown();
                playingAnim = false;
            });
    }
}

/// <summary>
/// The level, the experience bar and what is still needed, following the experience stat while enabled (told at
/// once). The requirement label takes the remaining experience as its term's parameter when it is localised, else
/// the asset's description. Hooks: OnEnable follows the stat; OnDisable stops.
/// </summary>
public class UIBattlePassProgress : Component
{
    public Label? levelText;
    public Label? requireText;
    public UIProgress? progress;
    private LocalizedLabel? _requireLocalized;
    private bool _looked;
    private (UserData Profile, string Scope)? _watched;

    public UserArena? Arena => UserArena.Ins;

    protected override void OnEnable()
    {
        if (UserData.Ins is not { } profile || ArenaAsset.Ins is not { } asset) return;
        _watched = (profile, asset.requireStatId.ToString(CultureInfo.InvariantCulture));
        profile.Subscribe(_watched.Value.Scope, OnStat);
    }

    protected override void OnDisable()
    {
        if (_watched is var (profile, scope)) profile.Unsubscribe(scope, OnStat);
        _watched = null;
    }

    private void OnStat(BaseUserData _) => Refresh();

    public void Refresh()
    {
        if (Arena is not { } arena) return;
        if (levelText is not null) levelText.Text = arena.Level.ToString(CultureInfo.InvariantCulture);
        progress?.SetProgress(arena.EXP, arena.Require, 0);
        if (requireText is null) return;
        var remaining = Math.Max(0, arena.Require - arena.EXP);
        if (!_looked)
        {
            _requireLocalized = requireText.GetComponent<LocalizedLabel>();
            _looked = true;
        }
        if (_requireLocalized is not null) _requireLocalized.Parameters = [remaining];
        else requireText.Text = string.Format(CultureInfo.InvariantCulture, ArenaAsset.Ins?.requireDescription ?? "{0}", remaining);
    }
}

/// <summary>
/// The season's number and the countdown to its end, refreshed at every change of the record and every enabling.
/// The label takes the number as its term's parameter when it is localised, else reads "Season N". Hooks: Start
/// follows the record's unscoped channel (told at once); OnEnable refreshes; OnDestroy stops following.
/// </summary>
public class UIBattlePassSeason : Component, IObserver
{
    public Label? seasonText;
    public UICountDownTime? countDownTime;
    private LocalizedLabel? _seasonLocalized;
    private Label? _looked;
    private UserArena? _record;

    protected override void Start()
    {
        if (UserArena.Ins is not { } record) return;
        _record = record;
        record.Subscribe(this);
    }

    protected override void OnEnable()
    {
        if (_record is not null) Refresh();
    }

    protected override void OnDestroy()
    {
        _record?.Unsubscribe(this);
        _record = null;
    }

    public void OnNotify(IObservable data, string[] scopes) => Refresh();

    public void Refresh()
    {
        if (UserArena.Ins is not { } arena) return;
        countDownTime?.StartWithDuration((float)arena.LastSeconds);
        if (seasonText is null) return;
        if (_looked != seasonText)
        {
            _seasonLocalized = seasonText.GetComponent<LocalizedLabel>();
            _looked = seasonText;
        }
        if (_seasonLocalized is not null) _seasonLocalized.Parameters = [arena.Season];
        else seasonText.Text = "Season " + arena.Season.ToString(CultureInfo.InvariantCulture);
    }
}
