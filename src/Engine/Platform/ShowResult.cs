namespace Dezar.Engine;

/// <summary>How a video of the engine vendor's network ended.</summary>
public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}
