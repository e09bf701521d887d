using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// Fits its layout rectangle's anchors to the screen's safe area. Awake finds the rectangle and applies;
/// Update applies again whenever the device's safe area changed.
/// </summary>
public class SafeArea : Component
{
    public bool conformX = true;
    public bool conformY = true;
    private bool applyTop = true;
    private bool applyBottom = true;
    private Rect lastSafeArea = Rect.Zero;

    /// <summary>Raised after every application.</summary>
    public event Action? onApplied;

    public RectLayout? Panel { get; private set; }

    /// <summary>Whether the applied safe area is inset at the top or the bottom.</summary>
    public bool ApplyingSafeArea { get; private set; }

    /// <summary>Move the top and right edges in.</summary>
    public bool ApplyTop { get => applyTop; set { applyTop = value; ForceRefresh(); } }

    /// <summary>Move the bottom and left edges in.</summary>
    public bool ApplyBottom { get => applyBottom; set { applyBottom = value; ForceRefresh(); } }

    /// <summary>The device's safe area in screen pixels, origin bottom left.</summary>
    public static Rect GetSafeArea() => Screen.SafeArea;

    protected override void Awake()
    {
        Panel = SceneObject.Transform as RectLayout;
        if (Panel is null)
        {
            Log.Error($"SafeArea: cannot apply the safe area to '{Name}', it has no layout rectangle");
            SceneObject.Destroy(SceneObject);
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Applies the current safe area even when it has not changed, unless it holds a NaN.</summary>
    public void ForceRefresh()
    {
        var area = GetSafeArea();
        if (Panel is null || HasNaN(area)) return;
        Apply(area);
    }

    /// <summary>The safe area after the conform switches: a switched-off axis spans the whole screen.</summary>
    public Rect UpdateConform(Rect safeArea)
    {
        var (x, y, width, height) = (safeArea.x, safeArea.y, safeArea.width, safeArea.height);
        if (!conformX) { x = 0; width = Screen.Width; }
        if (!conformY) { y = 0; height = Screen.Height; }
        return new Rect(x, y, width, height);
    }

    private void Refresh()
    {
        var area = GetSafeArea();
        if (Panel is null || area == lastSafeArea || HasNaN(area)) return;
        Apply(area);
    }

    private void Apply(Rect area)
    {
        lastSafeArea = area;
        var r = UpdateConform(area);
        float w = Screen.Width, h = Screen.Height;
        var bottom = r.y / h;
        var top = (r.y + r.height) / h;
        ApplyingSafeArea = !(Approximately(bottom, 0) && Approximately(top, 1));
        Panel!.AnchorMin = applyBottom ? new Vector2(r.x / w, bottom) : Vector2.Zero;
        Panel.AnchorMax = applyTop ? new Vector2((r.x + r.width) / w, top) : Vector2.One;
        onApplied?.Invoke();
    }

    private static bool HasNaN(Rect r) => float.IsNaN(r.x) || float.IsNaN(r.y) || float.IsNaN(r.width) || float.IsNaN(r.height);

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
