using Dezar.Engine;

namespace Dezar.Game.Assets;

/// <summary>Writes the built-in models as glTF files, so that an artist starts from ours in a modeller and puts the
/// changed file back under content/models with the same name.</summary>
public static class ModelExport
{
    /// <summary>Writes NAME.glb for every built-in model into <paramref name="folder"/> (made if missing) and returns
    /// the files written, in the library's order.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var name in ModelLibrary.Names)
        {
            var path = Path.Combine(folder, name + ".glb");
            File.WriteAllBytes(path, ModelFile.WriteGlb(ModelLibrary.Create(name)));
            written.Add(path);
        }
        return written;
    }
}
