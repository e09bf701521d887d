using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The quest progress toast: the drawer named "QuestProgress" that slides in over the top of the screen whenever a
/// game action advances one of the day's quests, with the quest, its line and its bar.
/// </summary>
public static class QuestProgressToast
{
    private static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>
    /// Builds the drawer on a canvas of its own, over the views, closed; the one there already when there is one.
    /// <paramref name="keep"/> keeps it across scene loads, as the boot's is: the day's login advances a quest
    /// before the game's scene is there.
    /// </summary>
    public static QuestProgressDrawer Build(bool keep = false)
    {
        if (UIKit.Current?.FindDrawer(QuestProgressDrawer.drawerName)?.GetComponent<QuestProgressDrawer>() is { } built) return built;
        var canvas = new SceneObject("Drawers").AddComponent<Canvas>();
        if (keep) canvas.SceneObject.KeepAcrossLoads();
        canvas.SortOrder = CanvasOrder.Views + 50;
        canvas.AddComponent<CanvasScaler>();
        var node = RectLayout.Create("Quest progress", canvas.SceneObject);
        node.Set(new Vector2(0, 1), new Vector2(1, 1), Top, new Vector2(0, -30), new Vector2(-80, 220));
        node.SceneObject.SetActive(false);
        node.SceneObject.AddComponent<SlideDrawer>().DrawerName = QuestProgressDrawer.drawerName;
        KitArt.Panel(node.SceneObject, "Panel", KitStyle.Paper).Stretch();
        var drawer = node.SceneObject.AddComponent<QuestProgressDrawer>();
        var title = KitArt.Place(RectLayout.Create("Title", node.SceneObject), Top, new Vector2(0, -50), new Vector2(900, 60));
        drawer.titleText = KitArt.Plain(title.SceneObject, "Text", KitStyle.BodySize, KitStyle.Ink, Alignment.MiddleCenter);
        var body = KitArt.Place(RectLayout.Create("Body", node.SceneObject), Top, new Vector2(0, -100), new Vector2(900, 40));
        drawer.descriptionText = KitArt.Plain(body.SceneObject, "Text", 30, KitStyle.Night, Alignment.MiddleCenter);
        Bar(node.SceneObject, new Vector2(0, -160), new Vector2(860, 44), KitStyle.Grass, out var progress);
        drawer.progressIndicator = progress;
        return drawer;
    }

    /// <summary>A progress bar of the kit hung from the top of its parent: a groove and a fill that the indicator stretches.</summary>
    public static RectLayout Bar(SceneObject parent, Vector2 at, Vector2 size, Color fill, out ProgressIndicator progress)
    {
        var track = KitArt.Place(KitArt.Panel(parent, "Track", KitStyle.Night, KitStyle.BarFramePicture, KitStyle.BarScale), Top, at, size);
        if (track.SceneObject.GetComponent<RoundedBox>() is { } groove) groove.Shadow = 0;
        var fillRect = KitArt.Panel(track.SceneObject, "Fill", fill, KitStyle.BarFillPicture, KitStyle.BarScale);
        fillRect.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        fillRect.OffsetMin = new Vector2(8, 8);
        fillRect.OffsetMax = new Vector2(-8, -8);
        if (fillRect.SceneObject.GetComponent<RoundedBox>() is { } bar) { bar.Shadow = 0; bar.Outline = 0; bar.Radius = 14; }
        progress = track.SceneObject.AddComponent<ProgressIndicator>().AddTarget(fillRect.SceneObject.AddComponent<ProgressTargetRect>());
        return track;
    }
}
