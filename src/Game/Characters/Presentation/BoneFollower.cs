using System.Numerics;
using Engine;
using Engine.Skeleton;

namespace CoreScript.Character;

/// <summary>Keeps its object on a bone of a character's skeleton (a tool in the hand goes where the hand goes).</summary>
public sealed class BoneFollower : Component
{
    public SkeletonAnimation skeletonAnimation;
    public string boneName = "hand_front";
    /// <summary>Also turn with the bone (for a child of the skeleton's object).</summary>
    public bool followRotation = true;

    private SkeletonAnimation listened;

    protected override void Start()
    {
        if (skeletonAnimation == null) skeletonAnimation = GetComponentInParent<SkeletonAnimation>();
        if (skeletonAnimation == null) return;
        skeletonAnimation.UpdateComplete += Follow;
        listened = skeletonAnimation;
        Follow(skeletonAnimation);
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.UpdateComplete -= Follow;
    }

    // Skeleton space is the skeleton object's own space, so a child of that object takes the
    // bone's place and angle as its local ones and the boy's facing flips it with him.
    private void Follow(SkeletonAnimation s)
    {
        var bone = s.FindBone(boneName);
        if (bone == null) return;
        if (transform.parent == s.transform)
        {
            transform.localPosition = new Vector3(bone.worldX, bone.worldY, transform.localPosition.Z);
            if (followRotation) transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bone.worldRotation * Mathf.Deg2Rad);
            return;
        }
        var world = s.transform.TransformPoint(new Vector3(bone.worldX, bone.worldY, 0f));
        transform.position = new Vector3(world.X, world.Y, transform.position.Z);
    }
}
