using System.Collections;
using CoreScript.GameCamera;
using CoreScript.Managers;
using CoreScript.Scene;
using CoreScript.Sound;
using Engine;

namespace Season1.MiniGames.Stadium.Script;

/// <summary>
/// The stadium interlude: the camera glides over the stadium while the music plays; the storm
/// comes up, the music stops and thunder rolls; when the camera has arrived the story goes on to
/// the storm comic. The scene always moves on: a missing glide request starts the glide here, and
/// a glide that cannot reach its goal (a bound in the way, no camera) gives way after
/// <see cref="fallbackTime"/> seconds of game time.
/// </summary>
public sealed class StadiumLevelManager : Component
{
    /// <summary>Seconds of game time from the start until the music stops.</summary>
    public const float MusicStopTime = 12.5f;
    /// <summary>Seconds of game time after the music stops until the thunder.</summary>
    public const float ThunderDelay = 6f;

    /// <summary>Where the story goes on: the comic, the scene after it and its entry point.</summary>
    public SceneToLoad sceneToLoad = new();
    /// <summary>The camera request handed to the next scene.</summary>
    public CameraStatus cameraStatus = new();
    public CameraController cameraController;
    public NextSceneStatus nextSceneStatus;
    /// <summary>The thunder, played on the effects channel; the synthesized one when none is set.</summary>
    public AudioData thunderMusic;
    /// <summary>The storm set, switched on when the music stops; its flash comes with the thunder.</summary>
    public StadiumStorm storm;
    /// <summary>Seconds of game time after which the story goes on even if the camera has not arrived.</summary>
    public float fallbackTime = 26f;
    /// <summary>Seconds the camera holds on the bus before a glide started here.</summary>
    public float forcedGlideDelay = 1f;

    [RuntimeOnly] public bool isSceneChanged;
    /// <summary>Game time since the scene started.</summary>
    [RuntimeOnly] public float elapsed;
    /// <summary>The music has been stopped by the storm.</summary>
    [RuntimeOnly] public bool musicStopped;
    /// <summary>The thunder has been played.</summary>
    [RuntimeOnly] public bool thunderPlayed;

    private bool _glideChecked;

    protected override void Start()
    {
        var status = GameStatusData.Instance;
        status.responseGameStatus.Invoke(sceneToLoad.gameStatus, 0f);
        status.CurrentGameStatus = GameStatus.InGame;
        sceneToLoad.SetNextSceneInformation(sceneToLoad.nextScene, sceneToLoad.comicName, sceneToLoad.sceneToLoadAfterComic, sceneToLoad.posToLoad);
        if (thunderMusic == null) thunderMusic = StadiumSounds.Thunder();
        StartCoroutine(MusicRoutine());
    }

    private IEnumerator MusicRoutine()
    {
        yield return new WaitForSeconds(MusicStopTime);
        SoundManagerData.Instance.StopMusic();
        musicStopped = true;
        if (storm != null) storm.StartStorm();
        yield return new WaitForSeconds(ThunderDelay);
        SoundManagerData.Instance.PlayFx(thunderMusic, 0f);
        thunderPlayed = true;
        if (storm != null) storm.Flash();
    }

    protected override void Update()
    {
        if (isSceneChanged) return;
        elapsed += Time.deltaTime;
        if (!_glideChecked) StartGlideIfNotAsked();
        bool arrived = cameraController != null && cameraController.ReachToTarget;
        if (arrived || elapsed >= fallbackTime)
        {
            if (!arrived) Log.Info($"Stadium: the camera has not reached its goal after {fallbackTime} s; the story goes on");
            MoveOn();
        }
    }

    /// <summary>
    /// The glide is normally asked for by the bus exit. Entered without that request (the keys were
    /// cleared, a direct load) the camera would stand still, so the glide is started here.
    /// </summary>
    private void StartGlideIfNotAsked()
    {
        _glideChecked = true;
        var cam = cameraController;
        if (cam == null || cam.changeCameraPos || cam.ReachToTarget) return;
        if (cam.firstPosition != null)
        {
            var p = cam.firstPosition.transform.position;
            cam.transform.position = new System.Numerics.Vector3(p.X, p.Y, cam.transform.position.Z);
        }
        cam.CameraTypes = CameraType.MovePointToPoint;
        cam.changeCameraPos = true;
        // The same hold on the bus as the bus exit asks for, then the glide.
        StartCoroutine(ReleaseGlide(cam));
    }

    private IEnumerator ReleaseGlide(CameraController cam)
    {
        yield return new WaitForSeconds(forcedGlideDelay);
        if (cam != null) cam.waitToChangeCamera = true;
    }

    private void MoveOn()
    {
        GameStatusData.Instance.responseGameStatus.Invoke(sceneToLoad.gameStatus, 0f);
        if (nextSceneStatus != null)
            nextSceneStatus.GoNextScene(sceneToLoad.nextScene, sceneToLoad.posToLoad, sceneToLoad.comicName, sceneToLoad.sceneToLoadAfterComic, false, null, false);
        else
            Log.Warn("Stadium: no scene exit is set; the story cannot go on");
        PlayerPrefsManager.SetCameraPosStatus(false);
        cameraStatus?.SetStatusForNextScene();
        isSceneChanged = true;
    }

    protected override void OnDisable() => SoundManagerData.Instance.StopFx();
}
