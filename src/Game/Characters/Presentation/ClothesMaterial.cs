using Engine;
using Engine.Skeleton;

namespace CoreScript.Character;

/// <summary>
/// A colour variant of the boy's clothes: the colour each clothes slot of his skeleton is drawn
/// with. The clothes pictures are drawn in light neutral tones, so a variant's colours show as
/// they are written here.
/// </summary>
[Serializable]
public sealed class ClothesMaterial
{
    public string name = "";
    public List<SlotColorOverride> colors = new();

    /// <summary>Puts these colours on a skeleton in place of its current colour overrides.</summary>
    public void ApplyTo(SkeletonAnimation skeleton)
    {
        skeleton.ClearColorOverrides();
        foreach (var c in colors) skeleton.SetColorOverride(c.slot, c.color);
    }

    /// <summary>The colours a skeleton is drawn with now, as a variant.</summary>
    public static ClothesMaterial From(SkeletonAnimation skeleton)
    {
        var m = new ClothesMaterial { name = skeleton.gameObject.name };
        foreach (var o in skeleton.colorOverrides) m.colors.Add(new SlotColorOverride { slot = o.slot, color = o.color });
        return m;
    }
}
