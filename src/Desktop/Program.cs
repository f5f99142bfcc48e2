/*
 * Hands the arguments to GameHost.Run and exits with its result.
 */
namespace Dezar.Desktop;

internal static class Program
{
    private static int Main(string[] args) => GameHost.Run(args);
}
