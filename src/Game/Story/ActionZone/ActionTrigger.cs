using System.Numerics;
using CoreScript.Character;
using Engine;

namespace CoreScript.ActionZone;

/// <summary>
/// Watches the boy's distance to a zone every few frames while the zone's box is shown: within
/// the band the icon becomes actable; too close to a person the boy is sent to the talk position;
/// beyond the band the icon is no longer actable and a tap zoom is released.
/// </summary>
public sealed class ActionTrigger : Component
{
    /// <summary>How close the boy's x must come to the talk position's x to count as arrived.</summary>
    public const float TalkPositionMargin = 0.1f;

    [RuntimeOnly] public ActionManager actionManager;
    /// <summary>The point whose distance to the boy counts; the zone itself when none is set.</summary>
    public Transform actionPosition;
    public float minDistance = 2f;
    public float maxDistance = 2f;
    /// <summary>Where the boy must stand to talk.</summary>
    public Transform positionToTalk;
    /// <summary>Checks on every frame whose number is a multiple of this.</summary>
    public int interval = 3;

    protected override void Start() => actionManager = GetComponent<ActionManager>();

    protected override void Update()
    {
        if (actionManager == null) return;
        if (!actionManager.BoxIsShown)
        {
            // A zone that hides itself once tapped (a thing taken) gives the camera back.
            if (actionManager.IsClicked) Release(actionManager);
            return;
        }
        if (interval > 1 && Time.frameCount % interval != 0) return;
        var boy = Player.Instance;
        if (boy != null) Watch(boy);
    }

    /// <summary>Ends the zone's tap: a tap zoom is released.</summary>
    private static void Release(ActionManager zone)
    {
        if (zone.IsClicked && zone.CameraController != null)
        {
            zone.CameraController.ZoomCameraWhenTouch = false;
            zone.CameraController.ZoomIsDone = false;
        }
        zone.IsClicked = false;
    }

    private void Watch(Player boy)
    {
        var zone = actionManager;
        var icon = zone.selectedTarget;
        if (icon == null) return;
        var person = zone.contactPerson;
        bool dialog = zone.typeOfZone == ActionManager.ZoneType.DialogBox;
        var at = (actionPosition != null ? actionPosition : transform).position;
        float d2 = Vector3.DistanceSquared(at, boy.transform.position);
        float min2 = minDistance * minDistance;
        float max2 = maxDistance * maxDistance;

        if (min2 < d2 && d2 < max2 && !boy.ChangePositionOnDialog)
        {
            icon.CanAct = true;
            icon.InteractIcon();
            if (dialog && zone.ActionBoxIsEnabled)
            {
                icon.NeedToChangePositionForTalk = false;
                if (person != null)
                {
                    person.HaveTalk = true;
                    CharacterEyeController.KeepEyesOnTheTarget(person.characterEyeController,
                        person.linkToAnotherCharacter && person.nextCharacter != null ? person.nextCharacter.characterEyeController : null);
                }
            }
        }
        if (d2 < min2 && dialog)
        {
            icon.CanAct = false;
            icon.NeedToChangePositionForTalk = true;
            if (boy.targeting != null && positionToTalk != null) boy.targeting.PositionToTalk = positionToTalk.position;
            icon.InteractIcon();
        }
        if (d2 > max2)
        {
            icon.CanAct = false;
            icon.NeedToChangePositionForTalk = false;
            if (dialog && person != null) person.HaveTalk = false;
            Release(zone);
        }
        if (icon.NeedToChangePositionForTalk && positionToTalk != null && boy.ChangePositionOnDialog
            && MathF.Abs(boy.transform.position.X - positionToTalk.position.X) <= TalkPositionMargin)
        {
            boy.ChangePositionOnDialog = false;
            if (person != null) person.HaveTalk = true;
            zone.Act(icon);
        }
    }
}
