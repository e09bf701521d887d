using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>A marked point in the scene whose position can carry a random offset per axis. No hooks of its own.</summary>
public class Point : Component
{
    // Only an editor draws with these three.
    public bool GizmoShowNodes = true;
    public Color color = Color.White;
    public Color radiusColor = new(0, 1, 1, 1);

    public bool useNoise;
    public float noiseRadius;
    public bool noiseX;
    public bool noiseY;
    public bool noiseZ;

    /// <summary>The world position (depth as z); with noise, each flagged axis moves by a uniform offset in [-radius, radius].</summary>
    public Vector3 GetPosition()
    {
        var p = WorldPosition;
        if (!useNoise) return p;
        if (noiseX) p.X += GameRandom.Range(-noiseRadius, noiseRadius);
        if (noiseY) p.Y += GameRandom.Range(-noiseRadius, noiseRadius);
        if (noiseZ) p.Z += GameRandom.Range(-noiseRadius, noiseRadius);
        return p;
    }

    /// <summary>The distance between the two points' world positions, without noise.</summary>
    public float Distance(Point point)
    {
        ArgumentNullException.ThrowIfNull(point);
        return Vector3.Distance(WorldPosition, point.WorldPosition);
    }

    private Vector3 WorldPosition => new(Transform.Position, Transform.Z);
}
