using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Enemies;

/// <summary>Whether one point sees another: nothing solid between them (trigger volumes and the two ends' own bodies do not hide).</summary>
public static class LineOfSight
{
    public static bool IsClear(PhysicsWorld physics, Vector3 from, Vector3 to, SceneObject? self, SceneObject? other)
    {
        var toPoint = to - from;
        var left = toPoint.Length();
        if (left < 1e-3f)
            return true;
        var direction = toPoint / left;
        for (var i = 0; i < 6 && left > 0f; i++)
        {
            if (!physics.Raycast(from, direction, left, 1, out var hit))
                return true;
            if (!hit.Collider.IsTrigger && !ReferenceEquals(hit.SceneObject, self) && !ReferenceEquals(hit.SceneObject, other))
                return false;
            var step = hit.Distance + 0.02f;
            from += direction * step;
            left -= step;
        }
        return true;
    }
}
