using System.Numerics;

namespace Framework;

/// <summary>Points of quadratic Bezier curves.</summary>
public static class BezierUtil
{
    /// <summary>
    /// The point at <paramref name="t"/> of the quadratic curve from <paramref name="firstPoint"/> to
    /// <paramref name="thirdPoint"/> pulled towards <paramref name="secondPoint"/>:
    /// u²·first + 2tu·second + t²·third with u = 1 − t. t = 0 gives the first point, t = 1 the third; the
    /// curve passes near, not through, the second.
    /// </summary>
    public static Vector3 CalcBezierPoint(Vector3 firstPoint, Vector3 secondPoint, Vector3 thirdPoint, float t)
    {
        var u = 1 - t;
        return u * u * firstPoint + (t + t) * u * secondPoint + t * t * thirdPoint;
    }
}
