using System.Collections;
using CoreScript.Managers;
using Engine;
using Engine.Video;

namespace CoreScript.Scene;

/// <summary>
/// Loads the two content bundles once, when the persistent object starts: the scene bundle (its
/// scenes become loadable by name, ahead of the loose scene files) and the comic-clip bundle (its
/// clip names fill the clip list). Also loads scenes by their catalogue number.
/// </summary>
public sealed class AssetLoader : Component
{
    /// <summary>The scene bundle's file name in the streaming-assets folder.</summary>
    public string sceneAssetBundleName = "scenes.bundle";

    /// <summary>The clip bundle's file name in the streaming-assets folder.</summary>
    public string clipAssetBundleName = VideoSystem.BundleFileName;

    [RuntimeOnly] public string streamPath;
    [RuntimeOnly] public string savePath;
    /// <summary>The scene names the scene bundle holds.</summary>
    [RuntimeOnly] public List<string> sceneList = new();
    [RuntimeOnly] public ClipData clipData;
    [RuntimeOnly] public ContentBundle sceneAssetBundle;
    [RuntimeOnly] public ClipBundle clipAssetBundle;

    /// <summary>True once the start-up loading has run to its end or stopped.</summary>
    [RuntimeOnly] public bool startUpFinished;

    protected override void Start() => StartCoroutine(LoadBundles());

    private IEnumerator LoadBundles()
    {
        clipData = Runtime.Current.Content.Load<ClipData>(ClipData.Path);
        streamPath = GameFolders.StreamingAssets;
        savePath = GameFolders.PersistentData;

        var cache = new BundleCache(savePath, streamPath);
        var sceneFetch = Task.Run(() => cache.Fetch(sceneAssetBundleName));
        yield return new WaitUntil(() => sceneFetch.IsCompleted);
        sceneAssetBundle = OpenSceneBundle(sceneFetch);
        if (sceneAssetBundle == null)
        {
            startUpFinished = true;
            yield break;
        }
        Runtime.Current.Scenes.AddBundle(sceneAssetBundle);
        sceneList = sceneAssetBundle.NamesWithExtension(".json").ToList();

        string clipSource = Path.Combine(streamPath, clipAssetBundleName);
        string clipCopy = savePath + "clips";
        Runtime.Current.RemoveWithThrowawayRun(clipCopy);
        var clipFetch = Task.Run(() =>
        {
            byte[] bytes = File.ReadAllBytes(clipSource);
            File.WriteAllBytes(clipCopy, bytes);
        });
        yield return new WaitUntil(() => clipFetch.IsCompleted);
        startUpFinished = true;
        if (clipFetch.IsFaulted)
        {
            Log.Warn($"the clip bundle '{clipAssetBundleName}' could not be copied: {clipFetch.Exception?.GetBaseException().Message}");
            yield break;
        }
        var video = Runtime.Current.GetSystem<VideoSystem>();
        video.BundlePath = clipCopy;
        if (!video.TryGetBundle(out var bundle, out string error))
        {
            Log.Warn($"the clip bundle '{clipAssetBundleName}' could not be opened: {error}");
            yield break;
        }
        clipAssetBundle = bundle;
        clipData.clips.Clear();
        clipData.clips.AddRange(bundle.Names);
    }

    private ContentBundle OpenSceneBundle(Task<string> fetch)
    {
        if (fetch.IsFaulted)
        {
            Log.Warn($"the scene bundle '{sceneAssetBundleName}' could not be copied ({fetch.Exception?.GetBaseException().Message}); scenes load from the content folder");
            return null;
        }
        if (fetch.Result == null)
        {
            Log.Info($"no scene bundle '{sceneAssetBundleName}' in {streamPath}; scenes load from the content folder");
            return null;
        }
        try { return ContentBundle.Open(fetch.Result); }
        catch (ContentException e)
        {
            Log.Warn($"{e.Message}; scenes load from the content folder");
            return null;
        }
    }

    /// <summary>A routine that loads the scene of catalogue number <paramref name="sceneIndex"/>, replacing the loaded scenes, and ends when the load has.</summary>
    public IEnumerator LoadScene(int sceneIndex) => WaitForLoad(RequestScene(sceneIndex));

    /// <summary>Asks for the scene of catalogue number <paramref name="sceneIndex"/> to replace the loaded scenes at the end of this frame.</summary>
    public static SceneLoadRequest RequestScene(int sceneIndex)
        => Runtime.Current.Scenes.LoadSceneAsync(((ScenesList)sceneIndex).ToString());

    /// <summary>Waits until a scene load has finished.</summary>
    public static IEnumerator WaitForLoad(SceneLoadRequest load)
    {
        while (!load.isDone) yield return null;
    }

    /// <summary>Deletes the copies of the bundles in the data folder, and says in the log whether that worked.</summary>
    public void CleanAssetCash()
    {
        var cache = new BundleCache(GameFolders.PersistentData, GameFolders.StreamingAssets);
        if (cache.Clear()) Log.Info("Successfully cleaned the cache.");
        else Log.Warn("Cache is being used.");
    }
}
