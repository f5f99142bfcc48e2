namespace Dezar.Engine.Core;

/// <summary>A player made of code that plays through input only: the host calls it before every frame.</summary>
public interface ITestPlayer
{
    /// <summary>Whether it has finished, won or given up.</summary>
    bool IsDone { get; }

    /// <summary>Whether it reached its goal.</summary>
    bool Succeeded { get; }

    /// <summary>Reads the scene and writes this frame's input.</summary>
    void BeforeFrame();

    /// <summary>Ends a run that stops before the goal (a frame or time limit, a closed window), saying why in the log.</summary>
    void Abandon(string reason);
}
