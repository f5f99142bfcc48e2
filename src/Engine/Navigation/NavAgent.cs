using System.Numerics;

namespace Dezar.Engine;

/// <summary>Walks its object along paths on the navigation mesh of the level that contains it.</summary>
public sealed class NavAgent : Behaviour
{
    public float Speed = 3.5f;

    public float Acceleration = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 240f;

    public float StoppingDistance;

    public float Radius = 0.4f;

    public bool AutoBraking = true;

    /// <summary>Halts the agent at once while set.</summary>
    public bool IsStopped;

    /// <summary>Setting it asks for a path, answered at the agent's next update: until then the path is pending.</summary>
    public Vector3 Destination
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    public bool PathPending => throw new NotImplementedException();

    public bool HasPath => throw new NotImplementedException();

    /// <summary>Along the path; infinite while no path is known.</summary>
    public float RemainingDistance => throw new NotImplementedException();

    public Vector3 Velocity => throw new NotImplementedException();
}
