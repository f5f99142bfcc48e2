using System.Numerics;

namespace Dezar.Engine.Navigation;

/// <summary>How a gate lets agents through.</summary>
public enum NavGateState
{
    /// <summary>Walked through like any floor.</summary>
    Open,

    /// <summary>Paths lead through it, but an agent halts at its edge until something opens it.</summary>
    Shut,

    /// <summary>No path leads through it, and an agent never enters it.</summary>
    Locked,
}

/// <summary>
/// A doorway's leaf (or boards across it) as agents see it: a rectangle of <see cref="Size"/> metres along the
/// object's X and Z, centred on <see cref="Center"/> in its frame. The surface above it cuts its mesh along the
/// rectangle, grown by the agent's radius, so that a locked gate closes the way without building the mesh again.
/// A gate switched off, disabled or destroyed is open.
/// </summary>
public sealed class NavGate : Behaviour
{
    /// <summary>Width along the object's X and depth along its Z, in metres.</summary>
    public Vector2 Size = new(1.8f, 0.1f);

    /// <summary>The rectangle's centre in the object's frame (its height is ignored).</summary>
    public Vector3 Center;

    public NavGateState State = NavGateState.Shut;

    /// <summary>Whether paths must go another way: the gate is locked and in force.</summary>
    public bool BlocksPaths => State == NavGateState.Locked && InForce;

    /// <summary>Whether an agent must halt at its edge: shut or locked, and in force.</summary>
    public bool HaltsAgents => State != NavGateState.Open && InForce;

    private bool InForce => !IsDestroyed && !SceneObject.IsDestroyed && IsActiveAndEnabled;

    /// <summary>The rectangle's corners on the floor plane (X = world X, Y = world Z), grown by <paramref name="margin"/> on every side.</summary>
    public void Corners(float margin, Span<Vector2> corners)
    {
        Frame(margin, out var centre, out var across, out var along, out var halfAcross, out var halfAlong);
        corners[0] = centre - across * halfAcross - along * halfAlong;
        corners[1] = centre + across * halfAcross - along * halfAlong;
        corners[2] = centre + across * halfAcross + along * halfAlong;
        corners[3] = centre - across * halfAcross + along * halfAlong;
    }

    /// <summary>Whether the point lies inside the rectangle grown by <paramref name="margin"/> (on the floor plane).</summary>
    public bool Contains(Vector3 point, float margin)
    {
        Frame(margin, out var centre, out var across, out var along, out var halfAcross, out var halfAlong);
        var d = new Vector2(point.X, point.Z) - centre;
        return MathF.Abs(Vector2.Dot(d, across)) < halfAcross && MathF.Abs(Vector2.Dot(d, along)) < halfAlong;
    }

    /// <summary>
    /// Where a step from <paramref name="from"/> to <paramref name="to"/> first enters the rectangle grown by
    /// <paramref name="margin"/>, as a fraction of the step; false when it does not, or when it starts inside.
    /// </summary>
    public bool Entry(Vector3 from, Vector3 to, float margin, out float fraction)
    {
        fraction = 0f;
        Frame(margin, out var centre, out var across, out var along, out var halfAcross, out var halfAlong);
        var p = new Vector2(from.X, from.Z) - centre;
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var p0 = new Vector2(Vector2.Dot(p, across), Vector2.Dot(p, along));
        if (MathF.Abs(p0.X) < halfAcross && MathF.Abs(p0.Y) < halfAlong)
            return false;
        var d0 = new Vector2(Vector2.Dot(d, across), Vector2.Dot(d, along));
        var enter = 0f;
        var leave = 1f;
        if (!Clip(p0.X, d0.X, halfAcross, ref enter, ref leave) || !Clip(p0.Y, d0.Y, halfAlong, ref enter, ref leave))
            return false;
        fraction = enter;
        return true;
    }

    private static bool Clip(float start, float delta, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-9f)
            return MathF.Abs(start) < half;
        var t0 = (-half - start) / delta;
        var t1 = (half - start) / delta;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter < leave;
    }

    private void Frame(float margin, out Vector2 centre, out Vector2 across, out Vector2 along, out float halfAcross, out float halfAlong)
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        centre = new Vector2(c.X, c.Z);
        var scale = t.LossyScale;
        across = Planar(t.Right);
        along = Planar(t.Forward);
        halfAcross = Size.X * 0.5f * MathF.Abs(scale.X) + margin;
        halfAlong = Size.Y * 0.5f * MathF.Abs(scale.Z) + margin;
    }

    private static Vector2 Planar(Vector3 v)
    {
        var p = new Vector2(v.X, v.Z);
        var length = p.Length();
        return length > 1e-6f ? p / length : Vector2.UnitX;
    }
}
