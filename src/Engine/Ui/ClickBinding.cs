using System.Globalization;
using System.Reflection;

namespace Dezar.Engine.Ui;

/// <summary>
/// A scene-wired click target: a method of a component, with an optional argument. A scene file's bindings are
/// checked when the scene is built (a misspelt method is a load error); the call is kept as a delegate. A binding
/// made or changed in code is looked up at its first click; one that cannot be called writes one log line and is
/// skipped from then on.
/// </summary>
public sealed class ClickBinding : ICloneableField
{
    private const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private Component? _resolvedFor;
    private string? _resolvedName;
    private object? _resolvedArgument;
    private Action? _call;
    private bool _broken;

    public Component? Target;

    public string Method = "";

    /// <summary>None for a parameterless method; a bool, an int, a float or a string otherwise.</summary>
    public object? Argument;

    /// <summary>Whether the last lookup failed (the log says why).</summary>
    public bool IsBroken => _broken;

    /// <summary>
    /// Calls the bound method for <paramref name="owner"/> (the button or other component the binding belongs to;
    /// its path names the binding in the log). Returns whether the method was called.
    /// </summary>
    public bool Invoke(Component owner, int index = 0)
    {
        if (!IsResolvedFor(Target))
        {
            var problem = Resolve();
            if (problem != null)
                owner.Log.Write($"'{owner.SceneObject.Path}': binding {index} ({Describe()}) {problem}");
        }
        if (_broken || _call == null)
            return false;
        if (!Target.IsLive())
        {
            owner.Log.Write($"'{owner.SceneObject.Path}': binding {index} ({Describe()}) skipped, its target is destroyed");
            _broken = true;
            return false;
        }
        _call();
        return true;
    }

    /// <summary>Looks the method up now and keeps the call; returns why it cannot be called, or none.</summary>
    public string? Check() => IsResolvedFor(Target) ? (_broken ? Find(out _, out _) : null) : Resolve();

    private bool IsResolvedFor(Component? target) =>
        ReferenceEquals(_resolvedFor, target) && _resolvedName == Method && Equals(_resolvedArgument, Argument) && (_call != null || _broken);

    private string? Resolve()
    {
        _resolvedFor = Target;
        _resolvedName = Method;
        _resolvedArgument = Argument;
        _call = null;
        _broken = true;
        var problem = Find(out var method, out var arguments);
        if (problem != null)
            return problem;
        _call = MakeCall(method!, Target!, arguments!);
        _broken = false;
        return null;
    }

    /// <summary>A delegate bound to the target and the argument, so a click calls no reflection.</summary>
    private static Action MakeCall(MethodInfo method, object target, object?[] arguments)
    {
        if (method.ReturnType == typeof(void))
        {
            if (arguments.Length == 0)
                return method.CreateDelegate<Action>(target);
            switch (arguments[0])
            {
                case bool b:
                    return Bind(method.CreateDelegate<Action<bool>>(target), b);
                case int i:
                    return Bind(method.CreateDelegate<Action<int>>(target), i);
                case float f:
                    return Bind(method.CreateDelegate<Action<float>>(target), f);
                case double d:
                    return Bind(method.CreateDelegate<Action<double>>(target), d);
                case string s:
                    return Bind(method.CreateDelegate<Action<string>>(target), s);
            }
        }
        // A method that returns a value: its result is of no use to a click.
        return () => method.Invoke(target, MethodFlags | BindingFlags.DoNotWrapExceptions, null, arguments, CultureInfo.InvariantCulture);
    }

    private static Action Bind<T>(Action<T> call, T argument) => () => call(argument);

    private string? Find(out MethodInfo? method, out object?[]? arguments)
    {
        method = null;
        arguments = null;
        if (!Target.IsLive())
            return "has no target";
        if (string.IsNullOrWhiteSpace(Method))
            return "names no method";
        if (Argument is not (null or bool or int or float or double or string))
            return $"has an argument of type {Argument.GetType().Name}; a binding passes none, a bool, an int, a float or a string";
        MethodInfo? convertible = null;
        object? converted = null;
        var nameFound = false;
        for (var t = Target.GetType(); t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(MethodFlags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != Method || m.IsGenericMethodDefinition)
                    continue;
                nameFound = true;
                var parameters = m.GetParameters();
                if (Argument == null)
                {
                    if (parameters.Length == 0)
                    {
                        method = m;
                        arguments = Array.Empty<object?>();
                        return null;
                    }
                    continue;
                }
                if (parameters.Length != 1)
                    continue;
                var type = parameters[0].ParameterType;
                if (type == Argument.GetType())
                {
                    method = m;
                    arguments = new[] { Argument };
                    return null;
                }
                if (convertible == null && TryConvert(Argument, type, out var value))
                {
                    convertible = m;
                    converted = value;
                }
            }
        if (convertible != null)
        {
            method = convertible;
            arguments = new[] { converted };
            return null;
        }
        var wanted = Argument == null ? "no parameters" : $"one {Argument.GetType().Name} parameter";
        return nameFound
            ? $"cannot be called: {Target.GetType().Name}.{Method} has no overload with {wanted}"
            : $"cannot be called: {Target.GetType().Name} has no method '{Method}'";
    }

    private static bool TryConvert(object argument, Type type, out object? value)
    {
        value = null;
        switch (argument)
        {
            case int i when type == typeof(float):
                value = (float)i;
                return true;
            case int i when type == typeof(double):
                value = (double)i;
                return true;
            case float f when type == typeof(double):
                value = (double)f;
                return true;
            case double d when type == typeof(float):
                value = (float)d;
                return true;
            case float f when type == typeof(int) && f == MathF.Round(f):
                value = (int)f;
                return true;
            case double d when type == typeof(int) && d == Math.Round(d):
                value = (int)d;
                return true;
            default:
                return false;
        }
    }

    private string Describe() =>
        Argument == null ? $"{Target?.GetType().Name}.{Method}()" : FormattableString.Invariant($"{Target?.GetType().Name}.{Method}({Argument})");

    /// <summary>A copy whose target follows the clone.</summary>
    public object CloneWith(Func<object?, object?> remap) =>
        new ClickBinding { Target = remap(Target) as Component, Method = Method, Argument = Argument };
}
