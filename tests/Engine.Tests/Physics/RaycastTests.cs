/*
 * Tests rays against box colliders that have a depth along z, and the camera that turns screen
 * points into rays. The Box helper builds each target, and the rays then go through the static
 * Physics class. Expected distances come from a box's front face, which lies half its depth before
 * z = 0.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.PhysicsTesting;

public class RaycastTests
{
    /// <summary>
    /// Makes an object with a box collider on it. The third part of the size is the depth along z,
    /// centred on the object's plane.
    /// </summary>
    private static BoxCollider Box(TestGame t, string name, Vector2 at, Vector3 size, float rotation = 0, Vector2? scale = null, int layer = 0)
    {
        var o = t.Object(name);
        o.Layer = layer;
        o.Transform.Position = at;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = scale ?? Vector2.One;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The edges lie at 110 for the plain box, 114.1 for the turned one (10 * 1.414) and 120 for
    /// the one scaled to double width, and each pair of rows straddles one of them.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 109f, true)]
    [InlineData(0f, 1f, 111f, false)]
    [InlineData(45f, 1f, 113f, true)]     // a turned square reaches further along its diagonal
    [InlineData(45f, 1f, 115f, false)]
    [InlineData(0f, 2f, 119f, true)]      // scaled twice as wide
    [InlineData(0f, 2f, 121f, false)]
    public void ABoxIsHitInItsObjectsOwnAxes(float rotation, float scaleX, float x, bool hit)
    {
        using var t = TestGame.Create();
        Box(t, "box", new Vector2(100, 100), new Vector3(20, 20, 2), rotation, new Vector2(scaleX, 1));
        var ray = new Ray(new Vector3(x, 100, -10), Vector3.UnitZ);
        Assert.Equal(hit, Physics.Raycast(ray, out var h));
        if (hit) Assert.Equal(9f, h.Distance, 3);   // enters at z = -1
    }

    [Fact]
    public void RaysFindTheNearestOnTheAskedLayersWithinTheirLength()
    {
        using var t = TestGame.Create();
        var camera = t.Object("cam").AddComponent<Camera>();
        var far = Box(t, "far", new Vector2(50, 50), new Vector3(10, 10, 1));
        // Both boxes are centred on the same point, and only the depth makes this one nearer: its
        // face is at z = -2.5, the other's at -0.5.
        var near = Box(t, "near", new Vector2(50, 50), new Vector3(10, 10, 5), layer: 3);
        var ray = camera.ScreenPointToRay(new Vector2(50, 50));

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(new Vector3(50, 50, -2.5f), hit.Point);
        Assert.True(Physics.Raycast(ray, out hit, layerMask: 1 << 0));
        Assert.Same(far, hit.Collider);
        Assert.Equal(new[] { near, far }, Physics.RaycastAll(ray).Select(h => h.Collider));
        // From a start at z = -10 the faces are 7.5 and 9.5 away, so a length of 8 reaches only
        // the first.
        Assert.Equal(new[] { near }, Physics.RaycastAll(ray, 8f).Select(h => h.Collider));

        // Once its object is inactive, the nearer box no longer takes part and the one behind it
        // remains.
        near.SceneObject.SetActive(false);
        Assert.Equal(new[] { far }, Physics.RaycastAll(ray).Select(h => h.Collider));
    }

    [Fact]
    public void TheCameraPlacesTheScreenInTheWorld()
    {
        using var t = TestGame.Create();
        var o = t.Object("cam");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = new Vector2(-100, 20);
        o.Transform.LocalScale = new Vector2(0.5f);
        var camera = o.AddComponent<Camera>();
        Assert.Same(camera, Camera.Main);
        // Position plus scaled screen point: -100 + 50 and 20 + 50.
        Assert.Equal(new Vector2(-50, 70), camera.ScreenToWorldPoint(new Vector2(100, 100)));
        o.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
