using CoreScript.ActionZone;
using CoreScript.Managers;
using Engine;

namespace CoreScript.Sound;

/// <summary>
/// The tap sound of an action zone. The sound plays on the zone's first tap only; every tap
/// records whether the zone is a door, so the next scene plays the closing-door sound exactly
/// when the last zone tapped was a door (also a door that opened only on a later tap).
/// </summary>
public sealed class ActionFxHandler : Component, IOnClickAction
{
    public AudioData audioData;
    /// <summary>The zone is a door.</summary>
    public bool isDoor;
    [RuntimeOnly] public bool isClicked;

    /// <summary>Called by the zone when it is tapped.</summary>
    public void SetActionBehaviour(ActionManager actionManager)
    {
        PlayerPrefsManager.SetNextSceneDoorSound(isDoor);
        if (isClicked) return;
        SoundManagerData.Instance.PlayFx(audioData, 0f);
        isClicked = true;
    }
}
