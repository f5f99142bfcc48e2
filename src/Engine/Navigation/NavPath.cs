using System.Numerics;

namespace Dezar.Engine.Navigation;

/// <summary>
/// The corners of a path on a navigation mesh, start to end, at the mesh's height. Reused between queries so that
/// asking for a path again allocates nothing once the buffers are large enough.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];
    private float[] _distanceToEnd = new float[16];

    public int Count { get; private set; }

    /// <summary>The destination was off the mesh or unreachable: the path ends at the nearest reachable point.</summary>
    public bool IsPartial { get; internal set; }

    /// <summary>A locked gate closes the way to the destination: the path ends as near to it as the open mesh allows.</summary>
    public bool IsBarred { get; internal set; }

    /// <summary>Total length along the corners.</summary>
    public float Length => Count == 0 ? 0f : _distanceToEnd[0];

    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, Count);

    public Vector3 this[int index] => index >= 0 && index < Count
        ? _corners[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"the path has {Count} corners");

    public Vector3 End => Count == 0 ? default : _corners[Count - 1];

    /// <summary>Length along the path from corner <paramref name="index"/> to the end.</summary>
    public float DistanceToEnd(int index) => index >= Count ? 0f : _distanceToEnd[index];

    internal void Clear()
    {
        Count = 0;
        IsPartial = false;
        IsBarred = false;
    }

    internal void Add(Vector3 corner)
    {
        if (Count == _corners.Length)
        {
            Array.Resize(ref _corners, Count * 2);
            Array.Resize(ref _distanceToEnd, Count * 2);
        }
        _corners[Count++] = corner;
    }

    internal Vector3 Last => _corners[Count - 1];

    /// <summary>Sums the segment lengths from the end backwards, on the floor plane.</summary>
    internal void FinishLengths()
    {
        if (Count == 0)
            return;
        _distanceToEnd[Count - 1] = 0f;
        for (var i = Count - 2; i >= 0; i--)
            _distanceToEnd[i] = _distanceToEnd[i + 1] + PlanarDistance(_corners[i], _corners[i + 1]);
    }

    internal void CopyReversed(NavPath other)
    {
        Clear();
        for (var i = other.Count - 1; i >= 0; i--)
            Add(other._corners[i]);
        FinishLengths();
    }

    internal static float PlanarDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
