namespace Dezar.Engine.Tests.Core;

/// <summary>Lines written by probes, shared between components (a plain object, so clones share it too).</summary>
internal sealed class Journal
{
    private readonly List<string> _lines = new();

    public void Add(string line) => _lines.Add(line);

    public string[] Lines => _lines.ToArray();

    /// <summary>The lines so far, leaving the journal empty.</summary>
    public string[] Take()
    {
        var lines = _lines.ToArray();
        _lines.Clear();
        return lines;
    }

    public string[] Without(params string[] calls) =>
        _lines.Where(l => !calls.Any(c => l.EndsWith(":" + c, StringComparison.Ordinal))).ToArray();

    public int Count(string line) => _lines.Count(l => l == line);
}
