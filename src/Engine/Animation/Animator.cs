/*
 * Plays keyframe clips onto scene objects in two stages, bind and apply. Binding resolves each
 * track's path, component and parameter names once, and merges tracks that share a target and
 * property into one channel. Applying then runs on enable and on frames, over arrays and indices
 * alone: it resets the channels to their rest values, sums the tracks into them, and writes out
 * those that changed. Bind must come before Apply, because the channels, the cached duration and
 * the first-write flag come from it. Parameters live apart from the clip, so they keep their
 * values when it is swapped or restarted.
 */
using System.Numerics;

namespace Dezar.Engine.Animation;

/// <summary>
/// Float and bool parameters (floats with damping), a playback speed and an enabled flag, and a clip it plays
/// while enabled: from time 0 each time it is enabled or its object is activated, in game time times
/// <see cref="Speed"/>. Tracks on the same property of the same object add up: each moves the property from its
/// rest value (the value it had when the animator first played) by its weight times its offset from that rest.
/// Disabling the animator leaves the pose where it is.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Maps a name to its slot in both _values and _velocities, which grow together. Nothing
    /// removes a slot, so the indices stored in track bindings stay valid.
    /// </summary>
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<float> _values = new();
    private readonly List<float> _velocities = new();
    /// <summary>
    /// Outlives rebinding on purpose. With rest 0, a half-weight track sampling 10 leaves 5; if 5
    /// were read as the rest at the next enable, the same track would give 7.5.
    /// </summary>
    private readonly Dictionary<(SceneObject, AnimatedProperty), Vector4> _rest = new();
    private AnimationClip? _boundClip;
    private AnimationClip? _reportedClip;
    private TrackBinding[] _tracks = Array.Empty<TrackBinding>();
    private Channel[] _channels = Array.Empty<Channel>();
    private float _duration;
    /// <summary>
    /// Not wrapped for a looping clip: it keeps growing, and PlaybackTime takes the remainder.
    /// </summary>
    private float _time;
    /// <summary>
    /// Makes the first Apply after a bind write all channels, as Written then holds nothing worth
    /// comparing with.
    /// </summary>
    private bool _firstApply;
    private bool _hasParameterTracks;

    /// <summary>
    /// One per track of the clip, at the same index. A null Track marks a skipped one; -1 in Driver
    /// means clip time, and -1 in Weight means full weight.
    /// </summary>
    private struct TrackBinding
    {
        public AnimationTrack? Track;
        public int Channel;
        public int Driver;
        public int Weight;
    }

    private struct Channel
    {
        public SceneObject Target;
        public AnimatedProperty Property;
        public Component? Component;
        public Vector4 Rest;
        public Vector4 Value;
        /// <summary>
        /// The value last sent to the target, not what the target holds now, so a change made by
        /// other code goes unnoticed here.
        /// </summary>
        public Vector4 Written;
        public bool Switch;
    }

    public float Speed = 1f;

    /// <summary>Played while the animator is enabled; none for an animator that only keeps parameters.</summary>
    public AnimationClip? Clip;

    /// <summary>Seconds of the clip played since it last started (wrapped for a looping clip).</summary>
    public float PlaybackTime => _boundClip is { Loop: true } && _duration > 0f ? _time % _duration : MathF.Min(_time, _duration);

    /// <summary>A clip that does not loop has reached its end.</summary>
    public bool IsFinished => _boundClip != null && !_boundClip.Loop && _time >= _duration;

    public int ParameterCount => _values.Count;

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    /// <summary>
    /// Sets the value at once and drops the damping velocity, so a later damped call starts from
    /// rest instead of carrying on an old movement.
    /// </summary>
    public void SetFloat(string name, float value)
    {
        var i = IndexOf(name);
        _values[i] = value;
        _velocities[i] = 0f;
    }

    /// <summary>Moves the parameter towards <paramref name="value"/> with damping time <paramref name="dampTime"/> over <paramref name="deltaTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var i = IndexOf(name);
        if (dampTime <= 0f)
        {
            _values[i] = value;
            _velocities[i] = 0f;
            return;
        }
        // No time has passed, so the value and velocity stay, but IndexOf has already created the
        // parameter and HasParameter now returns true.
        if (deltaTime <= 0f)
            return;
        var velocity = _velocities[i];
        _values[i] = VectorMath.SmoothDamp(_values[i], value, ref velocity, dampTime, deltaTime);
        _velocities[i] = velocity;
    }

    /// <summary>0 for a parameter never set.</summary>
    public float GetFloat(string name) => _parameterIndex.TryGetValue(name, out var i) ? _values[i] : 0f;

    public void SetBool(string name, bool value) => SetFloat(name, value ? 1f : 0f);

    /// <summary>False for a parameter never set.</summary>
    public bool GetBool(string name) => GetFloat(name) != 0f;

    /// <summary>
    /// Returns the parameter's slot, appending one with value 0 on first use. Bind calls it too, so
    /// a parameter that a clip merely names exists from then on.
    /// </summary>
    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_parameterIndex.TryGetValue(name, out var i))
            return i;
        i = _values.Count;
        _parameterIndex[name] = i;
        _values.Add(0f);
        _velocities.Add(0f);
        return i;
    }

    /// <summary>
    /// Applies the pose at time 0 straight away, without waiting for the next OnFrame.
    /// </summary>
    protected internal override void OnEnabled()
    {
        _time = 0f;
        Bind();
        Apply();
    }

    protected internal override void OnFrame()
    {
        // Compared by reference: assigning another clip restarts from 0 here, while edits to the
        // bound clip's length or track list wait for the next bind. Assigning null clears the
        // bindings and leaves the pose as it is.
        if (!ReferenceEquals(_boundClip, Clip))
        {
            _time = 0f;
            Bind();
        }
        if (_boundClip == null)
            return;
        // A finished clip stays put: the game may then move what it animated.
        if (!_boundClip.Loop && _time >= _duration && !_hasParameterTracks)
            return;
        // A negative Speed runs back to 0 and stops there. Past the end, PlaybackTime clamps, so
        // the last pose is written exactly: with duration 1, a step from 0.98 to 1.03 samples at
        // 1, and the next frame returns early unless a parameter is involved.
        _time = MathF.Max(0f, _time + Time.DeltaTime * Speed);
        Apply();
    }

    private void Bind()
    {
        _boundClip = Clip;
        _firstApply = true;
        _hasParameterTracks = false;
        if (Clip == null)
        {
            _tracks = Array.Empty<TrackBinding>();
            _channels = Array.Empty<Channel>();
            return;
        }
        var tracks = Clip.Tracks ?? Array.Empty<AnimationTrack>();
        // Each enable binds again (children may have come or gone), but a clip's faults are told once.
        var report = !ReferenceEquals(_reportedClip, Clip);
        _reportedClip = Clip;
        var bindings = new TrackBinding[tracks.Length];
        var channels = new List<Channel>();
        for (var i = 0; i < tracks.Length; i++)
        {
            bindings[i].Channel = -1;
            var track = tracks[i];
            var problem = track == null ? "is empty" : track.Problem();
            SceneObject? target = null;
            Component? component = null;
            if (problem == null)
            {
                target = string.IsNullOrEmpty(track!.Path) ? SceneObject : SceneObject.FindChild(track.Path);
                if (target == null)
                    problem = $"names no child '{track.Path}'";
                else
                {
                    component = ComponentFor(target, track.Property);
                    if (component == null && NeedsComponent(track.Property))
                        problem = $"animates {track.Property} but '{target.Path}' has no {ComponentName(track.Property)}";
                }
            }
            if (problem != null)
            {
                if (report)
                    Log.Write($"animator '{SceneObject.Path}': clip '{Clip.Name}' track {i} {problem}; it is skipped");
                continue;
            }
            // Looks for a channel already made by an earlier track on the same target and
            // property, so that their offsets are summed instead of overwriting each other.
            var channel = -1;
            for (var c = 0; c < channels.Count; c++)
                if (channels[c].Target == target && channels[c].Property == track!.Property)
                    channel = c;
            if (channel < 0)
            {
                var key = (target!, track!.Property);
                if (!_rest.TryGetValue(key, out var rest))
                {
                    rest = Read(target!, track.Property, component);
                    _rest[key] = rest;
                }
                channels.Add(new Channel
                {
                    Target = target!,
                    Property = track.Property,
                    Component = component,
                    Rest = rest,
                    Switch = track.Property == AnimatedProperty.Active,
                });
                channel = channels.Count - 1;
            }
            bindings[i] = new TrackBinding
            {
                Track = track,
                Channel = channel,
                Driver = track!.IsTimeDriven ? -1 : IndexOf(track.Driver),
                Weight = string.IsNullOrEmpty(track.Weight) ? -1 : IndexOf(track.Weight),
            };
        }
        _tracks = bindings;
        _channels = channels.ToArray();
        _hasParameterTracks = false;
        // A driver or weight can change after the clip's time has run out, so such clips go on
        // being applied.
        foreach (var b in bindings)
            _hasParameterTracks |= b.Track != null && (b.Driver >= 0 || b.Weight >= 0);
        _duration = Clip.Duration;
    }

    /// <summary>
    /// Works out all channel values before writing any of them. With rest 10, a track sampling 14
    /// at weight 0.5 adds 2 and one sampling 13 at full weight adds 3, giving 15.
    /// </summary>
    private void Apply()
    {
        if (_boundClip == null || _channels.Length == 0)
            return;
        var clipTime = PlaybackTime;
        for (var c = 0; c < _channels.Length; c++)
            _channels[c].Value = _channels[c].Rest;
        for (var i = 0; i < _tracks.Length; i++)
        {
            ref var binding = ref _tracks[i];
            if (binding.Track == null)
                continue;
            var weight = binding.Weight < 0 ? 1f : Math.Clamp(_values[binding.Weight], 0f, 1f);
            // A driver value is not clamped, as Sample holds the first and last key outside their
            // range.
            var at = binding.Driver < 0 ? clipTime : _values[binding.Driver];
            var sample = binding.Track.Sample(at);
            ref var channel = ref _channels[binding.Channel];
            // An on/off flag cannot be blended: a track at weight 0.5 or more replaces the value,
            // so the last such track wins, and with none the rest state stands.
            if (channel.Switch)
            {
                if (weight >= 0.5f)
                    channel.Value = sample;
            }
            else
                channel.Value += (sample - channel.Rest) * weight;
        }
        var first = _firstApply;
        _firstApply = false;
        for (var c = 0; c < _channels.Length; c++)
        {
            ref var channel = ref _channels[c];
            // Skipping unchanged values leaves a property alone while its track holds still, so
            // other code can set it meanwhile.
            if (!first && channel.Value == channel.Written)
                continue;
            channel.Written = channel.Value;
            if (!channel.Target.IsLive())
                continue;
            Write(channel.Target, channel.Property, channel.Component, channel.Value);
            // Writing Active can switch off this animator's own object or a parent of it; the
            // remaining channels are then left unwritten, and the next enable writes them all.
            if (!IsActiveAndEnabled)
                return;
        }
    }

    /// <summary>
    /// Must cover each property for which Read and Write cast the component. Bind rejects a track
    /// whose component is missing on this answer, which is what makes their null-forgiving casts
    /// hold.
    /// </summary>
    private static bool NeedsComponent(AnimatedProperty property) =>
        property is AnimatedProperty.ImageColor or AnimatedProperty.ImageAlpha or AnimatedProperty.TextColor
            or AnimatedProperty.TextAlpha or AnimatedProperty.LightIntensity;

    private static string ComponentName(AnimatedProperty property) => property switch
    {
        AnimatedProperty.ImageColor or AnimatedProperty.ImageAlpha => "image",
        AnimatedProperty.TextColor or AnimatedProperty.TextAlpha => "text",
        _ => "light",
    };

    private static Component? ComponentFor(SceneObject target, AnimatedProperty property) => property switch
    {
        AnimatedProperty.ImageColor or AnimatedProperty.ImageAlpha => target.GetComponent<Image>(),
        AnimatedProperty.TextColor or AnimatedProperty.TextAlpha => target.GetComponent<Text>(),
        AnimatedProperty.LightIntensity => target.GetComponent<Light>(),
        _ => null,
    };

    /// <summary>
    /// Packs the current value in the same layout as the keys, a single number in X and zeros
    /// elsewhere, so that Apply can subtract one from the other.
    /// </summary>
    private static Vector4 Read(SceneObject target, AnimatedProperty property, Component? component) => property switch
    {
        AnimatedProperty.LocalPosition => new Vector4(target.Transform.LocalPosition, 0),
        AnimatedProperty.LocalEulerAngles => new Vector4(target.Transform.LocalEulerAngles, 0),
        AnimatedProperty.LocalScale => new Vector4(target.Transform.LocalScale, 0),
        AnimatedProperty.ImageColor => ((Image)component!).Color.ToVector4(),
        AnimatedProperty.ImageAlpha => new Vector4(((Image)component!).Color.A, 0, 0, 0),
        AnimatedProperty.TextColor => ((Text)component!).Color.ToVector4(),
        AnimatedProperty.TextAlpha => new Vector4(((Text)component!).Color.A, 0, 0, 0),
        AnimatedProperty.Active => new Vector4(target.ActiveSelf ? 1 : 0, 0, 0, 0),
        AnimatedProperty.LightIntensity => new Vector4(((Light)component!).Intensity, 0, 0, 0),
        _ => Vector4.Zero,
    };

    private static void Write(SceneObject target, AnimatedProperty property, Component? component, Vector4 v)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPosition:
                target.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.LocalEulerAngles:
                // The angles are interpolated as separate numbers, so keys at 350 and 10 degrees
                // turn back through 180, not across 0.
                target.Transform.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.LocalScale:
                target.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.ImageColor:
                ((Image)component!).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case AnimatedProperty.ImageAlpha:
                ((Image)component!).Color.A = v.X;
                break;
            case AnimatedProperty.TextColor:
                ((Text)component!).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case AnimatedProperty.TextAlpha:
                ((Text)component!).Color.A = v.X;
                break;
            case AnimatedProperty.Active:
                target.SetActive(v.X > 0.5f);
                break;
            case AnimatedProperty.LightIntensity:
                ((Light)component!).Intensity = v.X;
                break;
        }
    }
}
