using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// Taps on the board: a press taps once; under Tapx10 a held pointer taps every 0.5 s and each tap hits every
/// live shape. A tap leaves a lure for the heads and hits the shape under the pointer.
/// </summary>
public partial class GameManager
{
    public const float TapRepeatSeconds = 0.5f;

    public float timeHoldDelay = TapRepeatSeconds;
    public float timeHold = TapRepeatSeconds;

    /// <summary>The taps of this frame's pointer.</summary>
    public void ProcessTaps()
    {
        var dt = Time.DeltaTime;
        if (IsActiveBooster(BoosterType.Tapx10))
        {
            // A press and release within one frame still taps.
            if (Input.IsPointerDown || Input.PointerWentDown)
            {
                timeHold += dt;
                if (timeHold >= timeHoldDelay)
                {
                    timeHold = 0;
                    OnPointerDownDelegate(Input.PointerPosition);
                }
            }
            if (!Input.IsPointerDown) timeHold = timeHoldDelay;
        }
        else if (Input.PointerWentDown)
        {
            timeHold = timeHoldDelay;
            OnPointerDownDelegate(Input.PointerPosition);
        }
    }

    /// <summary>
    /// A tap at a screen point: ignored while touch is off, while an offline payout waits, or off the board
    /// (its edge included); otherwise an explosion, the lure, and the hit.
    /// </summary>
    public void OnPointerDownDelegate(Vector2 screenPos)
    {
        if (m_offlineSecs >= minOfflineTime || !isTouchEnable || _board is not { } board) return;
        // A tap on the UI (a button or panel over the board, a popup, the tutorial's cover outside its hole) is the
        // UI's, not the board's.
        if (EventSystem.Current?.Raycast(screenPos) is not null) return;
        var world = ScreenToWorld(screenPos);
        // In the board's own units, as its size and the heads' positions are, however large it is drawn.
        var d = board.Transform.InverseTransformPoint(world);
        if (!(MathF.Abs(d.X) < board.m_mapHolderSize.X / 2 && MathF.Abs(d.Y) < board.m_mapHolderSize.Y / 2)) return;

        board.Effects?.MakeExplosion(world);
        board.Lure(d);

        if (IsActiveBooster(BoosterType.Tapx10))
        {
            TrackingManager.SendEvent("tap");
            foreach (var shape in board.m_activeShapes)
                if (!shape.BDeath) TapShape(shape);
            return;
        }
        if (board.ShapeAt(world) is { } hit)
        {
            TrackingManager.SendEvent("tap");
            TapShape(hit);
        }
    }

    /// <summary>A screen point in the space the board holder stands in.</summary>
    public Vector2 MouseToCanvasPos(Vector2 screenPos)
    {
        var world = ScreenToWorld(screenPos);
        return m_mapHolder?.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
    }

    // Canvases lie in screen space; the world goes through the main camera when the scene has one.
    private static Vector2 ScreenToWorld(Vector2 screen) => Camera.Main is { } camera ? camera.ScreenToWorldPoint(screen) : screen;

    // A tutorial's tap hits as any tap does, so the shape it asks for shows the hit; the steps that wait for a tap end with one.
    private void TapShape(CustomShape shape)
    {
        Effects?.MakeMoneyExplosion(shape.Transform.Position, shape);
        shape.Hit(m_clickDamage, m_clickRewardFactor, true);
        if (IsTutorialPlaying && TutorialStep is 0 or 2) TutorialManager.Live?.CloseStep();
    }
}
