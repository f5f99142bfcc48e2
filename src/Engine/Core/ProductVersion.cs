using System.Reflection;

namespace Dezar.Engine.Core;

/// <summary>
/// The game's version, set in one place of the build (Directory.Build.props) and stamped on every assembly of it:
/// what --version prints, the log's first line names and the main menu shows, so a report can say which build it came from.
/// </summary>
public static class ProductVersion
{
    public static string Current { get; } =
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProductVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
