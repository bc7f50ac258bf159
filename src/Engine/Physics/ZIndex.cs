namespace MakeoverRun.Engine.Physics;

/// <summary>
/// Colliders ordered by where their boxes start along z (levels are long straight tracks), so a query near one
/// place only looks at the volumes around it. Very long volumes (floors, rails) are kept aside and always looked at.
/// Queries hand back indices in the world's own order, so callbacks and contacts come in the same order as a full scan.
/// </summary>
internal sealed class ZIndex
{
    // Longer than this along z and a volume would widen every query; it is always checked instead.
    private const float LongZ = 24f;

    private int[] _order = new int[64];
    // By collider index: kept aside as long (always looked at) at the last refresh.
    private bool[] _isLong = new bool[64];
    private float[] _minZ = new float[64];
    private int _count;
    private readonly List<int> _long = new(64);
    private float _maxSpan;

    /// <summary>Some volume changed its place or size.</summary>
    public bool Dirty = true;

    /// <summary>Colliders were added, removed or reordered.</summary>
    public bool ListChanged = true;

    /// <summary>Bumped by every refresh: a query's result stays true to the index while this is unchanged.</summary>
    public int Generation { get; private set; }

    /// <summary>True when nothing would be refreshed before the next query.</summary>
    public bool Fresh => !Dirty && !ListChanged;

    /// <summary>
    /// Narrows <paramref name="wider"/>, what <see cref="Query"/> gave for a range holding [zlo, zhi] in this
    /// generation, to exactly what it would give for [zlo, zhi] (the same tests, in the same order).
    /// </summary>
    public void Narrow(List<Collider> colliders, List<int> wider, float zlo, float zhi, List<int> result)
    {
        result.Clear();
        float from = zlo - _maxSpan;
        for (int i = 0; i < wider.Count; i++)
        {
            int idx = wider[i];
            var b = colliders[idx].CachedBounds;
            float min = b.min.Z;
            bool meets = _isLong[idx] ? b.max.Z >= zlo && min <= zhi : min >= from && min <= zhi && b.max.Z >= zlo;
            if (meets) result.Add(idx);
        }
    }

    /// <summary>Fills <paramref name="result"/> with the indices of colliders whose z range meets [zlo, zhi], ascending.</summary>
    public void Query(List<Collider> colliders, float zlo, float zhi, List<int> result)
    {
        Refresh(colliders);
        result.Clear();
        if (!(zlo <= zhi))
        {
            // NaN or an empty range: fall back to everything.
            for (int i = 0; i < colliders.Count; i++) result.Add(i);
            return;
        }
        float from = zlo - _maxSpan;
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_minZ[mid] < from) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < _count && _minZ[i] <= zhi; i++)
        {
            int idx = _order[i];
            if (colliders[idx].CachedBounds.max.Z >= zlo) result.Add(idx);
        }
        for (int i = 0; i < _long.Count; i++)
        {
            var b = colliders[_long[i]].CachedBounds;
            if (b.max.Z >= zlo && b.min.Z <= zhi) result.Add(_long[i]);
        }
        // Back to the world's order (short lists; nearly always already sorted but for the long ones at the end).
        for (int i = 1; i < result.Count; i++)
        {
            int v = result[i], j = i - 1;
            while (j >= 0 && result[j] > v) { result[j + 1] = result[j]; j--; }
            result[j + 1] = v;
        }
    }

    private void Refresh(List<Collider> colliders)
    {
        if (!Dirty && !ListChanged) return;
        Generation++;
        if (_isLong.Length < colliders.Count) _isLong = new bool[colliders.Count * 2];
        if (ListChanged)
        {
            _count = 0;
            _long.Clear();
            if (_order.Length < colliders.Count)
            {
                _order = new int[colliders.Count * 2];
                _minZ = new float[colliders.Count * 2];
            }
            for (int i = 0; i < colliders.Count; i++) _order[_count++] = i;
        }
        else
        {
            // Long volumes may have become short (and back): put them all back in line and sort again.
            for (int i = 0; i < _long.Count; i++) _order[_count++] = _long[i];
            _long.Clear();
        }
        // Split off the long ones, take every key and the widest span.
        int w = 0;
        _maxSpan = 0f;
        for (int i = 0; i < _count; i++)
        {
            int idx = _order[i];
            var b = colliders[idx].CachedBounds;
            float span = b.size.Z;
            if (span > LongZ || !float.IsFinite(span)) { _long.Add(idx); _isLong[idx] = true; continue; }
            _isLong[idx] = false;
            _order[w] = idx;
            _minZ[w] = b.min.Z;
            if (span > _maxSpan) _maxSpan = span;
            w++;
        }
        _count = w;
        _long.Sort();
        // Insertion sort: after a step most volumes keep their place, so this is close to one pass.
        for (int i = 1; i < _count; i++)
        {
            float k = _minZ[i];
            int v = _order[i], j = i - 1;
            while (j >= 0 && _minZ[j] > k) { _minZ[j + 1] = _minZ[j]; _order[j + 1] = _order[j]; j--; }
            _minZ[j + 1] = k;
            _order[j + 1] = v;
        }
        Dirty = false;
        ListChanged = false;
    }
}
