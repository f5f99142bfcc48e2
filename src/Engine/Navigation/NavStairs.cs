using System.Numerics;

namespace Dezar.Engine.Navigation;

/// <summary>
/// A flight of stairs joining two storeys of a level's navigation: agents walk straight from <see cref="Bottom"/>
/// (a point on the lower storey's floor, in front of the first step) to <see cref="Top"/> (on the upper storey's
/// floor, past the last step), both in the object's frame. The steps themselves are colliders like any other; mark
/// them as navigation obstacles so that the lower storey's mesh leaves the space under the flight out.
/// </summary>
public sealed class NavStairs : Behaviour
{
    public Vector3 Bottom;

    public Vector3 Top = new(0f, 3f, 4f);

    public Vector3 WorldBottom => Transform.TransformPoint(Bottom);

    public Vector3 WorldTop => Transform.TransformPoint(Top);
}
