using System.Numerics;
using tevro.engine;

/// <summary>Grid, colour and geometry helpers of the board; the random draws come from the game's one seeded stream.</summary>
public static class Utils
{
    /// <summary>The centres of a num × num grid over the map, row by row from the lower-left corner.</summary>
    public static void GetStartPositions(int num, float mapWidth, float mapHeight, List<Vector2> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        for (var i = 0; i < num; i++)
            for (var k = 0; k < num; k++)
                result.Add(new Vector2((2 * k + 1) * mapWidth / (2 * num), (2 * i + 1) * mapHeight / (2 * num)));
    }

    /// <summary>A float in [0, 1).</summary>
    public static float Rand_0_1() => (float)GameRandom.NextDouble();

    /// <summary>An int in [min, max).</summary>
    public static int RandomRange(int min, int max) => GameRandom.Range(min, max);

    public static Color GetColorFromType(int type) =>
        new(0.6f + 0.4f * MathF.Sin(type), 0.6f + 0.4f * MathF.Sin(type + 2.0943952f), 0.6f + 0.4f * MathF.Sin(type + 4.1887903f), 1f);

    /// <summary>The point turned counter-clockwise by the angle in degrees.</summary>
    public static Vector2 Rotate(Vector2 point, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(point.X * cos - point.Y * sin, point.X * sin + point.Y * cos);
    }

    /// <summary>Whether the segment from → to passes within radius of the centre.</summary>
    public static bool IntersectLineCircle(Vector2 centre, float radius, Vector2 from, Vector2 to)
    {
        var d = to - from;
        var lengthSquared = d.LengthSquared();
        var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(centre - from, d) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(from + d * t, centre) <= radius;
    }
}
