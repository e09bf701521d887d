using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.main;

public sealed class SpawnShapeUIManagerTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public void Dispose() => _t.Dispose();

    private SpawnShapeUIManager Manager(int slots, int shapes, int used = 0)
    {
        var root = _t.Object("Decor");
        root.SetActive(false);
        var manager = root.AddComponent<SpawnShapeUIManager>();
        for (var i = 0; i < slots; i++)
        {
            var slot = _t.Object("Slot", root).AddComponent<SpawnPos>();
            slot.Transform.LocalPosition = new Vector2(100 * i, 0);
            slot.isUsed = i < used;
            manager.spawnPosList.Add(slot);
        }
        for (var i = 0; i < shapes; i++)
        {
            var shape = _t.Object("Shape", root).AddComponent<ShapeUIController>();
            shape.caseText = RectLayout.Create("Number", shape.SceneObject).SceneObject.AddComponent<Label>();
            manager.shapeList.Add(shape);
        }
        root.SetActive(true);
        _t.Step();
        return manager;
    }

    [Theory]
    [InlineData(6, 4, 0, 4)]
    [InlineData(4, 4, 0, 4)]
    [InlineData(3, 5, 0, 3)]
    [InlineData(5, 4, 2, 3)]
    [InlineData(2, 2, 2, 0)]
    public void EachShapeTakesItsOwnFreeSlotAndTheShapesWithoutOneAreHidden(int slots, int shapes, int used, int placed)
    {
        var manager = Manager(slots, shapes, used);

        var shown = manager.shapeList.Where(s => s.SceneObject.ActiveSelf).ToList();
        Assert.Equal(placed, shown.Count);
        // The first shapes in the list get the slots.
        Assert.All(manager.shapeList.Take(placed), s => Assert.True(s.SceneObject.ActiveSelf));
        var taken = shown.Select(s => manager.spawnPosList.FindIndex(p => p.Transform.Position == s.Transform.Position)).ToList();
        Assert.Equal(placed, taken.Distinct().Count());
        Assert.All(taken, i => Assert.True(i >= used, $"slot {i} was in use before"));
        Assert.Equal(Math.Min(slots, used + placed), manager.spawnPosList.Count(p => p.isUsed));
        Assert.Equal(placed < shapes, _t.Log.Warnings.Any(w => w.Contains("no free slot")));
    }

    [Fact]
    public void LabelsRunFromOneToSixteenWithTiltAndSizeInTheirRanges()
    {
        var labels = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            GameRandom.Seed(seed);
            foreach (var shape in Manager(16, 16).shapeList)
            {
                labels.Add(int.Parse(shape.caseText!.Text));
                Assert.InRange(shape.Transform.LocalRotation, -45f, 45f);
                Assert.InRange(shape.Transform.LocalScale.X, 0.9f, 1.3f);
                Assert.Equal(shape.Transform.LocalScale.X, shape.Transform.LocalScale.Y);
            }
        }
        Assert.Equal(Enumerable.Range(1, 16), labels.Order());
    }
}
