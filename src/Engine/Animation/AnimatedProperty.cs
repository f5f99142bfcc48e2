namespace Dezar.Engine.Animation;

/// <summary>What a track of a clip changes. Vector properties use the key's X, Y, Z; colours all four; the rest X.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Degrees: pitch about X, yaw about Y, roll about Z.</summary>
    LocalEulerAngles,
    LocalScale,

    /// <summary>The whole colour of the target's image (R, G, B, A).</summary>
    ImageColor,
    ImageAlpha,
    TextColor,
    TextAlpha,

    /// <summary>The target's active flag: on while the value is above 0.5.</summary>
    Active,
    LightIntensity,
}
