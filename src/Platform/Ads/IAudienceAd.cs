using Dezar.Engine;

namespace Dezar.Platform.Ads;

/// <summary>What every ad of the audience network offers.</summary>
public interface IAudienceAd
{
    void Register(SceneObject owner);

    Action? AdDidLoad { get; set; }

    Action<string>? AdDidFailWithError { get; set; }

    Action? AdWillLogImpression { get; set; }

    Action? AdDidClick { get; set; }

    /// <summary>The ad closed, however much of it was seen.</summary>
    Action? AdDidClose { get; set; }

    void LoadAd();

    /// <summary>Shows the loaded ad; false when there is none to show.</summary>
    bool Show();

    void Dispose();
}
