using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// The loading screen's bar and its line of what the loading does, filled from the world's loading. In the menu it
/// shows until the game scene replaces the menu; over the game scene (<see cref="CoversScene"/>) it starts the
/// loading itself when the scene was opened directly, stays until the level is ready, then fades out, and only then
/// does the level open (its objective panel, and with it play).
/// </summary>
public class LoadingScreen : Component
{
    public Image? bar;
    public Text? activity;

    /// <summary>Over the game scene: lifts when the loading is ready. In the menu: the scene load ends it.</summary>
    public bool CoversScene;

    public float FadeSeconds = 0.4f;

    private readonly List<Image> _images = new();
    private readonly List<Text> _texts = new();
    private float[] _imageAlpha = [];
    private float[] _textAlpha = [];
    private float _fade = -1f;

    /// <summary>The line under the bar for what the loading does now.</summary>
    public static string ActivityText(LoadingStep step) => step switch
    {
        LoadingStep.Waiting => "Opening the house...",
        LoadingStep.Scene => "Building the rooms...",
        LoadingStep.StaticGeometry => "Lighting the rooms...",
        LoadingStep.DrawStates => "Readying the lamps and shadows...",
        _ => "Ready",
    };

    protected override void OnCreated()
    {
        if (CoversScene)
            World.Loading.BeginInScene();
        Show();
    }

    protected override void OnFrame()
    {
        Show();
        if (!CoversScene || World.Loading.IsLoading)
            return;
        if (_fade < 0f)
            StartFade();
        _fade += Time.UnscaledDeltaTime;
        var left = FadeSeconds > 0f ? 1f - Math.Clamp(_fade / FadeSeconds, 0f, 1f) : 0f;
        for (var i = 0; i < _images.Count; i++)
            _images[i].Color.A = _imageAlpha[i] * left;
        for (var i = 0; i < _texts.Count; i++)
            _texts[i].Color.A = _textAlpha[i] * left;
        if (left <= 0f)
            SceneObject.SetActive(false);
    }

    private void Show()
    {
        var loading = World.Loading;
        if (bar.IsLive())
            bar.FillAmount = loading.Fraction;
        if (activity.IsLive())
            activity.Value = ActivityText(loading.Step);
    }

    private void StartFade()
    {
        _fade = 0f;
        SceneObject.GetComponentsInChildren(_images);
        SceneObject.GetComponentsInChildren(_texts);
        _imageAlpha = _images.Select(i => i.Color.A).ToArray();
        _textAlpha = _texts.Select(t => t.Color.A).ToArray();
        // The level shows through from the first faded frame: the screen no longer holds the player's clicks.
        foreach (var image in _images)
            image.RaycastTarget = false;
        var animators = new List<Animator>();
        SceneObject.GetComponentsInChildren(animators);
        foreach (var animator in animators)
            animator.Enabled = false;
    }
}
