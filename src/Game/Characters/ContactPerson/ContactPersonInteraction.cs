using System.Collections;
using System.Numerics;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Skeleton;

namespace CoreScript.Character;

/// <summary>
/// A person the boy meets: stands, idles or plays a loop of chosen animations, turns to the boy
/// and looks at him when he comes near, faces him while a dialog runs, and may walk a path of
/// stop points afterwards, pausing at each with an animation, then turn back or vanish (and
/// complete a mission) at its target point. A linked person follows this one's lead.
/// Persons look right at a positive x scale.
/// </summary>
public sealed class ContactPersonInteraction : Component, ICharacterStatus
{
    /// <summary>The name of the standing animation the person must play to turn to the boy.</summary>
    public const string IdleAnimation = "idle";
    /// <summary>Nearest distance to the boy at which the person turns to him.</summary>
    public const float minDistanceToTarget = 2f;
    /// <summary>Farthest distance to the boy at which the person turns to him.</summary>
    public const float maxDistanceToTarget = 3f;
    /// <summary>How long a pause lasts when the scene gives no time for that stop point.</summary>
    public const float DefaultPauseSeconds = 1f;

    /// <summary>Start walking at once.</summary>
    public bool moveOnAwake;
    /// <summary>Walking is allowed (cleared when the walk ends for good).</summary>
    public bool moveAfterTalk;
    /// <summary>At the last stop point turn back towards the first.</summary>
    public bool returnFirstPos;
    /// <summary>Hide the person, and complete <see cref="missionNameToDone"/>, once it has walked to its target point.</summary>
    public bool disableCharacterAfterReachTarget;
    /// <summary>Play a random loop of <see cref="animationNames"/> for as long as the person lives.</summary>
    public bool stayAtPosition;
    /// <summary>The person is on its way back.</summary>
    public bool isReturned;

    /// <summary>The object that walks, turns and is hidden (this object when none is set).</summary>
    public GameObject character;
    public CharacterEyeController characterEyeController;
    /// <summary>The magnitude of the person's scale.</summary>
    public float characterSize = 1f;
    public SkeletonAnimation characterSkeletonAnimation;

    /// <summary>How close to a stop point counts as arrived there.</summary>
    public float minDistanceToNextPos = 0.01f;

    /// <summary>The path.</summary>
    public List<GameObject> stopPoints = new();
    /// <summary>The stop point reached last.</summary>
    public int currentPosIndex;
    /// <summary>The stop point walked to next.</summary>
    public int targetPosIndex;

    public string moveAnimation = "walk";
    /// <summary>The standing animation, also played while talking.</summary>
    public string animationOnAwake = IdleAnimation;
    /// <summary>The pause animation of each stop point (and the choices of the random loop).</summary>
    public string[] animationNames = Array.Empty<string>();
    /// <summary>Seconds each of <see cref="animationNames"/> plays, in the same order.</summary>
    public float[] animationTime = Array.Empty<float>();

    /// <summary>The animation last reported through <see cref="OnStateChange"/>.</summary>
    [RuntimeOnly] public string currentAnimation;

    /// <summary>A dialog with the boy is running (the dialog zone sets it).</summary>
    [RuntimeOnly] public bool HaveTalk { get; set; }
    /// <summary>The person is walking (the end of a dialog sets it).</summary>
    [RuntimeOnly] public bool MoveCharacter { get; set; }

    /// <summary>Walking speed in units per second.</summary>
    public float moveSpeed = 1f;

    public bool disableDialogBoxAfterTalk;
    /// <summary>The person's dialog zone.</summary>
    public GameObject dialogBox;

    /// <summary>The mission completed when the person has walked to its target point.</summary>
    public MissionName missionNameToDone;
    [RuntimeOnly] public Missions missions;

    public bool linkToAnotherCharacter;
    /// <summary>The linked person, who turns with this one and sets off when this one's pause ends.</summary>
    public ContactPersonInteraction nextCharacter;

    /// <summary>Raised with an animation name when the person's animation changes, and "idle" when it turns to the boy.</summary>
    public event Action<string> OnStateChange;

    /// <summary>The boy, taken when the person starts (or later, once there is one).</summary>
    [RuntimeOnly] public Player player;

    private bool reachedTarget;
    private int lastTurnFrame = -2;
    private float lastTurnSign;
    private string missingAnimation;

    /// <summary>The object that walks and turns.</summary>
    public GameObject Character => character != null ? character : gameObject;

    /// <summary>The person has walked to its target point and stands there (it does not walk on).</summary>
    public bool ReachedTarget => reachedTarget;

    protected override void Awake()
    {
        if (characterSkeletonAnimation == null)
            characterSkeletonAnimation = Character.GetComponent<SkeletonAnimation>() ?? Character.GetComponentInChildren<SkeletonAnimation>(true);
        if (characterEyeController == null)
            characterEyeController = Character.GetComponent<CharacterEyeController>() ?? Character.GetComponentInChildren<CharacterEyeController>(true);
    }

    protected override void Start()
    {
        missions = Missions.Load();
        player = Player.Instance;
        if (moveOnAwake)
        {
            MoveCharacter = true;
            moveAfterTalk = true;
        }
        else
        {
            SetAnimation(animationOnAwake);
        }
        if (stayAtPosition && animationNames != null && animationNames.Length > 0) StartCoroutine(IdleLoop());
    }

    protected override void Update()
    {
        AnimationControl();
        DoneMissionAfterReachPoint();
        DisableAfterTalk();
        ReportAnimation();
    }

    private Player Boy => player != null ? player : player = Player.Instance;

    private void AnimationControl()
    {
        if (HaveTalk)
        {
            SetAnimation(animationOnAwake);
            TurnToNirvak();
            return;
        }
        if (moveAfterTalk) CharacterMovement();
        if (MoveCharacter || currentAnimation != IdleAnimation) return;
        var boy = Boy;
        if (boy == null) return;
        float d2 = Vector3.DistanceSquared(Character.transform.position, boy.transform.position);
        bool hasDialog = dialogBox != null && dialogBox.activeInHierarchy;
        if (d2 > minDistanceToTarget * minDistanceToTarget && d2 < maxDistanceToTarget * maxDistanceToTarget)
        {
            TurnToNirvak();
            if (hasDialog) CharacterEyeController.KeepEyesOnTheTarget(characterEyeController, LinkedEyes);
        }
        else if (hasDialog)
        {
            CharacterEyeController.ReturnEyesToDefault(characterEyeController, LinkedEyes);
        }
    }

    private CharacterEyeController LinkedEyes => linkToAnotherCharacter && nextCharacter != null ? nextCharacter.characterEyeController : null;

    /// <summary>
    /// Faces the boy. "idle" is announced when the person starts facing him or turns to his other
    /// side, not again on every frame it keeps facing him, so an "idle" sound is not restarted
    /// each frame. A linked person turns towards the boy too and keeps its own size.
    /// </summary>
    private void TurnToNirvak()
    {
        var boy = Boy;
        if (boy == null) return;
        float bx = boy.transform.position.X;
        float px = Character.transform.position.X;
        if (px != bx)
        {
            float sign = px < bx ? 1f : -1f;
            Character.transform.localScale = new Vector3(sign * characterSize, characterSize, 1f);
            bool stillFacing = lastTurnFrame == Time.frameCount - 1 && lastTurnSign == sign;
            lastTurnFrame = Time.frameCount;
            lastTurnSign = sign;
            if (!stillFacing) OnStateChange?.Invoke(IdleAnimation);
        }
        if (linkToAnotherCharacter && nextCharacter != null) FaceKeepingSize(nextCharacter.Character.transform, bx);
    }

    private static void FaceKeepingSize(Transform t, float targetX)
    {
        float x = t.position.X;
        if (x == targetX) return;
        var s = t.localScale;
        float sign = x < targetX ? 1f : -1f;
        t.localScale = new Vector3(sign * MathF.Abs(s.X), s.Y, s.Z);
    }

    private void CharacterMovement()
    {
        if (!MoveCharacter) return;
        int count = stopPoints?.Count ?? 0;
        if (count == 0)
        {
            MoveCharacter = false;
            return;
        }
        targetPosIndex = Math.Clamp(targetPosIndex, 0, count - 1);
        var point = stopPoints[targetPosIndex];
        if (point == null)
        {
            MoveCharacter = false;
            return;
        }
        var target = point.transform.position;
        var t = Character.transform;
        t.position = Mathf.MoveTowards(t.position, target, moveSpeed * Time.deltaTime);
        SetAnimation(moveAnimation);
        TurnCharacterOnTarget(target);
        ChangeTargetPosition();
    }

    private void TurnCharacterOnTarget(Vector3 target)
    {
        var t = Character.transform;
        float x = t.position.X;
        if (x < target.X) t.localScale = new Vector3(characterSize, characterSize, 1f);
        else if (x > target.X) t.localScale = new Vector3(-characterSize, characterSize, 1f);
    }

    /// <summary>
    /// On arriving at stop point k the person stands at k, picks the next point (k+1 on the way
    /// out, k−1 on the way back; at the last point it turns back only if it may and has somewhere
    /// to go, else its walk ends there) and pauses once with k's animation.
    /// </summary>
    private void ChangeTargetPosition()
    {
        int count = stopPoints.Count;
        int k = targetPosIndex;
        var point = stopPoints[k].transform.position;
        if (Vector3.DistanceSquared(Character.transform.position, point) >= minDistanceToNextPos * minDistanceToNextPos) return;

        int last = count - 1;
        MoveCharacter = false;
        currentPosIndex = k;
        if (isReturned)
        {
            if (k > 0) targetPosIndex = k - 1;
            else
            {
                isReturned = false;
                targetPosIndex = Math.Min(1, last);
            }
        }
        else if (k < last)
        {
            targetPosIndex = k + 1;
        }
        else if (returnFirstPos && last > 0)
        {
            isReturned = true;
            targetPosIndex = k - 1;
        }
        else
        {
            moveAfterTalk = false;
            reachedTarget = true;
        }
        StartCoroutine(DelayTimeToChangePosition(k));
    }

    private IEnumerator DelayTimeToChangePosition(int index)
    {
        if (MoveCharacter) yield break;
        SetAnimation(index < (animationNames?.Length ?? 0) ? animationNames[index] : animationOnAwake);
        yield return Yielding.Get(PauseSeconds(index));
        MoveCharacter = true;
        if (disableDialogBoxAfterTalk && dialogBox != null) dialogBox.SetActive(false);
        if (linkToAnotherCharacter && nextCharacter != null)
        {
            nextCharacter.HaveTalk = false;
            nextCharacter.MoveCharacter = true;
        }
    }

    private float PauseSeconds(int index) => index < (animationTime?.Length ?? 0) ? animationTime[index] : DefaultPauseSeconds;

    private IEnumerator IdleLoop()
    {
        while (true)
        {
            int a = GameRandom.Range(0, animationNames.Length);
            SetAnimation(animationNames[a]);
            yield return Yielding.Get(PauseSeconds(a));
        }
    }

    private void DoneMissionAfterReachPoint()
    {
        if (!Character.activeSelf || !disableCharacterAfterReachTarget || !StandsAtTarget) return;
        if (missions == null) return;
        var record = missions.mission.Length > (int)missionNameToDone ? missions[missionNameToDone] : null;
        if (record != null) record.infoForMission.missionIsDone = true;
    }

    private void DisableAfterTalk()
    {
        if (disableCharacterAfterReachTarget && StandsAtTarget) Character.SetActive(false);
    }

    /// <summary>Only a walk that ended at the target counts, so a person whose indices start equal does not vanish before it walked.</summary>
    private bool StandsAtTarget => reachedTarget && currentPosIndex == targetPosIndex;

    private void ReportAnimation()
    {
        if (characterSkeletonAnimation == null) return;
        var name = characterSkeletonAnimation.AnimationName;
        if (name == currentAnimation) return;
        currentAnimation = name;
        OnStateChange?.Invoke(name);
    }

    private void SetAnimation(string name)
    {
        var skeleton = characterSkeletonAnimation;
        if (skeleton == null || string.IsNullOrEmpty(name) || skeleton.AnimationName == name) return;
        if (skeleton.skeletonData?.FindAnimation(name) == null)
        {
            if (name != missingAnimation) Log.Warn($"{gameObject.name}: the skeleton has no animation '{name}'");
            missingAnimation = name;
            return;
        }
        skeleton.AnimationName = name;
    }
}
