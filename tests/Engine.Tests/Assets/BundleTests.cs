/*
 * Packs a folder into a content bundle, fetches it through the cache and boots a scene from it,
 * then checks how a file that is no bundle is refused. The path runs from a source folder to the
 * streaming folder to the bundles folder under the data folder.
 */
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Assets;

public class BundleTests
{
    [Fact]
    public void A_scene_bundle_is_fetched_into_the_data_folder_listed_loaded_from_and_cleared()
    {
        using var w = new TestWorld();
        string src = Path.Combine(w.DataDir, "..", "bundle-src");
        Directory.CreateDirectory(Path.Combine(src, "scenes"));
        File.WriteAllText(Path.Combine(src, "scenes", "Packed.json"), """{ "objects": [ { "name": "FromBundle" } ] }""");
        string streaming = Path.Combine(w.DataDir, "..", "StreamingAssets");
        ContentBundle.Pack(src, Path.Combine(streaming, "scenes.bundle"));

        var cache = new BundleCache(w.DataDir, streaming);
        string cached = cache.Fetch("scenes.bundle");
        Assert.StartsWith(Path.Combine(w.DataDir, "bundles"), cached);
        // A name absent from the streaming folder gives null, not an exception.
        Assert.Null(cache.Fetch("missing.bundle"));
        // The block ends before Clear, so the bundle is already disposed when its cached file is
        // deleted.
        using (var bundle = ContentBundle.Open(cached))
        {
            w.Runtime.Scenes.AddBundle(bundle);
            Assert.Contains("Packed", w.Runtime.Scenes.SceneNames);
            Assert.True(w.Host.Boot("Packed"));
            Assert.NotNull(w.Host.Find("FromBundle"));
        }
        Assert.True(cache.Clear());
        Assert.False(File.Exists(cached));
    }

    [Fact]
    public void A_damaged_bundle_is_reported_as_content_error()
    {
        using var w = new TestWorld();
        string path = Path.Combine(w.DataDir, "bad.bundle");
        File.WriteAllText(path, "this is no zip");
        var e = Assert.Throws<ContentException>(() => ContentBundle.Open(path));
        Assert.Contains("bad.bundle", e.Message);
    }
}
