using System.Numerics;

namespace Dezar.Engine.Core;

public static class VectorMath
{
    /// <summary>Two vectors count as equal when the squared length of their difference is below 1e-10.</summary>
    public const float EqualityThreshold = 1e-10f;

    public static bool Approximately(Vector3 a, Vector3 b) => (a - b).LengthSquared() < EqualityThreshold;

    public static bool IsZero(Vector3 v) => v.LengthSquared() < EqualityThreshold;

    public static float Deg2Rad(float degrees) => degrees * MathF.PI / 180f;

    public static float Rad2Deg(float radians) => radians * 180f / MathF.PI;

    /// <summary>The rotation whose forward (+Z) axis points along <paramref name="forward"/>; none for a zero direction.</summary>
    public static Quaternion? LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return null;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: any right axis perpendicular to it will do.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Yaw (Y), then pitch (X), then roll (Z), in degrees.</summary>
    public static Quaternion FromEulerDegrees(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(Deg2Rad(euler.Y), Deg2Rad(euler.X), Deg2Rad(euler.Z));

    /// <summary>
    /// Pitch, yaw and roll in degrees such that <see cref="FromEulerDegrees"/> gives the same rotation back. Pitch
    /// lies in [-90, 90], yaw and roll in (-180, 180]. Looking straight up or down, yaw and roll turn about the
    /// same axis; the roll is then 0 and the yaw carries the whole turn.
    /// </summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Read from the turned axes: forward = yaw(pitch(Z)), right and up carry the roll.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var sinPitch = Math.Clamp(-forward.Y, -1f, 1f);
        var pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            roll = 0f;
            yaw = MathF.Atan2(-right.Z, right.X);
        }
        else
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        return new Vector3(Rad2Deg(pitch), Rad2Deg(yaw), Rad2Deg(roll));
    }

    /// <summary>Critically damped approach of <paramref name="current"/> towards <paramref name="target"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
