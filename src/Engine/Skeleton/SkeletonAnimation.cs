using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;

namespace Engine.Skeleton;

/// <summary>A colour one skeleton instance multiplies a slot by (or every slot, when
/// <see cref="slot"/> is empty): a colour variant of a skin without new art.</summary>
[Serializable]
public sealed class SlotColorOverride
{
    public string slot = "";
    public Color color = Color.White;
}

/// <summary>
/// Draws and plays a skeleton on its object. Each frame (animation phase): the tracks advance,
/// the pose is applied, <see cref="UpdateLocal"/> lets code change bones' local poses, world
/// transforms are worked out, then <see cref="UpdateWorld"/> lets code read or adjust them (call
/// <c>Skeleton.UpdateWorldTransform()</c> after changing bones there) and
/// <see cref="UpdateComplete"/> follows. Attachments draw in draw order as textured quads.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    /// <summary>The skeleton asset (a content path in scene files).</summary>
    public SkeletonData skeletonData;
    public string initialSkin;
    public string initialAnimation;
    public bool loop = true;
    /// <summary>Multiplies the speed of every track of this skeleton.</summary>
    public float timeScale = 1f;
    /// <summary>Plays with real time (on while the game is paused).</summary>
    public bool useUnscaledTime;
    /// <summary>When false, the skeleton stands still while no camera sees it.</summary>
    public bool updateWhenInvisible = true;
    /// <summary>Multiplies every slot's colour for this instance.</summary>
    public Color color = Color.White;
    public List<SlotColorOverride> colorOverrides = new();

    /// <summary>After animations set the local pose, before world transforms.</summary>
    public event Action<SkeletonAnimation> UpdateLocal;
    /// <summary>After world transforms.</summary>
    public event Action<SkeletonAnimation> UpdateWorld;
    public event Action<SkeletonAnimation> UpdateComplete;

    private Runner _r;
    private Color[] _slotTint = Array.Empty<Color>();
    private int _overridesVersion = -1;

    private sealed class Runner
    {
        public SkeletonAnimation owner;
        public SkeletonData data;
        public SkeletonInstance skeleton;
        public AnimationState state;
        public Vector2 boundsMin, boundsMax;
        public bool hasBounds;
    }

    /// <summary>The running skeleton (made on first use).</summary>
    public SkeletonInstance Skeleton => Ensure()?.skeleton;
    public AnimationState AnimationState => Ensure()?.state;
    public bool valid => Ensure() != null;

    /// <summary>Track 0's animation; setting it plays that animation with <see cref="loop"/>.</summary>
    public string AnimationName
    {
        get => Ensure()?.state.GetCurrentName(0);
        set
        {
            var r = Ensure();
            if (r == null || value == r.state.GetCurrentName(0)) return;
            if (string.IsNullOrEmpty(value)) r.state.ClearTrack(0);
            else r.state.SetAnimation(0, value, loop);
        }
    }

    /// <summary>Rebuilds the skeleton from <see cref="skeletonData"/> (after changing it in code):
    /// setup pose, <see cref="initialSkin"/>, <see cref="initialAnimation"/>.</summary>
    public void Initialize(bool overwrite = true)
    {
        if (!overwrite && _r != null && ReferenceEquals(_r.owner, this) && ReferenceEquals(_r.data, skeletonData)) return;
        _r = null;
        Ensure();
    }

    private Runner Ensure()
    {
        if (skeletonData == null) return null;
        if (_r != null && ReferenceEquals(_r.owner, this) && ReferenceEquals(_r.data, skeletonData)) return _r;
        var r = new Runner { owner = this, data = skeletonData, skeleton = new SkeletonInstance(skeletonData), state = new AnimationState(skeletonData) };
        _r = r;
        _slotTint = new Color[skeletonData.slots.Count];
        _overridesVersion = -1;
        if (!string.IsNullOrEmpty(initialSkin)) r.skeleton.SetSkin(initialSkin);
        if (!string.IsNullOrEmpty(initialAnimation)) r.state.SetAnimation(0, initialAnimation, loop);
        Pose(r, 0f);
        return r;
    }

    public void SetSkin(string skinName) => Ensure()?.skeleton.SetSkin(skinName);
    public void SetToSetupPose() { var r = Ensure(); if (r == null) return; r.skeleton.SetToSetupPose(); r.skeleton.UpdateWorldTransform(); }
    public void SetSlotsToSetupPose() => Ensure()?.skeleton.SetSlotsToSetupPose();
    public Bone FindBone(string boneName) => Ensure()?.skeleton.FindBone(boneName);

    /// <summary>A bone's position in the world (null when there is no such bone).</summary>
    public Vector3? GetBoneWorldPosition(string boneName)
    {
        var b = FindBone(boneName);
        if (b == null) return null;
        return transform.TransformPoint(new Vector3(b.worldX, b.worldY, 0f));
    }

    /// <summary>A world point in skeleton space (to aim a bone at it).</summary>
    public Vector2 WorldToSkeleton(Vector3 world)
    {
        var p = transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Multiplies a slot's colour (every slot for an empty name) on this instance only.</summary>
    public void SetColorOverride(string slotName, Color tint)
    {
        slotName ??= "";
        foreach (var o in colorOverrides) if (o.slot == slotName) { o.color = tint; _overridesVersion = -1; return; }
        colorOverrides.Add(new SlotColorOverride { slot = slotName, color = tint });
        _overridesVersion = -1;
    }

    public void ClearColorOverrides() { colorOverrides.Clear(); _overridesVersion = -1; }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Runtime.Current.GetSystem<SkeletonSystem>().Add(this);
    }

    internal override void EngineDisable()
    {
        Runtime.Current.FindSystem<SkeletonSystem>()?.Remove(this);
        base.EngineDisable();
    }

    /// <summary>Advances and poses the skeleton (the skeleton system calls it each frame).</summary>
    public void Advance(float deltaTime)
    {
        var r = Ensure();
        if (r == null) return;
        if (!updateWhenInvisible && visibilityKnown && !isVisible) return;
        r.state.Update(deltaTime * timeScale);
        if (!ReferenceEquals(_r, r)) return;
        Pose(r, deltaTime);
    }

    internal void Tick(float dt, float unscaledDt) => Advance(useUnscaledTime ? unscaledDt : dt);

    private void Pose(Runner r, float dt)
    {
        r.state.Apply(r.skeleton);
        UpdateLocal?.Invoke(this);
        r.skeleton.UpdateWorldTransform();
        UpdateWorld?.Invoke(this);
        UpdateComplete?.Invoke(this);
        ComputeBounds(r);
    }

    private static void ComputeBounds(Runner r)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        foreach (var slot in r.skeleton.drawOrder)
        {
            var att = slot.attachment;
            if (att == null) continue;
            for (int i = 0; i < 4; i++)
            {
                var p = slot.bone.LocalToSkeleton(att.corners[i]);
                if (p.X < x0) x0 = p.X; if (p.X > x1) x1 = p.X;
                if (p.Y < y0) y0 = p.Y; if (p.Y > y1) y1 = p.Y;
            }
            any = true;
        }
        r.hasBounds = any;
        if (any) { r.boundsMin = new Vector2(x0, y0); r.boundsMax = new Vector2(x1, y1); }
    }

    public override Rect? WorldBounds
    {
        get
        {
            var r = Ensure();
            var m = transform.localToWorldMatrix;
            if (r == null || !r.hasBounds) return new Rect(m.M41, m.M42, 0, 0);
            Vector2 a = r.boundsMin, b = r.boundsMax;
            var p0 = Vector3.Transform(new Vector3(a.X, a.Y, 0), m);
            var p1 = Vector3.Transform(new Vector3(b.X, a.Y, 0), m);
            var p2 = Vector3.Transform(new Vector3(b.X, b.Y, 0), m);
            var p3 = Vector3.Transform(new Vector3(a.X, b.Y, 0), m);
            return Rect.MinMax(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
                               MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
        }
    }

    /// <summary>The per-slot tints from <see cref="colorOverrides"/>, worked out again when they change.</summary>
    private void RefreshTints(SkeletonInstance sk)
    {
        int version = colorOverrides.Count;
        foreach (var o in colorOverrides) version = version * 31 + (o.slot?.GetHashCode() ?? 0) + o.color.GetHashCode();
        if (version == _overridesVersion) return;
        _overridesVersion = version;
        for (int i = 0; i < _slotTint.Length; i++) _slotTint[i] = Color.White;
        foreach (var o in colorOverrides)
        {
            if (string.IsNullOrEmpty(o.slot)) { for (int i = 0; i < _slotTint.Length; i++) _slotTint[i] *= o.color; continue; }
            var s = sk.FindSlot(o.slot);
            if (s != null) _slotTint[s.data.index] *= o.color;
        }
    }

    public override void Draw(RenderContext ctx)
    {
        var r = Ensure();
        if (r == null) return;
        var sk = r.skeleton;
        RefreshTints(sk);
        var m = transform.localToWorldMatrix;
        Color baseColor = color * sk.color;
        var order = sk.drawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            var att = slot.attachment;
            if (att?.sprite == null) continue;
            Color c = baseColor * slot.color * att.color * _slotTint[slot.data.index];
            if (c.A <= 0f) continue;
            var bone = slot.bone;
            var sprite = att.sprite;
            var tex = sprite.texture;
            float tw = Math.Max(1, tex.width), th = Math.Max(1, tex.height);
            var rect = sprite.rect;
            var uv0 = new Vector2(rect.x / tw, rect.y / th);
            var uv1 = new Vector2((rect.x + rect.width) / tw, (rect.y + rect.height) / th);
            var bl = ToWorld(bone, att.corners[0], m);
            var br = ToWorld(bone, att.corners[1], m);
            var tr = ToWorld(bone, att.corners[2], m);
            var tl = ToWorld(bone, att.corners[3], m);
            ctx.WorldQuad(tex, bl, br, tr, tl, uv0, uv1, c);
        }
    }

    private static Vector3 ToWorld(Bone bone, Vector2 local, Matrix4x4 m)
    {
        var p = bone.LocalToSkeleton(local);
        return Vector3.Transform(new Vector3(p.X, p.Y, 0f), m);
    }
}

/// <summary>Advances every enabled skeleton in the frame's animation phase.</summary>
public sealed class SkeletonSystem : RosterSystem<SkeletonAnimation>
{
    public override int Order => 20;

    protected override string What => "skeleton";

    protected override void Tick(SkeletonAnimation s, float dt, float unscaledDt) => s.Tick(dt, unscaledDt);
}

internal static class SkeletonModule
{
#pragma warning disable CA2255 // the engine's modules register their asset types as the assembly loads
    [ModuleInitializer]
    internal static void Register() => Content.RegisterGlobalLoader(SkeletonData.Load, ".skeleton.json", ".json");
#pragma warning restore CA2255
}
