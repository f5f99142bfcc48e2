using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>What the host knows of a run when the platform's services are made for it.</summary>
/// <param name="Content">The game's content; none when the host plays its samples alone.</param>
/// <param name="Unattended">Nobody plays: an input script, a bot or a headless run.</param>
public sealed record DesktopRun(CommandLineOptions Options, string DataFolder, Log Log, ContentLibrary? Content, bool Unattended);
