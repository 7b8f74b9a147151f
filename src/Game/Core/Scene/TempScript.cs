using System.Collections;
using Engine;
using Engine.Device;
using Engine.Video;

namespace CoreScript.Scene;

/// <summary>Fetches the intro clip from its own bundle and gives it to a video player.</summary>
public sealed class TempScript : Component
{
    /// <summary>The intro bundle's file name in the streaming-assets folder.</summary>
    public const string IntroBundleName = "season1_clips_v3";

    /// <summary>The clip's name inside that bundle.</summary>
    public const string IntroClipName = "intro";

    [RuntimeOnly] public string savePathPhoto;

    /// <summary>The player that gets the clip.</summary>
    public VideoPlayer video;

    protected override void Start() => StartCoroutine(FetchIntro());

    private IEnumerator FetchIntro()
    {
        savePathPhoto = DeviceServices.Platform == DevicePlatform.Windows ? GameFolders.StreamingAssets : GameFolders.PersistentData;
        string source = Path.Combine(GameFolders.StreamingAssets, IntroBundleName);
        string copy = savePathPhoto + IntroClipName;
        string clipFile = copy + ".avi";
        var fetch = Task.Run(() =>
        {
            File.WriteAllBytes(copy, File.ReadAllBytes(source));
            using var bundle = ClipBundle.Open(copy);
            using var clip = bundle.OpenClip(IntroClipName);
            using var file = File.Create(clipFile);
            clip.CopyTo(file);
        });
        yield return new WaitUntil(() => fetch.IsCompleted);
        if (fetch.IsFaulted)
        {
            Log.Warn($"the intro clip could not be fetched from '{IntroBundleName}': {fetch.Exception?.GetBaseException().Message}");
            yield break;
        }
        if (video != null) video.url = clipFile;
    }
}
