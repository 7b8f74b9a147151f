using Engine;
using Engine.Skeleton;

namespace Game.Sandbox;

/// <summary>Changes the rig's skin to the next one in its list on the Space key or a tap on the rig.</summary>
public sealed class SkinSwitcher : Component
{
    public List<string> skins = new();
    [RuntimeOnly] public int index;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) Next();
    }

    protected override void OnPointerDown() => Next();

    public void Next()
    {
        var rig = GetComponent<SkeletonAnimation>();
        if (rig == null || skins.Count == 0) return;
        index = (index + 1) % skins.Count;
        rig.SetSkin(skins[index]);
        rig.SetSlotsToSetupPose();
    }
}
