using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>The rating prompt: five stars preselected; rating starts the store's review once and never asks again.</summary>
public sealed class RatingPopup : MetaPopup<RatingPopup>
{
    public List<SceneObject> lsStar = new();
    public int starRate;

    public static RatingPopup? Show() => ShowOnce(PopupTable.Rating);

    public override void OnShow()
    {
        base.OnShow();
        StarSelect(5);
    }

    public void StarSelect(int n)
    {
        if (n == starRate) return;
        starRate = n;
        foreach (var star in lsStar) star.SetActive(false);
        for (var i = 0; i < n && i < lsStar.Count; i++) lsStar[i].SetActive(true);
    }

    public void Rating_Click()
    {
        GameRating.Show();
        TrackingManager.SendEvent("rate");
        if (UserSaveData.Ins is { } save)
        {
            save.doneRating = true;
            save.Save();
        }
        Hide();
    }

    public static void Build(Popup popup)
    {
        var (screen, frame, close) = Frame(popup, KitStyle.Pink, new Vector2(KitStyle.PopupSize.X, 640), "Enjoying the game?");
        close.OnClick.AddListener(screen.Hide);
        Line(frame.SceneObject, "Ask", Top, new Vector2(0, -220), new Vector2(760, 80), KitStyle.BodySize, KitStyle.Ink).Set("Tell us with a rating!");
        for (var i = 0; i < 5; i++)
        {
            var n = i + 1;
            var slot = KitArt.Button(frame.SceneObject, "Star " + n, "", KitStyle.Cream, new Vector2(130, 130), KitButton.GeneralCategory);
            KitArt.Place(slot.Rect, Middle, new Vector2((i - 2) * 145, 0), new Vector2(130, 130));
            slot.OnClick.AddListener(() => screen.StarSelect(n));
            var star = KitArt.Icon(slot.SceneObject, "icons/star", 100, static s => s.Add(ShapePart.Circle(Vector2.Zero, 45, KitStyle.Sun)));
            KitArt.Place(star, Middle, Vector2.Zero, new Vector2(100, 100));
            screen.lsStar.Add(star.SceneObject);
        }
        Answer(frame.SceneObject, "Rate", "Rate", KitStyle.Grass, Bottom, new Vector2(0, 100), KitStyle.ButtonSize, screen.Rating_Click);
    }
}

/// <summary>A short message from the shop entries.</summary>
public sealed class ShopStatusPopup : MetaPopup<ShopStatusPopup>
{
    public LocalizedLabel? shopStatusText;
    public string statusText = "";

    protected override bool BlocksTouch => false;

    public static ShopStatusPopup? Show(string text) => ShowOnce(PopupTable.ShopStatus, text);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) statusText = @params[0] as string ?? ""; }

    public override void OnShow()
    {
        base.OnShow();
        shopStatusText?.Set(statusText);
    }

    public static void Build(Popup popup)
    {
        var (screen, frame, close) = Frame(popup, KitStyle.Ocean, new Vector2(KitStyle.PopupSize.X, 560), "Shop");
        close.OnClick.AddListener(screen.Hide);
        screen.shopStatusText = Line(frame.SceneObject, "Status", Middle, new Vector2(0, 20), new Vector2(760, 220), KitStyle.BodySize, KitStyle.Ink);
        Answer(frame.SceneObject, "Ok", "OK", KitStyle.Grass, Bottom, new Vector2(0, 90), KitStyle.SmallButtonSize, screen.Hide);
    }
}
