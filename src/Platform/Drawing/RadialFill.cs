using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// The outline of a radially filled rectangle, in fractions of the rectangle (0–1, y up): the point where the
/// sweep starts on the edge, the corners it passes and the point where it ends. Angles are measured in those
/// fractions, so half a fill is always half the rectangle, whatever its shape.
/// </summary>
internal static class RadialFill
{
    /// <summary>Start, four corners, end.</summary>
    public const int MaxPoints = 6;

    static readonly Vector2[] Corners = { new(1, 1), new(0, 1), new(0, 0), new(1, 0) };

    public static int Outline(float amount, int origin, bool clockwise, Span<Vector2> into)
    {
        float start = (origin & 3) switch { 0 => MathF.PI / 2, 1 => 0f, 2 => -MathF.PI / 2, _ => MathF.PI };
        float sweep = Math.Clamp(amount, 0f, 1f) * MathF.Tau;
        float dir = clockwise ? -1f : 1f;
        int n = 0;
        into[n++] = Edge(start);

        // Corners at 45°, 135°, 225°, 315°, taken in the order the sweep meets them; one that lies
        // exactly at the start is met last, a whole turn later.
        Span<float> along = stackalloc float[4];
        for (int k = 0; k < 4; k++)
        {
            float d = (MathF.PI / 4 + k * MathF.PI / 2 - start) * dir % MathF.Tau;
            if (d <= 0) d += MathF.Tau;
            along[k] = d;
        }
        for (int taken = 0; taken < 4; taken++)
        {
            int best = -1;
            for (int k = 0; k < 4; k++)
                if (along[k] >= 0 && (best < 0 || along[k] < along[best])) best = k;
            if (along[best] >= sweep) break;
            into[n++] = Corners[best];
            along[best] = -1;
        }
        into[n++] = Edge(start + dir * sweep);
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the unit square.</summary>
    static Vector2 Edge(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }
}
