using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// Turns the first finger into began, moved, ended and click events for one target object, hit-tested with rays
/// from a camera. Update listens once a frame unless the finger is over the UI.
/// </summary>
public class TouchHandler : Component
{
    private const float MoveRayLength = 400f;
    private const float EndRayLength = 200f;

    /// <summary>One touch event: where on the screen, where in the world, how far it moved, and the ray.</summary>
    public class TouchData
    {
        public Vector2 touchPoint;
        public Vector3 position;
        public Vector3 deltaTranslation;
        public Ray ray;
    }

    public bool freeTouch;
    public float sensitive = 1f;
    public SceneObject? target;
    public bool usePlane;
    public bool useMainCamera = true;
    public string camera = "";
    public UIEvent clickEvent = new();
    public bool ignorePointerOverUI;

    public UIEvent<TouchData> onTouchBegan = new();
    public UIEvent<TouchData> onTouchMoved = new();
    public UIEvent<TouchData> onTouchEnded = new();
    public UIEvent<TouchData> onClick = new();

    public bool isTouched;
    public Vector3 touchPosition;
    public Vector2 touchPoint;
    private Camera? _camera;

    /// <summary>The touch has moved since it began.</summary>
    public bool Drag { get; private set; }

    /// <summary>The camera of the rays: the main one, or the first camera with the configured name; kept once found.</summary>
    public Camera? Camera
    {
        get
        {
            if (_camera is { IsAlive: true }) return _camera;
            _camera = useMainCamera || string.IsNullOrEmpty(camera)
                ? engine.Camera.Main
                : engine.Camera.AllCameras.FirstOrDefault(c => c.SceneObject.Name == camera);
            return _camera;
        }
    }

    private SceneObject Node => target ?? SceneObject;

    /// <summary>The pointer, or a finger that has just touched down, is over a UI element that takes the pointer.</summary>
    public static bool IsPointerOverUI()
    {
        if (EventSystem.IsPointerOverUI()) return true;
        if (Input.TouchCount == 0) return false;
        var touch = Input.GetTouch(0);
        return touch.Phase == TouchPhase.Began && EventSystem.Current?.Raycast(touch.Position) is not null;
    }

    protected override void Update()
    {
        if (!ignorePointerOverUI && IsPointerOverUI()) return;
        ListenTouch();
    }

    public void ListenTouch()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            Drag = false;
            HandleTouchDown(touch.Position);
        }
        else if (isTouched)
        {
            if (touch.Phase == TouchPhase.Moved) HandleTouchMoved(touch.Position);
            else if (touch.Phase == TouchPhase.Ended) HandleTouchEnded(touch.Position);
        }
    }

    /// <summary>The left mouse button as the finger: press is down, held is moved, release is ended.</summary>
    public void ListenMouse()
    {
        if (Input.PointerWentDown)
        {
            Drag = false;
            HandleTouchDown(Input.PointerPosition);
        }
        else if (isTouched)
        {
            if (Input.PointerWentUp) HandleTouchEnded(Input.PointerPosition);
            else if (Input.IsPointerDown) HandleTouchMoved(Input.PointerPosition);
        }
    }

    public void HandleTouchDown(Vector2 screenPoint)
    {
        if (!RayThrough(screenPoint, out var ray)) return;
        var node = Node;
        var hitTarget = Physics.Raycast(ray, out var hit, float.PositiveInfinity, 1 << (node.Layer & 31)) && hit.SceneObject == node;
        if (!hitTarget && !freeTouch) return;
        var nodePosition = new Vector3(node.Transform.Position, 0);
        var data = new TouchData { touchPoint = screenPoint, position = nodePosition, deltaTranslation = Vector3.Zero, ray = ray };
        touchPoint = screenPoint;
        touchPosition = freeTouch ? nodePosition : hit.Point;
        isTouched = true;
        onTouchBegan.Invoke(data);
        if (TouchPlane.Ins is { } plane) plane.Transform.Position = new Vector2(touchPosition.X, touchPosition.Y);
    }

    public void HandleTouchMoved(Vector2 screenPoint)
    {
        if (Vector2.DistanceSquared(screenPoint, touchPoint) < 1e-10f) return;
        touchPoint = screenPoint;
        Drag = true;
        if (!RayThrough(screenPoint, out var ray) || !FindHit(ray, MoveRayLength, out var p)) return;
        var data = Moved(screenPoint, p, ray);
        onTouchMoved.Invoke(data);
    }

    public void HandleTouchEnded(Vector2 screenPoint)
    {
        // Without a hit the touch stays in progress.
        if (!RayThrough(screenPoint, out var ray) || !FindHit(ray, EndRayLength, out var p)) return;
        var data = Moved(screenPoint, p, ray);
        onTouchEnded.Invoke(data);
        isTouched = false;
        if (Drag) return;
        onClick.Invoke(data);
        clickEvent.Invoke();
    }

    private TouchData Moved(Vector2 screenPoint, Vector3 p, Ray ray)
    {
        var data = new TouchData { touchPoint = screenPoint, position = p, deltaTranslation = (p - touchPosition) * sensitive, ray = ray };
        touchPosition = p;
        return data;
    }

    private bool RayThrough(Vector2 screenPoint, out Ray ray)
    {
        if (Camera is not { } cam)
        {
            ray = default;
            Log.Warning($"TouchHandler: '{Name}' has no camera to cast rays from");
            return false;
        }
        ray = cam.ScreenPointToRay(screenPoint);
        return true;
    }

    /// <summary>The first hit on the plane (with <see cref="usePlane"/>) or on the target.</summary>
    private bool FindHit(Ray ray, float length, out Vector3 point)
    {
        var wanted = usePlane ? TouchPlane.Ins?.SceneObject : Node;
        foreach (var h in Physics.RaycastAll(ray, length))
        {
            if (h.SceneObject != wanted) continue;
            point = h.Point;
            return true;
        }
        point = default;
        return false;
    }
}
