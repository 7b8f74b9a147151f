using CoreScript.MissionAndItems;

namespace CoreScript.Sound;

/// <summary>A reminder line that a scene plays while its mission is in progress.</summary>
[Serializable]
public sealed class BackgroundSound
{
    public MissionName assignedMission;
    public AudioData characterAudioAssets;
    public float delayTime;
}
