using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// The game's tutorial driver: starts the tutorial of a game tutorial index through its trigger, and offers what
/// the steps' events call: focus on a shape, a HUD box or a booster button, lock and unlock touches and clicks,
/// advance or close a step, skip every tutorial, and the game's own tutorial events.
/// </summary>
public sealed class UITutorialControl : SingletonComponent<UITutorialControl>
{
    /// <summary>The last game tutorial index.</summary>
    public const int LastIndex = 8;
    public const float ShapeFocusDelay = 0.2f, ClaimFocusDelay = 0.25f, NextStepDelay = 0.1f;
    /// <summary>A lone shape gets a wide hole so the player sees it is the one; among others the hole hugs it.</summary>
    public const float LoneShapePadding = 250, ShapePadding = 50;

    /// <summary>One trigger per game tutorial index.</summary>
    public List<UITutorialTrigger> triggers = new();
    public SceneObject? tutorialNode;
    public UITutorialHand? hand;
    /// <summary>A full-screen panel that swallows clicks while shown.</summary>
    public SceneObject? lockTouchPanel;
    public SceneObject? skipButton;
    public TutorialId curTutorialId = new(-1);

    private static GameManager? Core => GameManager.Live;
    private static TutorialManager? Player => TutorialManager.Current;

    protected override void OnEnable() => tutorialNode?.SetActive(true);

    /// <summary>Starts the tutorial of a game tutorial index; the first also reports the tutorials' beginning.</summary>
    public void StartTutorialLevel(int index)
    {
        if (index == 0)
        {
            TrackingManager.SendEvent("tutorial_begin");
            StartTutorial(0);
        }
        else if (index is >= 1 and <= LastIndex) StartTutorial(index);
    }

    public void StartTutorial(int index)
    {
        if (index < 0 || index >= triggers.Count)
        {
            Log.Warning($"UITutorialControl - no trigger for tutorial index {index}");
            return;
        }
        var trigger = triggers[index];
        trigger.TriggerUpdate();
        curTutorialId = trigger.tutorialId;
        if (UserTutorial.Ins?.IsTutorialPlayed(curTutorialId) != true)
            Log.Info("Start Tutorial ----- " + NameOf(curTutorialId) + " -----");
        skipButton?.SetActive(false);
    }

    public TutorialId GetTutorialId(int index) => index >= 0 && index < triggers.Count ? triggers[index].tutorialId : new TutorialId();

    /// <summary>The name of the tutorial started last while the player plays one, else empty.</summary>
    public string GetTutorialName() => Player is { IsTutorialPlaying: true } ? NameOf(curTutorialId) : "";

    private static string NameOf(int tutorialId) => TutorialAsset.Ins?.FindTutorial(tutorialId)?.name ?? "";

    // ---- focus

    /// <summary>The first shape on the board, a little after the call so a fresh board has settled.</summary>
    public void FocusShape(bool isBoss) => After(ShapeFocusDelay, FocusFirstShape);

    private void FocusFirstShape()
    {
        var shapes = Core?.m_activeShapes;
        var shape = shapes?.Find(s => s.IsAlive && s.SceneObject.ActiveSelf);
        if (shape is null)
        {
            Player?.CloseStep();
            Log.Info("Close Tutorial");
            return;
        }
        var padding = shapes!.Count == 1 ? LoneShapePadding : ShapePadding;
        var size = (shape.ShapeImg?.Size ?? new Vector2(60)) * Abs(shape.Transform.LossyScale);
        FocusWorld(shape.Transform.Position, size, new Vector2(padding));
    }

    public void FocusBossTimeUI() => FocusRect(MainGameView.Ins?.bossTimeTrans);
    public void FocusItemsBoxUI() => FocusRect(MainGameView.Ins?.itemsBoxTrans);
    public void FocusMoneyCollectBox() => FocusRect(MainGameView.Ins?.collectGoldBoxTrans);
    public void FocusMoneyBox() => FocusRect(MainGameView.Ins?.goldBoxTrans);

    public void FocusPlayZone()
    {
        if (Core is not { m_mapHolder: { } board } core) return;
        FocusWorld(board.Position, core.m_mapHolderSize * Abs(board.LossyScale), Vector2.Zero);
    }

    /// <summary>The claim button of the open gold-pot popup, once it has come in; nothing without that popup.</summary>
    public void FocusCollectMoneyBtn() => After(ClaimFocusDelay, () =>
    {
        if (CollectGoldPopup.Ins?.claimBtn?.Transform is RectLayout claim) FocusRect(claim);
    });

    /// <summary>The first car row, on the car page; the list stands still until a car is bought.</summary>
    public void FocusCarBox()
    {
        if (MainGameView.Ins is not { } view) return;
        view.ChangeTab(MainGameView.CarPage);
        FocusRect(view.GetCarItem());
    }

    /// <summary>A booster's button, with one card stacked so the use that follows is free.</summary>
    public void FocusItem(BoosterType type)
    {
        if (type is < 0 or >= BoosterType.Count) return;
        if (Core is { } core) core.m_boosterStackCount[(int)type] = 1;
        FocusRect(MainGameView.Ins?.GetItemTrans(type));
    }

    private static void FocusRect(RectLayout? target)
    {
        if (target is null || Player is not { } player) return;
        var area = target.WorldRect;
        player.FocusToPosition(area.center, ScreenToOverlay(player, area.center, area.size));
    }

    // World objects reach the screen through the main camera when the scene has one.
    private static void FocusWorld(Vector2 world, Vector2 worldSize, Vector2 padding)
    {
        if (Player is not { } player) return;
        var camera = Camera.Main;
        var centre = camera is null ? world : camera.Transform.InverseTransformPoint(world);
        var corner = camera is null ? world + worldSize : camera.Transform.InverseTransformPoint(world + worldSize);
        player.FocusToPosition(centre, ScreenToOverlay(player, centre, Abs(corner - centre)) + padding);
    }

    // A size in screen pixels at a point, in the overlay's own units.
    private static Vector2 ScreenToOverlay(TutorialManager player, Vector2 at, Vector2 size)
    {
        if (player.Rect is not { } rect || !rect.ScreenToLocal(at, out var a) || !rect.ScreenToLocal(at + size, out var b)) return size;
        return Abs(b - a);
    }

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    // ---- steps

    public void ShowHideMoneyBox(bool show) => MainGameView.Ins?.HideShowBoxMoney(show);

    public void OnClickToNextStep() => Player?.ProcessNextStep(curTutorialId);

    public void NextStep() => After(NextStepDelay, OnClickToNextStep);

    public void OnClickToCloseStep() => Player?.CloseStep();

    public void StopTouch() => SetTouch(false);
    public void StartTouch() => SetTouch(true);
    public void StartTouchDelay(float seconds) => After(seconds, StartTouch);

    private static void SetTouch(bool on)
    {
        if (Core is { } core) core.isTouchEnable = on;
    }

    public void StopClick() => lockTouchPanel?.SetActive(true);
    public void StartClick() => lockTouchPanel?.SetActive(false);

    /// <summary>Every game tutorial counts as finished and the level starts afresh; the playing one ends first, so its overlay goes.</summary>
    public void SkipTutorial()
    {
        if (Player is { IsTutorialPlaying: true } player) player.SkipTutorial();
        Core?.SkipTutorial();
    }

    public void TrackingEndTutorial() => TrackingManager.SendEvent("End_Tutorial");

    // Unscaled: a paused or slowed game does not hold the tutorial back.
    private void After(float seconds, Action action) => Game.Current?.Scheduler.After(seconds, action, this, realTime: true);
}
