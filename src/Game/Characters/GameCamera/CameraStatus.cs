using CoreScript.Managers;

namespace CoreScript.GameCamera;

/// <summary>
/// The camera set-up a scene exit asks of the next scene: a zoom and a point-to-point move, each
/// with an optional delay. It is written into the preferences store just before the scene is left;
/// the next scene's <see cref="CameraController"/> reads it when it starts.
/// </summary>
[Serializable]
public sealed class CameraStatus
{
    public bool zoomAtNextScene;
    public float firstCameraZoom;
    public float targetCameraZoom;
    public bool hasDelayForCameraZoom;
    public float delayTimeForZoom;
    public bool changeCameraPos;
    public bool hasDelayForCameraPos;
    public float delayTimeForCameraPos;

    /// <summary>Stores this request for the next scene. A part that is not asked for only has its switch written off, so older values stay but are ignored.</summary>
    public void SetStatusForNextScene()
    {
        if (zoomAtNextScene)
        {
            PlayerPrefsManager.SetZoomStatus(true);
            PlayerPrefsManager.SetFirstCameraZoom(firstCameraZoom);
            PlayerPrefsManager.SetTargetCameraZoom(targetCameraZoom);
            PlayerPrefsManager.SetDelayStatusForCameraZoom(hasDelayForCameraZoom);
            PlayerPrefsManager.SetTimeForZoom(delayTimeForZoom);
        }
        else
        {
            PlayerPrefsManager.SetZoomStatus(false);
        }

        if (changeCameraPos)
        {
            PlayerPrefsManager.SetCameraPosStatus(true);
            PlayerPrefsManager.SetDelayStatusForChangeCameraPos(hasDelayForCameraPos);
            PlayerPrefsManager.SetTimeForChangeCameraPos(delayTimeForCameraPos);
        }
        else
        {
            PlayerPrefsManager.SetCameraPosStatus(false);
        }
    }
}
