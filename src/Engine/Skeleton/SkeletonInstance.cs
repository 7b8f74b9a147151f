using System.Numerics;

namespace Engine.Skeleton;

/// <summary>
/// A bone of a running skeleton: its local pose (which animations set and code may override)
/// and, after <see cref="SkeletonInstance.UpdateWorldTransform"/>, its transform in skeleton space
/// (world units relative to the skeleton's object): a 2×2 matrix [a b; c d] and a position.
/// </summary>
public sealed class Bone
{
    public readonly BoneData data;
    public readonly Bone parent;
    public float x, y, rotation, scaleX, scaleY;
    public float a { get; private set; } = 1f;
    public float b { get; private set; }
    public float c { get; private set; }
    public float d { get; private set; } = 1f;
    public float worldX { get; private set; }
    public float worldY { get; private set; }

    internal Bone(BoneData data, Bone parent) { this.data = data; this.parent = parent; SetToSetupPose(); }

    public string name => data.name;

    /// <summary>The bone's rotation in skeleton space, degrees.</summary>
    public float worldRotation => MathF.Atan2(c, a) * Mathf.Rad2Deg;

    public void SetToSetupPose()
    {
        x = data.x; y = data.y; rotation = data.rotation; scaleX = data.scaleX; scaleY = data.scaleY;
    }

    /// <summary>Works out the world transform from the local pose and the parent's (parents first).</summary>
    public void UpdateWorldTransform()
    {
        float r = rotation * Mathf.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
        float la = cos * scaleX, lb = -sin * scaleY, lc = sin * scaleX, ld = cos * scaleY;
        if (parent == null)
        {
            a = la; b = lb; c = lc; d = ld; worldX = x; worldY = y;
            return;
        }
        float pa = parent.a, pb = parent.b, pc = parent.c, pd = parent.d;
        worldX = pa * x + pb * y + parent.worldX;
        worldY = pc * x + pd * y + parent.worldY;
        a = pa * la + pb * lc; b = pa * lb + pb * ld;
        c = pc * la + pd * lc; d = pc * lb + pd * ld;
    }

    /// <summary>A point in this bone's space to skeleton space.</summary>
    public Vector2 LocalToSkeleton(Vector2 p) => new(a * p.X + b * p.Y + worldX, c * p.X + d * p.Y + worldY);

    /// <summary>A point in skeleton space to the space this bone's x and y are in (its parent's),
    /// so code can place the bone at a skeleton-space point.</summary>
    public Vector2 SkeletonToParent(Vector2 p)
    {
        if (parent == null) return p;
        float det = parent.a * parent.d - parent.b * parent.c;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        float dx = p.X - parent.worldX, dy = p.Y - parent.worldY;
        return new Vector2((parent.d * dx - parent.b * dy) / det, (parent.a * dy - parent.c * dx) / det);
    }
}

/// <summary>A slot of a running skeleton: its bone, colour and the attachment it shows.</summary>
public sealed class Slot
{
    public readonly SlotData data;
    public readonly Bone bone;
    private readonly SkeletonInstance _skeleton;
    public Color color;
    public string attachmentName { get; private set; }
    public RegionAttachment attachment { get; private set; }

    internal Slot(SlotData data, Bone bone, SkeletonInstance skeleton)
    {
        this.data = data; this.bone = bone; _skeleton = skeleton;
        SetToSetupPose();
    }

    public string name => data.name;

    /// <summary>Shows the attachment of this name from the current skin (or the default skin); null hides the slot.</summary>
    public void SetAttachmentByName(string attachment)
    {
        if (attachment == attachmentName && (attachment == null || this.attachment != null)) return;
        attachmentName = attachment;
        this.attachment = _skeleton.GetAttachment(data.index, attachment);
    }

    internal void Refresh() => attachment = _skeleton.GetAttachment(data.index, attachmentName);

    public void SetToSetupPose()
    {
        color = data.color;
        attachmentName = data.attachmentName;
        attachment = _skeleton.GetAttachment(data.index, attachmentName);
    }
}

/// <summary>
/// A running skeleton made from a <see cref="SkeletonData"/>: bones, slots in draw order, the
/// current skin and a colour for the whole skeleton.
/// </summary>
public sealed class SkeletonInstance
{
    public readonly SkeletonData data;
    public readonly Bone[] bones;
    public readonly Slot[] slots;
    /// <summary>The order slots draw in (back to front); code may reorder it.</summary>
    public readonly List<Slot> drawOrder;
    public Skin skin { get; private set; }
    public Color color = Color.White;

    public SkeletonInstance(SkeletonData data)
    {
        this.data = data;
        bones = new Bone[data.bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.bones[i];
            bones[i] = new Bone(bd, bd.parent == null ? null : bones[bd.parent.index]);
        }
        slots = new Slot[data.slots.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(data.slots[i], bones[data.slots[i].bone.index], this);
        drawOrder = new List<Slot>(slots);
        UpdateWorldTransform();
    }

    public Bone FindBone(string name) { foreach (var b in bones) if (b.data.name == name) return b; return null; }
    public Slot FindSlot(string name) { foreach (var s in slots) if (s.data.name == name) return s; return null; }

    /// <summary>The attachment of a slot by name: the current skin's, else the default skin's.</summary>
    public RegionAttachment GetAttachment(int slotIndex, string name)
    {
        if (name == null) return null;
        return skin?.GetAttachment(slotIndex, name) ?? data.defaultSkin?.GetAttachment(slotIndex, name);
    }

    /// <summary>Changes the skin by name (null: the default skin only); each slot keeps the
    /// attachment name it shows and takes that attachment from the new skin.</summary>
    public void SetSkin(string skinName)
    {
        Skin s = null;
        if (skinName != null && skinName != "default")
            s = data.FindSkin(skinName) ?? throw new ArgumentException($"skeleton '{data.name}' has no skin '{skinName}' (it has {string.Join(", ", data.skins.Keys)})");
        skin = s;
        foreach (var slot in slots) slot.Refresh();
    }

    public void SetBonesToSetupPose() { foreach (var b in bones) b.SetToSetupPose(); }

    /// <summary>Slots back to their setup colour and attachment, and the setup draw order.</summary>
    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        drawOrder.AddRange(slots);
        foreach (var s in slots) s.SetToSetupPose();
    }

    public void SetToSetupPose() { SetBonesToSetupPose(); SetSlotsToSetupPose(); }

    /// <summary>World transforms of every bone from the local poses (bones are stored parents first).</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorldTransform();
    }
}
