/*
 * Exports the built-in models into a temporary folder, fills a fresh asset library from it and
 * compares each mesh read back with the fixture's own. The export has to run before the folder is
 * registered, because the second library takes its meshes from those files. Corners are compared
 * in index order, so the order of triangles and their winding count as well as their shape.
 */
using System.Numerics;
using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Game.Tests.Assets;

/// <summary>The built-in models written as glTF files and read back as content files: what an artist starts from.</summary>
public class ModelExportTests(BuiltinAssetsFixture assets) : IClassFixture<BuiltinAssetsFixture>
{
    [Fact]
    public void EveryBuiltInModelExportedAndReadBackDrawsTheSameTrianglesAndColours()
    {
        var folder = Directory.CreateTempSubdirectory("dezar-models-").FullName;
        try
        {
            var written = ModelExport.WriteAll(Path.Combine(folder, AssetFiles.ModelFolder));
            Assert.Equal(ModelLibrary.Names.Select(n => n + ".glb"), written.Select(Path.GetFileName));
            var library = new AssetLibrary();
            AssetFiles.Register(library, folder);

            foreach (var name in ModelLibrary.Names)
            {
                var ours = assets.Library.GetMesh(name)!;
                var read = library.GetMesh(name)!;
                Assert.Equal(ours.TriangleCount, read.TriangleCount);
                // Each side goes through its own index, so the file may number or share vertices
                // differently as long as the corners come in the same order.
                for (var i = 0; i < ours.Indices.Length; i++)
                {
                    var (a, b) = (ours.Indices[i], read.Indices[i]);
                    Assert.True(Vector3.Distance(ours.Positions[a], read.Positions[b]) < 1e-5f, $"{name}: corner {i} moved");
                    Assert.True(Vector3.Distance(ours.Normals[a], read.Normals[b]) < 1e-4f, $"{name}: the normal of corner {i} turned");
                    // A model without colours is expected to come back white, while the mesh read
                    // from the file must carry a colour array.
                    var (c, d) = (ours.Colors?[a] ?? Color.White, read.Colors![b]);
                    Assert.True(MathF.Abs(c.R - d.R) + MathF.Abs(c.G - d.G) + MathF.Abs(c.B - d.B) + MathF.Abs(c.A - d.A) < 1e-4f, $"{name}: corner {i} is {d}, not {c}");
                }
                // A model of one node is one mesh, with no parts of its own.
                Assert.DoesNotContain(library.MeshNames, n => n.StartsWith(name + "." + name, StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
