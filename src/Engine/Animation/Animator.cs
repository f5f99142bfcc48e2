namespace Dezar.Engine;

/// <summary>Float and bool parameters (floats with damping), a playback speed and an enabled flag.</summary>
public sealed class Animator : Behaviour
{
    public float Speed = 1f;

    public void SetFloat(string name, float value) => throw new NotImplementedException();

    /// <summary>Moves the parameter towards <paramref name="value"/> with damping time <paramref name="dampTime"/> over <paramref name="deltaTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => throw new NotImplementedException();

    public float GetFloat(string name) => throw new NotImplementedException();

    public void SetBool(string name, bool value) => throw new NotImplementedException();

    public bool GetBool(string name) => throw new NotImplementedException();
}
