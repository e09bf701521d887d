using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The game's own promotion banner: one of several banners shows at a time, the next one each time the banner is
/// enabled, starting from a random one and stepping over <see cref="iIgnoreID"/>; a tap opens the shown banner's link.
/// </summary>
public sealed class IGP : Component
{
    public SceneObject[] arrObjIGP = Array.Empty<SceneObject>();
    /// <summary>The links, one per banner in the same order.</summary>
    public string[] arrLinkIGP = Array.Empty<string>();
    public int iIgnoreID = -1;
    public int iTimeShow;
    public int iAcctiveID;

    protected override void Awake() => iTimeShow = GameRandom.Range(0, arrObjIGP.Length);

    protected override void OnEnable() => ShowNext();

    /// <summary>Hides every banner and shows the next in turn.</summary>
    public void ShowNext()
    {
        var count = arrObjIGP.Length;
        if (count == 0) return;
        foreach (var banner in arrObjIGP) banner.SetActive(false);
        iAcctiveID = iTimeShow % count;
        if (iAcctiveID == iIgnoreID)
        {
            iAcctiveID++;
            iTimeShow++;
        }
        if (iAcctiveID >= count) iAcctiveID = 0;
        arrObjIGP[iAcctiveID].SetActive(true);
        iTimeShow++;
    }

    /// <summary>Opens the shown banner's link; the opener takes only http and https addresses.</summary>
    public void IPG_Click()
    {
        if (iAcctiveID < 0 || iAcctiveID >= arrLinkIGP.Length)
        {
            Log.Warning($"IGP: banner {iAcctiveID} has no link");
            return;
        }
        Application.OpenUrl(arrLinkIGP[iAcctiveID]);
    }

    /// <summary>The three banners of the game, in a strip at the foot of a popup frame.</summary>
    public static IGP Build(SceneObject parent, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var strip = KitArt.Place(RectLayout.Create("Promotion", parent), anchor, at, size);
        // Inactive while it is filled, so that its first enabling sees the banners and their links.
        strip.SceneObject.SetActive(false);
        var igp = strip.SceneObject.AddComponent<IGP>();
        var banners = new (string Name, string Text, string Icon, Color Fill, string Link)[]
        {
            ("More Games", "More games from us", "icons/star", KitStyle.Grape, "https://tevro.example/games"),
            ("Community", "Join the players' club", "icons/quest", KitStyle.Coral, "https://tevro.example/community"),
            ("News", "News and gift codes", "icons/gem", KitStyle.Orange, "https://tevro.example/news"),
        };
        igp.arrObjIGP = new SceneObject[banners.Length];
        igp.arrLinkIGP = new string[banners.Length];
        for (var i = 0; i < banners.Length; i++)
        {
            var (name, text, icon, fill, link) = banners[i];
            var face = KitArt.Panel(strip.SceneObject, name, fill);
            face.Stretch();
            var surface = face.SceneObject.GetComponent<Graphic>()!;
            // The panel art is cream: tinted, each banner has its own colour.
            (surface.Color, surface.PointerTarget) = (fill, true);
            var button = face.SceneObject.AddComponent<KitButton>();
            (button.TargetGraphic, button.Category) = (surface, KitButton.GeneralCategory);
            button.OnClick.AddListener(igp.IPG_Click);
            GarageArt.Picture(face.SceneObject, "Icon", new Vector2(0, 0.5f), new Vector2(75, 0), new Vector2(size.Y - 30, size.Y - 30), icon);
            GarageArt.Line(face.SceneObject, "Text", 40, KitStyle.Paper, new Vector2(0.5f), new Vector2(50, 0), new Vector2(size.X - 180, size.Y - 20)).Text = text;
            igp.arrObjIGP[i] = button.SceneObject;
            igp.arrLinkIGP[i] = link;
        }
        strip.SceneObject.SetActive(true);
        return igp;
    }
}
