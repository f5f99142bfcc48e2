using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>Plays the splash animation for a while, then loads the main menu (the next scene of the build list).</summary>
public class SplashScreen : Component
{
    public const int NextSceneIndex = 1;

    public Animator? Splash;

    public float SceneTime = 3.5f;

    protected override void OnFirstFrame() => StartRoutine(PlaySplash());

    private IEnumerator<Wait> PlaySplash()
    {
        yield return Wait.ForSeconds(0.5f);
        if (Splash.IsLive())
            Splash.Enabled = true;
        yield return Wait.ForSeconds(SceneTime);
        if (NextSceneIndex >= World.Scenes.Count)
        {
            Log.Write($"the splash cannot load scene {NextSceneIndex}: the build list has {World.Scenes.Count} scenes");
            yield break;
        }
        World.LoadScene(NextSceneIndex);
    }
}
