namespace Dezar.Platform.Tests;

internal static class TestFolder
{
    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string Create(string name) =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "dezar-tests", $"{name}-{Guid.NewGuid():N}")).FullName;
}
