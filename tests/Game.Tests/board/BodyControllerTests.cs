using System.Numerics;
using tevro.engine;

namespace tevro.tests.board;

public class BodyControllerTests
{
    private static BodyController Segment(string name)
    {
        var o = new SceneObject(name);
        var segment = o.AddComponent<BodyController>();
        segment._image = new SceneObject("Image", o).AddComponent<SpriteDrawer>();
        return segment;
    }

    [Fact]
    public void ASegmentShrinksAfterItsDelayThenLeavesItsHeadAndADragonSegmentMovesTheTailOn()
    {
        using var b = new BoardFixture();
        b.Core.m_ownCars.AddRange(new[] { 0, 1 });
        var head = b.Core.ThrowCar(1)!;
        var sprite = BoardBuilder.ShapeSprite(ShapeType.Case);
        head.TailSprite = sprite;
        var detail = new BodyDetail(head.Transform, sprite, sprite, 0.2f, 0.3f, 1);

        var segment = Segment("Segment");
        head.lsBody.Add(segment);
        segment.SetupFollow(detail, 30, false, head, false);
        Assert.Equal(head.Transform.Position, segment.Transform.Position);
        Assert.Equal("Snake", segment.Image!.SortingLayerName);
        b.T.StepSeconds(0.25);
        Assert.Equal(Vector2.One, segment.Transform.LocalScale); // still waiting
        b.T.StepSeconds(0.3);
        Assert.False(segment.SceneObject.ActiveSelf);
        Assert.Empty(head.lsBody);

        var tail = Segment("Dragon 1");
        var next = Segment("Dragon 2");
        head.lsBody.AddRange(new[] { tail, next });
        tail.SetupFollow(detail, 0, false, head, true);
        Assert.Equal("Dragon", tail.Image!.SortingLayerName);
        b.T.StepSeconds(0.35);
        Assert.False(tail.SceneObject.ActiveSelf);
        Assert.Equal(new[] { next }, head.lsBody);
        Assert.Equal(-1f, next.Transform.LocalScale.Y);
        Assert.Equal(15f, next.Transform.LocalPosition.Y);
    }
}
