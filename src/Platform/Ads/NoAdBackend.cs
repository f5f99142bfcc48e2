using Dezar.Engine;

namespace Dezar.Platform.Ads;

/// <summary>The ads of a world given no ad backend: nothing ever fills, so nothing is shown.</summary>
internal sealed class NoAdBackend : IAdBackend
{
    public void Attach(World world)
    {
    }

    public void Load(AdNetworkKind network, AdFormat format, Action<string?> done)
    {
    }

    public void Present(AdNetworkKind network, AdFormat format, Action<bool> ended) => ended(false);

    public void Update(float unscaledDelta)
    {
    }
}
