/*
 * Checks that assets registered as recipes are made late, once, and under their own type and name.
 * AddMade stores a function, and the first Get for that asset or a background pass from
 * MakeAllInBackground runs it; later requests return the same object. The tests count recipe runs
 * to prove this, also when threads compete, when a recipe throws and when scene content is only
 * validated.
 */
namespace Dezar.Engine.Tests.Content;

public class AssetLibraryTests
{
    [Fact]
    public void ARecipeIsMadeOnceAndOnlyWhenAskedFor()
    {
        var library = new AssetLibrary();
        var made = 0;
        library.AddMade("gong", () =>
        {
            made++;
            return new AudioClip("gong", new float[4]);
        });

        Assert.True(library.Contains<AudioClip>("gong"));
        // The type is part of the key, so a clip's name does not answer for a texture.
        Assert.False(library.Contains<Texture>("gong"));
        Assert.Equal(["gong"], library.ClipNames);
        Assert.Equal(0, made);

        var first = library.GetClip("gong");
        Assert.Same(first, library.Get<AudioClip>("gong"));
        Assert.Equal(1, made);
        Assert.Null(library.GetTexture("gong"));
    }

    [Fact]
    public async Task WorkersAndTheMainThreadMakeEachAssetOnceWhicheverAsksFirst()
    {
        var library = new AssetLibrary();
        var made = new int[64];
        for (var i = 0; i < made.Length; i++)
        {
            // The recipe runs later, when the loop's shared i may have moved on or reached 64,
            // past the end of the array. Each recipe therefore needs its own copy.
            var index = i;
            library.AddMade($"t{i}", () =>
            {
                // Recipes may run on several threads, so the count must be atomic. The spin after
                // it keeps each recipe busy long enough for the main thread and a worker to meet
                // on the same asset.
                Interlocked.Increment(ref made[index]);
                Thread.SpinWait(20_000);
                return new Texture($"t{index}", 1, 1, new byte[4]);
            });
        }

        var background = library.MakeAllInBackground();
        var seen = new Texture?[made.Length];
        for (var i = made.Length - 1; i >= 0; i--)
            seen[i] = library.GetTexture($"t{i}");
        // The time limit turns a deadlock between the two sides into a failed test instead of a
        // hang.
        await background.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.All(made, count => Assert.Equal(1, count));
        for (var i = 0; i < made.Length; i++)
            Assert.Same(seen[i], library.GetTexture($"t{i}"));
    }

    [Fact]
    public async Task ARecipeThatFailsInTheBackgroundFailsWhereTheAssetIsAskedFor()
    {
        var library = new AssetLibrary();
        library.AddMade<Sprite>("broken", () => throw new InvalidOperationException("no ink"));

        // This await must not throw: the failure is kept for whoever asks for the asset.
        await library.MakeAllInBackground().WaitAsync(TimeSpan.FromSeconds(30));

        // Assert.Throws accepts only the exact type, so the recipe's own exception must arrive
        // unwrapped.
        var error = Assert.Throws<InvalidOperationException>(() => library.GetSprite("broken"));
        Assert.Equal("no ink", error.Message);
    }

    [Fact]
    public void CheckingContentLooksAssetsUpByNameWithoutMakingThem()
    {
        var world = new World();
        var made = 0;
        world.Assets.AddMade("gong", () =>
        {
            made++;
            return new AudioClip("gong", new float[4]);
        });
        var probe = "[ { \"name\": \"A\", \"components\": [ { \"type\": \"ContentProbe\", \"fields\": { \"Clip\": \"CLIP\" } } ] } ]";

        ContentFixtures.Library(probe.Replace("CLIP", "gong")).ValidateAll(world);
        Assert.Equal(0, made);
        var error = Assert.Throws<SceneLoadException>(() => ContentFixtures.Library(probe.Replace("CLIP", "gnog")).ValidateAll(world));
        Assert.Contains("unknown audio clip 'gnog'", error.Message);

        // Building, unlike validating, needs the real clip, so the recipe runs here.
        var roots = ContentFixtures.Library(probe.Replace("CLIP", "gong")).BuildDetached("Test", world);
        Assert.Same(world.Assets.GetClip("gong"), roots[0].GetComponent<ContentProbe>()!.Clip);
        Assert.Equal(1, made);
    }
}
