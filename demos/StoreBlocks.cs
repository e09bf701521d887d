using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>The blocks the store demos share: a balance chip, a section heading with its countdown pill, a picture.</summary>
public static class StoreBlocks
{
    public static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>The store screen: its title ribbon and, under it, the balances of the two currencies.</summary>
    public static SceneObject Screen(string title, int left, int right)
    {
        var screen = KitArt.Screen(KitStyle.Sky);
        KitArt.Banner(screen, title, -100);
        Chip(screen, left, new Vector2(-180, -250));
        Chip(screen, right, new Vector2(180, -250));
        return screen;
    }

    /// <summary>A balance in a cream chip with its currency's icon.</summary>
    public static void Chip(SceneObject screen, int currency, Vector2 at)
    {
        var chip = KitArt.Place(KitArt.Panel(screen, "Wallet " + currency.ToString(CultureInfo.InvariantCulture), KitStyle.Cream), Top, at, new Vector2(320, 100));
        chip.SceneObject.SetActive(false);
        var counter = chip.SceneObject.AddComponent<UICurrency>();
        counter.currencyId = currency;
        counter.icon = Picture(chip.SceneObject, new Vector2(0, 0.5f), new Vector2(60, 0), 76);
        counter.valueText = KitArt.Plain(chip.SceneObject, "Value", KitStyle.BodySize, KitStyle.Ink);
        counter.valueText.Rect.Stretch(110, 8, 24, 8);
        chip.SceneObject.SetActive(true);
    }

    /// <summary>An empty wallet is given 5,000 of the first currency and 120 of the second, saved as one.</summary>
    public static void StockAnEmptyWallet(int gold, int cash)
    {
        if (UserCurrency.Get(gold) is not { } left || UserCurrency.Get(cash) is not { } right || left.Value > 0 || right.Value > 0) return;
        using (LocalData.SaveTogether(UserCurrency.Ins))
        {
            left.AddValue(5000);
            right.AddValue(120);
        }
    }

    public static RectLayout Heading(SceneObject screen, string term, float y, float width)
    {
        var rect = KitArt.Place(RectLayout.Create(term, screen), Top, new Vector2(0, y), new Vector2(width, 60));
        KitArt.Text(rect.SceneObject, "Text", term, KitStyle.HeadingSize * 0.8f, KitStyle.Paper, bold: true, Alignment.MiddleLeft);
        return rect;
    }

    /// <summary>The caption and the time left in a cream pill on the right of the heading.</summary>
    public static UICountDownTime Countdown(RectLayout heading, string caption)
    {
        var pill = KitArt.Panel(heading.SceneObject, "Countdown", KitStyle.Cream);
        pill.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(430, 70));
        return Countdown(pill, caption, 140);
    }

    /// <summary>A caption on the left of a pill and the countdown's time on its right, <paramref name="timeWidth"/> wide.</summary>
    public static UICountDownTime Countdown(RectLayout pill, string caption, float timeWidth)
    {
        KitArt.Text(pill.SceneObject, "Caption", caption, KitStyle.SmallSize * 0.85f, KitStyle.Night, alignment: Alignment.MiddleLeft)
            .GetComponent<Label>()!.Rect.Stretch(26, 0, timeWidth, 0);
        var time = KitArt.Plain(pill.SceneObject, "Time", KitStyle.SmallSize, KitStyle.Coral, Alignment.MiddleRight);
        time.Rect.Stretch(0, 0, 26, 0);
        var countdown = pill.SceneObject.AddComponent<UICountDownTime>();
        countdown.timeText = time;
        return countdown;
    }

    public static Image Picture(SceneObject parent, Vector2 anchor, Vector2 at, float size)
    {
        var rect = KitArt.Place(RectLayout.Create("Picture", parent), anchor, at, new Vector2(size));
        var image = rect.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.PointerTarget = false;
        return image;
    }
}
