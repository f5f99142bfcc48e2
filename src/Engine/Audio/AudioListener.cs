using System.Numerics;

namespace Dezar.Engine.Audio;

/// <summary>
/// The ears of the world: spatial sources are heard from this object's place and facing. The last listener enabled
/// is the one heard from; when none is enabled the last pose heard from stays, so a player who hides (whose camera
/// goes away) still hears the house from where they stood.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Layers whose solid colliders muffle a sound behind them (walls, doors, furniture).</summary>
    public int OcclusionLayers = 1;

    private const int MaxTriggerSkips = 6;

    protected internal override void OnEnabled() => World.Audio.AddListener(this);

    protected internal override void OnDisabled() => World.Audio.RemoveListener(this);

    /// <summary>Whether something solid stands between the two points; trigger volumes let sound through.</summary>
    public bool IsBlocked(Vector3 from, Vector3 to)
    {
        var physics = World.Physics;
        var origin = from;
        var toTarget = to - from;
        var left = toTarget.Length();
        if (left < 1e-3f)
            return false;
        var direction = toTarget / left;
        // The last half metre is the source's own body (the enemy's collider, the wall it leans on).
        left -= 0.5f;
        for (var i = 0; i < MaxTriggerSkips && left > 0f; i++)
        {
            if (!physics.Raycast(origin, direction, left, OcclusionLayers, out var hit))
                return false;
            if (!hit.Collider.IsTrigger)
                return true;
            var step = hit.Distance + 0.02f;
            origin += direction * step;
            left -= step;
        }
        return false;
    }
}
