namespace Dezar.Engine.Content;

/// <summary>
/// Bad content: a scene, template or build file that cannot be loaded. The message names the file, the object's
/// path and the field where they are known; nothing of the scene is live when it is thrown.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string objectPath, string field, string problem)
        : base(Compose(file, objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Slash-separated names from the scene root; empty when the problem is not inside an object.</summary>
    public string ObjectPath { get; }

    /// <summary>"Type.Field", a key of the object, or empty.</summary>
    public string Field { get; }

    public string Problem { get; }

    /// <summary>One line, however long the names that content or a command line put into it.</summary>
    private static string Compose(string file, string objectPath, string field, string problem)
    {
        var text = RegularFile.Show(file);
        if (objectPath.Length > 0)
            text += $": object '{RegularFile.Show(objectPath)}'";
        if (field.Length > 0)
            text += $": {RegularFile.Show(field)}";
        var line = text + ": " + problem.ReplaceLineEndings(" ");
        return line.Length <= MaxLength ? line : line[..(MaxLength / 2)] + $"...({line.Length - MaxLength} characters)..." + line[^(MaxLength / 2)..];
    }

    private const int MaxLength = 600;
}
