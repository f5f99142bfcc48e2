namespace Dezar.Engine.Core;

/// <summary>What a loading is doing now, in the order its parts finish.</summary>
public enum LoadingStep
{
    /// <summary>The wait a loading screen asked for before the scene loads.</summary>
    Waiting,

    /// <summary>The scene is loaded and its first frame is to run.</summary>
    Scene,

    /// <summary>Static geometry is merged and its light baked.</summary>
    StaticGeometry,

    /// <summary>The renderer draws each of its draw states once.</summary>
    DrawStates,

    Ready,
}

/// <summary>
/// A loading that a loading screen stands for: an optional wait, the next scene's load and first frame, its static
/// geometry merged and lit, and every draw state of the renderer drawn once. Each part fills its share of
/// <see cref="Fraction"/>, which never goes back; the loading is ready when all are done. Without a renderer nothing
/// merges or warms, so a headless loading is ready after the scene's first frame.
/// </summary>
public sealed class LoadingProgress
{
    private const float WaitShare = 0.3f;
    private const float SceneShare = 0.15f;
    private const float GeometryShare = 0.25f;
    private const float DrawStateShare = 0.3f;

    private readonly World _world;
    private readonly List<Action> _whenReady = new();
    private double _waitFrom;
    private double _begunAt;
    private float _waitSeconds;
    private long _sceneFrame = -1;
    private int _statesDone;
    private int _statesTotal;

    internal LoadingProgress(World world) => _world = world;

    /// <summary>A loading is under way: begun and not yet ready.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>How much of the loading is done, 0 to 1; 1 once it is ready.</summary>
    public float Fraction { get; private set; }

    /// <summary>The first part of the loading not yet done.</summary>
    public LoadingStep Step { get; private set; } = LoadingStep.Ready;

    /// <summary>The frame in which the last loading became ready; -1 before any did.</summary>
    public long ReadyFrame { get; private set; } = -1;

    /// <summary>The game time, unscaled, at which the last loading became ready; 0 before any did.</summary>
    public double ReadyTime { get; private set; }

    /// <summary>Starts a loading that waits <paramref name="waitSeconds"/> of game time and then for the next scene load.</summary>
    public void Begin(float waitSeconds)
    {
        IsLoading = true;
        Fraction = 0f;
        Step = LoadingStep.Waiting;
        _waitFrom = _world.Clock.Time;
        _begunAt = _world.Clock.UnscaledTime;
        _waitSeconds = Math.Max(0f, waitSeconds);
        _sceneFrame = -1;
    }

    /// <summary>
    /// Starts a loading of the scene that is loading now (a scene started directly), unless a loading already waits
    /// for it.
    /// </summary>
    public void BeginInScene()
    {
        if (IsLoading)
            return;
        Begin(0f);
        _sceneFrame = _world.Clock.FrameCount;
    }

    /// <summary>The renderer's draw states drawn for the first time so far, of all it has.</summary>
    public void ReportDrawStates(int done, int total)
    {
        _statesTotal = Math.Max(0, total);
        _statesDone = Math.Clamp(done, 0, _statesTotal);
    }

    /// <summary>Runs <paramref name="action"/> when the loading under way is ready, or now when none is.</summary>
    public void WhenReady(Action action)
    {
        if (IsLoading)
            _whenReady.Add(action);
        else
            action();
    }

    internal void SceneLoaded()
    {
        if (IsLoading)
            _sceneFrame = _world.Clock.FrameCount;
    }

    /// <summary>After the frame is drawn: what is done now, and the end of the loading once all is.</summary>
    internal void AfterRender()
    {
        if (!IsLoading)
            return;
        var waited = _waitSeconds > 0f ? Math.Clamp((float)((_world.Clock.Time - _waitFrom) / _waitSeconds), 0f, 1f) : 1f;
        // The scene's first frame has run once a frame later than its load: its objects have switched their parts on.
        var sceneRan = _sceneFrame >= 0 && _world.Clock.FrameCount > _sceneFrame;
        var geometry = 0f;
        if (sceneRan)
        {
            var pending = _world.Renderer != null && _world.Rendering.StaticWorkPending;
            geometry = pending ? (_world.Rendering.Baking ? 0.5f : 0f) : 1f;
        }
        var states = _statesTotal == 0 ? 1f : _statesDone / (float)_statesTotal;
        var fraction = WaitShare * waited + SceneShare * (sceneRan ? 1f : _sceneFrame >= 0 ? 0.5f : 0f)
            + GeometryShare * geometry + DrawStateShare * states;
        Fraction = Math.Max(Fraction, Math.Min(fraction, 1f));
        Step = waited < 1f ? LoadingStep.Waiting
            : !sceneRan ? LoadingStep.Scene
            : geometry < 1f ? LoadingStep.StaticGeometry
            : states < 1f ? LoadingStep.DrawStates
            : LoadingStep.Ready;
        if (Step == LoadingStep.Ready)
            Finish();
    }

    private void Finish()
    {
        IsLoading = false;
        Fraction = 1f;
        ReadyFrame = _world.Clock.FrameCount;
        ReadyTime = _world.Clock.UnscaledTime;
        _world.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"loading: ready after {ReadyTime - _begunAt:0.00} s of game time, {_statesDone} draw states drawn once"));
        var actions = _whenReady.ToArray();
        _whenReady.Clear();
        foreach (var action in actions)
            action();
    }
}
