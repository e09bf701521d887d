using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The line that tells the player, once a run, that their progress is not being saved and why (a folder that
/// cannot be written, a full disk, no save password): the log alone is not where a player looks.
/// </summary>
public sealed class SaveNoticeToast : BaseToast
{
    public const string PopupName = "SaveNotice";
    public const string Message = "Progress is not being saved: {0}";
    /// <summary>Longer than a plain toast's: the line is read, not glanced at.</summary>
    public const float HoldSeconds = 8;

    private static readonly Vector2 LineSize = new(KitStyle.WideButtonSize.X, 0);
    private const int Inset = 30;
    private const float FromTop = 330;

    public LocalizedLabel? text;

    public override void SetParams(object[] @params)
    {
        if (@params.Length > 0) text?.Set(Message, @params[0]);
    }

    /// <summary>Shows the line when saving has stopped and the player has not been told in this run.</summary>
    public static void ShowWhenSavingStopped()
    {
        if (LocalData.TakeSavingStoppedNotice() is not { } reason) return;
        Log.Warning("SaveNoticeToast - " + string.Format(System.Globalization.CultureInfo.InvariantCulture, Message, reason));
        ShowWithParams(PopupName, [reason]);
    }

    public static void Build(Popup popup)
    {
        // The board goes on under it: taps pass through.
        popup.GetComponent<CanvasGroup>()!.BlocksPointer = false;
        var toast = popup.AddComponent<SaveNoticeToast>();
        var lines = RectLayout.Create("Lines", popup.SceneObject);
        var top = new Vector2(0.5f, 1);
        lines.Set(top, top, top, new Vector2(0, -FromTop), LineSize);
        var column = lines.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = Alignment.UpperCenter;
        column.ChildForceExpandHeight = false;
        lines.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.Content = lines;

        var line = KitArt.Panel(lines.SceneObject, "Line", KitStyle.Cream);
        var box = line.SceneObject.AddComponent<VerticalLayoutGroup>();
        box.Padding = Padding.All(Inset);
        box.ChildForceExpandHeight = false;
        line.SceneObject.AddComponent<LayoutElement>().PreferredWidth = LineSize.X;
        line.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        toast.text = KitArt.Text(line.SceneObject, "Text", Message, KitStyle.SmallSize, KitStyle.Ink, bold: true);
        toast.text.GetComponent<Label>()!.Wrap = true;

        var animation = line.SceneObject.AddComponent<TweenAnimation>();
        animation.hold = HoldSeconds;
        animation.rise = 0;
        toast.toastContent = line.SceneObject.AddComponent<UIToastContent>();
        toast.toastContent.completeAnimation = animation;
    }

    /// <summary>Looks every frame whether saving has stopped; the main scene holds one.</summary>
    public sealed class Watch : Component
    {
        protected override void Update() => ShowWhenSavingStopped();

        public static void Build() => new SceneObject(nameof(SaveNoticeToast)).AddComponent<Watch>();
    }
}
