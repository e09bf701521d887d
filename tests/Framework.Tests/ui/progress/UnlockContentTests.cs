/*
 * Checks how a list of unlocked contents is turned into rows and how those rows behave when bound
 * again. The constructor installs three features, two with a UI template and one with just an
 * icon, into a game that lives as long as the test. Rows builds the component with a single row
 * node, SetData binds contents to it, and Shown leaves out rows that are hidden. The same row is
 * bound several times in one test, because reusing template copies shows only across bindings.
 */
using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.ui.progress;

/// <summary>What a milestone unlocks, as rows: a feature with a UI template shows a copy of it, one with only an icon shows the icon.</summary>
public sealed class UnlockContentTests : IDisposable
{
    private const string BadgeTemplate = "unlock-tests/badge", MedalTemplate = "unlock-tests/medal";
    /// <summary>
    /// Field initializers run before the constructor body, so the game already exists when the
    /// features and templates are installed into it.
    /// </summary>
    private readonly TestGame _t = TestGame.Create();

    public UnlockContentTests()
    {
        var game = Game();
        game.features.Add(new FeatureConfig("Badge") { id = 401, displayName = "Badge", uiTemplate = BadgeTemplate });
        game.features.Add(new FeatureConfig("Medal") { id = 402, displayName = "Medal", uiTemplate = MedalTemplate });
        // The feature without a template: its row has to fall back to the icon.
        game.features.Add(new FeatureConfig("Star") { id = 403, displayName = "Star", icon = "icons/star" });
        Install(game: game);
        Templates.Register(BadgeTemplate, () => SceneObject.CreateTemplate("Badge"));
        Templates.Register(MedalTemplate, () => SceneObject.CreateTemplate("Medal"));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The content carries just the feature's id; the name, template and icon that a row shows come
    /// from the installed feature.
    /// </summary>
    private static UnlockContentDetail Feature(int id) => new("unlock " + id) { type = UnlockContentType.Feature, contentId = id };

    private static UIUnlockContents Rows()
    {
        var node = RectLayout.Create("Unlocks", new SceneObject("Canvas").AddComponent<Canvas>().SceneObject).SceneObject;
        var rows = node.AddComponent<UIUnlockContents>();
        // The row is not assigned to the component, which has to find it among its children and
        // produce further rows when there is more than one content.
        var row = RectLayout.Create("Row", node).SceneObject.AddComponent<UIUnlockContent>();
        row.nameText = RectLayout.Create("Name", row.SceneObject).SceneObject.AddComponent<Label>();
        row.icon = RectLayout.Create("Icon", row.SceneObject).SceneObject.AddComponent<Image>();
        row.icon.Rect.SizeDelta = new System.Numerics.Vector2(40, 40);
        row.templateContainer = RectLayout.Create("Template", row.SceneObject).SceneObject;
        return rows;
    }

    /// <summary>
    /// Rows left over from a longer list remain in the collection but are inactive, so they are
    /// filtered out before counting.
    /// </summary>
    private static List<UIUnlockContent> Shown(UIUnlockContents rows) => rows.UnlockContents.Where(r => r.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void EachContentShowsItsNameWithACopyOfItsTemplateOrItsIcon()
    {
        var rows = Rows();
        // The null in the middle must be skipped without leaving a gap: two rows are shown for
        // three entries.
        rows.SetData([Feature(401), null, Feature(403)]);
        _t.Step();

        var shown = Shown(rows);
        Assert.Equal(["Badge", "Star"], shown.Select(r => r.nameText!.Text));
        var badge = shown[0];
        Assert.False(badge.icon!.SceneObject.ActiveSelf);
        Assert.True(badge.templateContainer!.ActiveSelf);
        // Only the start of the name is compared, because a copy's name carries a "(Clone)"
        // suffix.
        Assert.StartsWith("Badge", Assert.Single(badge.templateContainer.Children).Name);
        var star = shown[1];
        Assert.True(star.icon!.SceneObject.ActiveSelf);
        Assert.NotNull(star.icon.Picture);
        Assert.False(star.templateContainer!.ActiveSelf);

        // A row bound again shows its new template, the earlier copy hidden; a template seen before is shown again, not copied again.
        rows.SetData([Feature(402)]);
        // Going 401, 402, 401, 401 on the first row makes two copies: Badge from the first binding
        // and Medal from the second. The last two bindings must bring the Badge copy back, so the
        // container still holds two children with just Badge active.
        rows.SetData([Feature(401)]);
        rows.SetData([Feature(401)]);
        var copies = badge.templateContainer.Children;
        Assert.Equal(["Badge", "Medal"], copies.Select(c => c.Name.Replace("(Clone)", "")));
        Assert.Equal([true, false], copies.Select(c => c.ActiveSelf));
        // The earlier binding showed two rows; the second must be hidden now that one content is
        // left.
        Assert.Single(Shown(rows));
        Assert.Empty(_t.Log.Errors);
    }
}
