using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>A tap marker that shows for half a second where it is placed.</summary>
public class ClickerController : Component
{
    public const float LifeSeconds = 0.5f;
    public float m_lifeTime;

    public void Tap(Vector2 position)
    {
        SceneObject.SetActive(true);
        Transform.Position = position;
        m_lifeTime = LifeSeconds;
    }

    protected override void Update()
    {
        m_lifeTime -= Time.DeltaTime;
        if (m_lifeTime <= 0) SceneObject.SetActive(false);
    }
}

/// <summary>A zone that swallows booster cards: a card entering it stops, spins and shrinks away.</summary>
public class BoosterTrigger : Component, ITriggerHandler
{
    public const string BoosterCardTag = "BoosterCard";

    public void OnTriggerEnter(Collider self, Collider other)
    {
        Log.Info("ENter");
        if (!other.SceneObject.CompareTag(BoosterCardTag)) return;
        if (other.Body is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.GravityScale = 0;
            body.AddTorque(100);
        }
        other.SceneObject.Transform.ScaleTo(0f, 0.5f);
    }
}

/// <summary>A decorative shape of the main view, with its number.</summary>
public class ShapeUIController : Component
{
    public Label? caseText;
}

/// <summary>One slot the main view's decorative shapes spawn in.</summary>
public class SpawnPos : Component
{
    public bool isUsed;
}

/// <summary>
/// Finds the camera of a given name for its canvas, looking again every frame until there is one. Our canvases draw
/// in screen space, so the camera is kept here for whoever turns canvas points into world points.
/// </summary>
public class FindCamera : Component
{
    public string cameraName = Camera.MainCameraTag;
    public Camera? worldCamera;
    private Canvas? _canvas;

    public Canvas? Canvas => _canvas ??= GetComponent<Canvas>();

    protected override void Update()
    {
        if (Canvas is null || worldCamera is { IsAlive: true }) return;
        worldCamera = null;
        foreach (var camera in Camera.AllCameras)
            if (camera.SceneObject.Name == cameraName)
            {
                worldCamera = camera;
                return;
            }
    }
}
