using tevro.engine;

namespace tevro;

/// <summary>
/// The entry to the chance feature of the period: the wheel's node or the board's node, whichever is current, and
/// the countdown to the period's end. A click opens the wheel when there is one, else the board (what each event
/// opens is the screen's choice). Hooks: Start binds the click and follows the record's unscoped channel, which tells
/// it at once; OnDestroy stops following.
/// </summary>
public class UIGatchaButton : Component, IObserver
{
    public KitButton? button;
    public UICountDownTime? countDownTime;
    public SceneObject? spinNode;
    public SceneObject? luckyBoxesNode;
    public Action onSpinClick = static () => { };
    public Action onLuckyBoxClick = static () => { };

    private UserGatcha? _record;

    protected override void Start()
    {
        button?.OnClick.RemoveListener(HandleClick);
        button?.OnClick.AddListener(HandleClick);
        if (UserGatcha.Ins is not { } record) return;
        _record = record;
        record.Subscribe(this);
    }

    protected override void OnDestroy()
    {
        _record?.Unsubscribe(this);
        _record = null;
    }

    public void OnNotify(IObservable data, string[] scopes)
    {
        if (data is not UserGatcha record) return;
        spinNode?.SetActive(record.Spin is not null);
        luckyBoxesNode?.SetActive(record.LuckyBoxes is not null);
        countDownTime?.StartWithDuration(record.LastSeconds);
    }

    public void HandleClick()
    {
        if (UserGatcha.Ins?.Spin is not null) onSpinClick();
        else onLuckyBoxClick();
    }
}
