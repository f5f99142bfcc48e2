/*
 * Runs lists of bindings by reflection: enabling the component fires one list in array order,
 * disabling it fires the other. Each binding names a target, a method and an optional argument,
 * and the method is looked up at the moment of the call. A binding that cannot be resolved is
 * passed over, so the ones after it still run.
 */
using Dezar.Engine;

namespace Dezar.Game;

/// <summary>Fires designer-wired event lists when it is enabled or disabled.</summary>
public class TimelineEvents : Behaviour
{
    public ClickBinding[]? OnTimelineStart;
    public ClickBinding[]? OnTimelineEnd;

    protected override void OnEnabled() => Invoke(OnTimelineStart);

    protected override void OnDisabled() => Invoke(OnTimelineEnd);

    private void Invoke(ClickBinding[]? list)
    {
        if (list == null)
            return;
        foreach (var binding in list)
            InvokeBinding(binding);
    }

    private void InvokeBinding(ClickBinding binding)
    {
        var target = binding.Target;
        if (!target.IsLive())
            return;
        // The argument's runtime type selects the overload: no argument looks for a parameterless
        // method, while the argument true looks for one that takes a bool. GetMethod finds public
        // methods only.
        var argTypes = binding.Argument == null ? Type.EmptyTypes : new[] { binding.Argument.GetType() };
        var method = target.GetType().GetMethod(binding.Method, argTypes);
        if (method == null)
        {
            Log.Write($"{SceneObject.Path}: {target.GetType().Name} has no method '{binding.Method}' for the timeline event");
            return;
        }
        method.Invoke(target, binding.Argument == null ? null : new[] { binding.Argument });
    }
}
