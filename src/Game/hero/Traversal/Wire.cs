using System.Collections;
using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// Draws the swing line from the hand ("Start") to the anchor ("End", replaced by the anchor
/// while a line is out) as a curve that bows upward by <see cref="offset"/>. A line never stays
/// out longer than <see cref="MaxSeconds"/>.
/// </summary>
public sealed class Wire : Behaviour
{
    public const float MaxSeconds = 3f;

    public LineRenderer? lr;
    public Transform? startPos;
    public Transform? endPos;
    public Vector3 controlPos;
    public Vector3 tempStartPos, tempEndPos;
    public float offset = 2;
    public int segment = 1;
    public float lineWidth = 0.1f;

    private Vector3[] points = [];
    private Routine? hide;

    protected override void OnCreate()
    {
        lr = GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        lr.StartWidth = lr.EndWidth = lineWidth;
        startPos ??= Transform.Find("Start");
        endPos ??= Transform.Find("End");
    }

    protected override void OnEnable()
    {
        if (lr is not null) lr.Enabled = true;
        // Drawn afresh on the first frame of every line.
        tempStartPos = tempEndPos = new Vector3(float.NaN);
        hide = StartRoutine(Hide());
    }

    protected override void OnDisable()
    {
        StopRoutine(hide);
        hide = null;
    }

    protected override void OnLateUpdate() => Redraw();

    /// <summary>Redraws when either end moved since the last drawing.</summary>
    public void Redraw()
    {
        if (startPos is null || endPos is null || !startPos.IsAlive || !endPos.IsAlive) return;
        var s = startPos.Position;
        var e = endPos.Position;
        if (s == tempStartPos && e == tempEndPos) return;
        controlPos = CalcControlPos(s, e, offset);
        DrawWire(controlPos, segment);
        tempStartPos = s;
        tempEndPos = e;
    }

    /// <summary>The middle of the line raised by <paramref name="offset"/>, square to the line, toward world up.</summary>
    public static Vector3 CalcControlPos(Vector3 startPos, Vector3 endPos, float offset)
    {
        var d = endPos - startPos;
        var n = MathX.SafeNormalize(Vector3.Cross(d, Vector3.Cross(MathX.Up, d)));
        return (startPos + endPos) * 0.5f + n * offset;
    }

    /// <summary>Draws the curve through <paramref name="segments"/> + 1 points and returns them.</summary>
    public Vector3[] DrawWire(Vector3 controlPos, int segments)
    {
        if (startPos is null || endPos is null) return [];
        var n = Math.Max(1, segments);
        if (points.Length != n + 1) points = new Vector3[n + 1];
        BezierUtils.FillBeizer(points, startPos.Position, controlPos, endPos.Position);
        lr?.SetPositions(points);
        return points;
    }

    private IEnumerator Hide()
    {
        yield return Wait.Seconds(MaxSeconds);
        hide = null;
        SceneObject.SetActive(false);
    }
}

/// <summary>Quadratic Bézier points.</summary>
public static class BezierUtils
{
    /// <summary><paramref name="segmentNum"/> + 1 points from the start to the end point.</summary>
    public static Vector3[] GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        var list = new Vector3[Math.Max(0, segmentNum) + 1];
        FillBeizer(list, startPoint, controlPoint, endPoint);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> evenly from the start point (t = 0) to the end point (t = 1).</summary>
    public static void FillBeizer(Vector3[] into, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        if (into.Length == 0) return;
        into[0] = p0;
        var n = into.Length - 1;
        for (var i = 1; i <= n; i++) into[i] = CalculateCubicBezierPoint((float)i / n, p0, p1, p2);
    }

    /// <summary>The quadratic Bézier point at <paramref name="t"/> (the name is kept though the curve is quadratic).</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }
}
