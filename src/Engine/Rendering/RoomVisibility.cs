using System.Numerics;

namespace Dezar.Engine;

/// <summary>
/// Which rooms of a floor plan a camera can see: its own room, and each room seen through a doorway, where every
/// doorway's rectangle on the screen clips what can be seen through the doorways behind it.
/// </summary>
public sealed class RoomVisibility
{
    private const int MaxDepth = 12;

    private bool[] _visible = [];
    private Matrix4x4 _viewProjection;
    private Matrix4x4 _layoutToWorld;
    private RoomLayout? _layout;

    /// <summary>The layout of the last <see cref="Compute"/> that found the camera in a room, or none.</summary>
    public RoomLayout? Layout => _layout;

    /// <summary>Whether a room of <see cref="Layout"/> is seen; geometry in no room (−1) always is.</summary>
    public bool IsVisible(int room) => room < 0 || (uint)room >= (uint)_visible.Length || _visible[room];

    /// <summary>
    /// Finds the rooms seen from <paramref name="eye"/> through <paramref name="viewProjection"/> (row vectors, clip
    /// space with w > 0 in front); false, with nothing culled, when the eye is in none of the layout's rooms.
    /// </summary>
    public bool Compute(RoomLayout layout, Vector3 eye, in Matrix4x4 viewProjection)
    {
        _layout = null;
        var start = layout.RoomAt(eye);
        if (start < 0)
            return false;
        if (_visible.Length < layout.RoomCount)
            _visible = new bool[layout.RoomCount];
        Array.Clear(_visible);
        _layout = layout;
        _viewProjection = viewProjection;
        _layoutToWorld = layout.Transform.WorldMatrix;
        Visit(start, -1, new Vector4(-1, -1, 1, 1), 0);
        return true;
    }

    private void Visit(int room, int from, Vector4 rect, int depth)
    {
        _visible[room] = true;
        if (depth >= MaxDepth)
            return;
        var portals = _layout!.PortalsOf(room);
        for (var i = 0; i < portals.Count; i++)
        {
            var portal = portals[i];
            if (portal.To == from)
                continue;
            var seen = Project(portal, rect);
            if (seen.X < seen.Z && seen.Y < seen.W)
                Visit(portal.To, room, seen, depth + 1);
        }
    }

    /// <summary>The portal's screen rectangle (min x, min y, max x, max y in −1..1) within <paramref name="clip"/>; the whole clip when it reaches behind the eye.</summary>
    private Vector4 Project(in RoomLayout.Portal portal, Vector4 clip)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = [portal.A, portal.B, portal.C, portal.D];
        var behind = 0;
        foreach (var corner in corners)
        {
            var p = Vector4.Transform(new Vector4(Vector3.Transform(corner, _layoutToWorld), 1f), _viewProjection);
            if (p.W <= 1e-3f)
            {
                behind++;
                continue;
            }
            var ndc = new Vector2(p.X / p.W, p.Y / p.W);
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }
        if (behind == corners.Length)
            return new Vector4(1, 1, -1, -1);
        if (behind > 0)
            return clip;
        return new Vector4(MathF.Max(min.X, clip.X), MathF.Max(min.Y, clip.Y), MathF.Min(max.X, clip.Z), MathF.Min(max.Y, clip.W));
    }
}
