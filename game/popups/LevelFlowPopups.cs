using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// Base of the plain popups of the level flow: a title, a line of text and one to two answers. Touch on the
/// board is off while one is visible. An idle player is never held up: a popup left alone for
/// <see cref="AutoSeconds"/> gives its first answer by itself.
/// </summary>
public abstract class LevelFlowPopup<T> : GamePopup<T> where T : LevelFlowPopup<T>, new()
{
    public const float AutoSeconds = 3f;
    private static readonly Vector2 FrameSize = new(KitStyle.PopupSize.X, 600);
    private static readonly Vector2 AnswerSize = new(380, 130);

    public LocalizedLabel? body;
    private float _shownFor;
    private bool _answered;

    protected virtual string BodyText => "";

    /// <summary>Acts on answer <paramref name="choice"/> (0 is the one given by itself).</summary>
    protected abstract void Answer(int choice);

    protected static GameManager? Core => GameManager.Live;

    public override void OnShow()
    {
        base.OnShow();
        _shownFor = 0;
        _answered = false;
        body?.Set(BodyText);
        if (Core is { } core) core.isTouchEnable = false;
    }

    public override void OnHide()
    {
        if (Core is { } core) core.isTouchEnable = true;
        base.OnHide();
    }

    /// <summary>The first answer counts; later ones (a second click, the time-out) do nothing.</summary>
    public void Choose(int choice)
    {
        if (_answered) return;
        _answered = true;
        Answer(choice);
    }

    protected override void Update()
    {
        if (_answered || Popup.State != PopupState.Shown) return;
        _shownFor += Time.DeltaTime;
        if (_shownFor >= AutoSeconds) Choose(0);
    }

    /// <summary>The popup's frame with its title, its text line and one button per answer, side by side.</summary>
    protected static void Build(Popup popup, string title, Color ribbon, params (string Text, Color Fill)[] answers)
    {
        var screen = popup.AddComponent<T>();
        var (frame, _, close, blocker) = KitArt.PopupFrame(popup, ribbon, FrameSize, title);
        close.SceneObject.SetActive(false);
        var text = KitArt.Place(RectLayout.Create("Body", frame.SceneObject), new Vector2(0.5f), new Vector2(0, 30), new Vector2(760, 200));
        screen.body = KitArt.Text(text.SceneObject, "Text", "", KitStyle.HeadingSize, KitStyle.Ink, bold: true);
        screen.body.GetComponent<Label>()!.Wrap = true;
        var spacing = AnswerSize.X + 30;
        for (var i = 0; i < answers.Length; i++)
        {
            var choice = i;
            var button = KitArt.Button(frame.SceneObject, "Answer " + i, answers[i].Text, answers[i].Fill, AnswerSize, KitButton.GeneralCategory);
            var x = (i - (answers.Length - 1) / 2f) * spacing;
            KitArt.Place(button.Rect, new Vector2(0.5f, 0), new Vector2(x, 110), AnswerSize);
            button.OnClick.AddListener(() => screen.Choose(choice));
        }
    }
}

/// <summary>Registers the level flow's popups by name.</summary>
public static class LevelFlowPopups
{
    public static void Register()
    {
        PopupDatabase.Register(PopupTable.NormalLevelUp, NormalLevelUpPopup.Build);
        PopupDatabase.Register(PopupTable.BossLevelUp, BossLevelUpPopup.Build);
        PopupDatabase.Register(PopupTable.LevelUpReward, LevelUpRewardPopup.Build);
        PopupDatabase.Register(PopupTable.ClaimLevelUpReward, ClaimLevelUpRewardPopup.Build);
        PopupDatabase.Register(PopupTable.Reward, RewardPopup.Build);
        PopupDatabase.Register(PopupTable.Lose, LosePopup.Build);
        PopupDatabase.Register(PopupTable.LoadingPopup, LoadingPopup.Build);
    }
}
