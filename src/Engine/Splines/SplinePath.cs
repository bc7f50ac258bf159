using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Splines;

/// <summary>
/// A smooth path through control points (in the object's local space): a Catmull-Rom curve that passes through
/// every point, measured by arc length so that a relative position moves at an even speed.
/// </summary>
public sealed class SplinePath : Component
{
    private const int SamplesPerSegment = 24;

    private readonly List<Vector3> _points = new();
    private float[] _lengths = Array.Empty<float>();
    private Vector3[] _samples = Array.Empty<Vector3>();
    private Matrix4x4 _builtFor;
    private int _version;
    private int _builtVersion = -1;

    public int pointCount => _points.Count;

    /// <summary>True: the last point joins back to the first.</summary>
    public bool closed { get => _closed; set { _closed = value; _version++; } }
    private bool _closed;

    public Vector3 GetPoint(int index) => _points[index];

    public void SetPoints(IReadOnlyList<Vector3> localPoints)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        _points.Clear();
        for (int i = 0; i < localPoints.Count; i++) _points.Add(localPoints[i]);
        _version++;
    }

    public void AddPoint(Vector3 localPoint) { _points.Add(localPoint); _version++; }

    public void SetPoint(int index, Vector3 localPoint) { _points[index] = localPoint; _version++; }

    /// <summary>Length of the path in world units.</summary>
    public float length { get { Build(); return _lengths.Length == 0 ? 0f : _lengths[^1]; } }

    /// <summary>World position at <paramref name="relative"/> (0 start, 1 end) of the path's length.</summary>
    public Vector3 EvaluatePosition(float relative)
    {
        Build();
        if (_samples.Length == 0) return transform.position;
        if (_samples.Length == 1) return _samples[0];
        float target = Math.Clamp(relative, 0f, 1f) * _lengths[^1];
        int i = Find(target);
        float seg = _lengths[i + 1] - _lengths[i];
        float k = seg > 1e-9f ? (target - _lengths[i]) / seg : 0f;
        return Vector3.Lerp(_samples[i], _samples[i + 1], k);
    }

    /// <summary>World direction of travel at <paramref name="relative"/>.</summary>
    public Vector3 EvaluateTangent(float relative)
    {
        Build();
        if (_samples.Length < 2) return transform.forward;
        float target = Math.Clamp(relative, 0f, 1f) * _lengths[^1];
        int i = Find(target);
        var d = _samples[i + 1] - _samples[i];
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : transform.forward;
    }

    /// <summary>Facing along the path, with world up.</summary>
    public Quaternion EvaluateRotation(float relative) => Mathf.LookRotation(EvaluateTangent(relative), Vector3.UnitY);

    private int Find(float distance)
    {
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        return Math.Min(lo, _lengths.Length - 2);
    }

    private void Build()
    {
        var m = transform.localToWorldMatrix;
        if (_builtVersion == _version && m == _builtFor) return;
        _builtVersion = _version;
        _builtFor = m;
        int n = _points.Count;
        if (n == 0) { _samples = Array.Empty<Vector3>(); _lengths = Array.Empty<float>(); return; }
        if (n == 1) { _samples = new[] { Vector3.Transform(_points[0], m) }; _lengths = new[] { 0f }; return; }
        int segments = _closed ? n : n - 1;
        int count = segments * SamplesPerSegment + 1;
        if (_samples.Length != count) { _samples = new Vector3[count]; _lengths = new float[count]; }
        int s = 0;
        for (int seg = 0; seg < segments; seg++)
        {
            var p0 = At(seg - 1); var p1 = At(seg); var p2 = At(seg + 1); var p3 = At(seg + 2);
            for (int j = 0; j < SamplesPerSegment; j++)
                _samples[s++] = Vector3.Transform(CatmullRom(p0, p1, p2, p3, j / (float)SamplesPerSegment), m);
        }
        _samples[s] = Vector3.Transform(_closed ? _points[0] : _points[n - 1], m);
        _lengths[0] = 0f;
        for (int i = 1; i < count; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    // Ends of an open path repeat their point, so the curve starts and ends on them.
    private Vector3 At(int i)
    {
        int n = _points.Count;
        if (_closed) return _points[((i % n) + n) % n];
        return _points[Math.Clamp(i, 0, n - 1)];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
