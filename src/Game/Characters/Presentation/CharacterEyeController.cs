using System.Numerics;
using Engine;
using Engine.Skeleton;

namespace CoreScript.Character;

/// <summary>
/// Moves a character's pupils towards the partner of a conversation: while <see cref="HaveTalk"/>
/// is set, the eye bone stands at a fixed offset after every animation pose; otherwise the
/// animation's own pose stays (blinks and glances included).
/// </summary>
public sealed class CharacterEyeController : Component
{
    /// <summary>The bone that carries the pupils; its setup position is the eyes' resting place.</summary>
    public string boneName = "eyes";
    public SkeletonAnimation animated;
    /// <summary>The eye bone's offset while talking: <see cref="eyeYPosition"/> along x, <see cref="eyeXPosition"/> along y, in world units (a few hundredths: the pupils stay inside the eyes).</summary>
    /// <summary>The farthest the pupils may move from their resting place, so they never leave the eyes.</summary>
    public const float MaxEyeOffset = 10f;

    public float eyeXPosition;
    public float eyeYPosition = -0.04f;
    /// <summary>The point this character's eyes are at; partners look at it.</summary>
    public Transform eyePosition;

    [RuntimeOnly] public SkeletonInstance skeleton;
    [RuntimeOnly] public Bone bone;
    /// <summary>The eye point of the partner looked at, or none.</summary>
    [RuntimeOnly] public Transform target;
    [RuntimeOnly] public bool HaveTalk;

    private SkeletonAnimation listened;

    /// <summary>The eye bone's offset while talking.</summary>
    public Vector2 EyeDirection => new(eyeYPosition, eyeXPosition);

    protected override void Start()
    {
        if (animated == null) animated = GetComponent<SkeletonAnimation>();
        if (animated == null || !animated.valid) return;
        skeleton = animated.Skeleton;
        bone = skeleton.FindBone(boneName);
        if (bone == null)
        {
            Log.Warn($"{gameObject.name}: the skeleton has no eye bone '{boneName}'");
            return;
        }
        animated.UpdateLocal += UpdateLocal;
        listened = animated;
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.UpdateLocal -= UpdateLocal;
    }

    private void UpdateLocal(SkeletonAnimation s)
    {
        if (!HaveTalk || bone == null) return;
        var d = EyeDirection;
        bone.x = Mathf.Clamp(d.X, -MaxEyeOffset, MaxEyeOffset);
        bone.y = Mathf.Clamp(d.Y, -MaxEyeOffset, MaxEyeOffset);
    }

    /// <summary>
    /// A talk starts: the person and the boy look at each other, and a person linked to this one
    /// looks at the boy too. Pass the person's eyes and, for a linked pair, the linked person's.
    /// </summary>
    public static void KeepEyesOnTheTarget(CharacterEyeController personEyes, CharacterEyeController linkedEyes = null)
    {
        var boy = Player.Instance?.CharacterEyeController;
        if (personEyes != null)
        {
            personEyes.HaveTalk = true;
            personEyes.target = boy != null ? boy.eyePosition : null;
        }
        if (boy != null)
        {
            boy.HaveTalk = true;
            boy.target = personEyes != null ? personEyes.eyePosition : null;
        }
        if (linkedEyes != null)
        {
            linkedEyes.HaveTalk = true;
            linkedEyes.target = boy != null ? boy.eyePosition : null;
        }
    }

    /// <summary>A talk ends: if the person's eyes were on the boy, every pair of eyes of the talk goes back to its animation.</summary>
    public static void ReturnEyesToDefault(CharacterEyeController personEyes, CharacterEyeController linkedEyes = null)
    {
        if (personEyes == null || !personEyes.HaveTalk) return;
        personEyes.HaveTalk = false;
        personEyes.target = null;
        var boy = Player.Instance?.CharacterEyeController;
        if (boy != null) boy.HaveTalk = false;
        if (linkedEyes != null)
        {
            linkedEyes.HaveTalk = false;
            linkedEyes.target = null;
        }
    }
}
