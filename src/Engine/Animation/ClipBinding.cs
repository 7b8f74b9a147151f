/*
 * Plays an animation clip's sampled values into live objects. The ClipBinding constructor looks up
 * each track's object and member once and keeps a PropertyBinding subclass that fits the property,
 * or null where the lookup failed. ClipBinding.Apply then samples the tracks in order and hands
 * the numbers to PropertyBinding.Apply, which chooses between a plain Write and a Read, blend and
 * Write. The caller supplies the sample and scratch buffers, which are reused from track to track.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>One clip track tied to the object and member it sets on one animator.</summary>
internal abstract class PropertyBinding
{
    public ClipTrack track;
    /// <summary>Current values of the track's channels.</summary>
    public abstract void Read(float[] dst);
    public abstract void Write(float[] src);

    /// <summary>Sets the sampled values, blended over the current ones by <paramref name="weight"/>
    /// (switching tracks switch once the weight reaches one half).</summary>
    public void Apply(float[] sampled, float[] scratch, float weight)
    {
        // A weight this close to 1 skips the read and blend and writes the sample as it is.
        // Discrete tracks also end here whatever the weight, because their values are switched,
        // not mixed: at 0.4 nothing is written, at 0.5 the whole sample is.
        if (weight >= 0.999f || track.IsDiscrete)
        {
            if (!track.IsDiscrete || weight >= 0.5f) Write(sampled);
            return;
        }
        if (weight <= 0f) return;
        Read(scratch);
        int n = track.channels;
        // Goes the shorter way round the circle: from 170 to -170 degrees the difference is 20, so
        // half weight gives 180, where a plain blend would swing through 0. Rotation is a single
        // channel, hence only index 0. The sum may pass 180, which is still the same angle once
        // written.
        if (track.property == ClipProperty.Rotation) scratch[0] += Mathf.DeltaAngle(scratch[0], sampled[0]) * weight;
        else for (int i = 0; i < n; i++) scratch[i] += (sampled[i] - scratch[i]) * weight;
        Write(scratch);
    }
}

internal sealed class TransformBinding : PropertyBinding
{
    public Transform target;

    public override void Read(float[] dst)
    {
        var map = track.channelMap;
        switch (track.property)
        {
            case ClipProperty.Rotation: dst[0] = RotationZ(target.localRotation); break;
            case ClipProperty.Position: { var p = target.localPosition; for (int i = 0; i < map.Length; i++) dst[i] = Get(p, map[i]); break; }
            default: { var s = target.localScale; for (int i = 0; i < map.Length; i++) dst[i] = Get(s, map[i]); break; }
        }
    }

    public override void Write(float[] src)
    {
        var map = track.channelMap;
        switch (track.property)
        {
            case ClipProperty.Rotation: target.localRotation = Mathf.RotationZ(src[0]); break;
            // Channel i belongs to axis map[i]. Starting from the current position lets axes
            // without a channel keep their value: with map { 1 } only Y changes.
            case ClipProperty.Position: { var p = target.localPosition; for (int i = 0; i < map.Length; i++) Set(ref p, map[i], src[i]); target.localPosition = p; break; }
            default: { var s = target.localScale; for (int i = 0; i < map.Length; i++) Set(ref s, map[i], src[i]); target.localScale = s; break; }
        }
    }

    /// <summary>The z angle in degrees, in (−180, 180].</summary>
    private static float RotationZ(Quaternion q)
    {
        // The turn about z taken from the quaternion. A quarter turn has W = Z ≈ 0.7071 and X = Y
        // = 0, so this is Atan2(1, 0), or 90 degrees.
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * Mathf.Rad2Deg;
        return z;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    private static void Set(ref Vector3 v, int i, float x) { if (i == 0) v.X = x; else if (i == 1) v.Y = x; else v.Z = x; }
}

/// <summary>Numbers of a component member, one compiled accessor per channel.</summary>
internal sealed class MemberBinding : PropertyBinding
{
    public Component target;
    public Func<Component, float>[] getters;
    public Action<Component, float>[] setters;

    public override void Read(float[] dst)
    {
        // A target that tests false leaves dst as it was. A blend then works on old numbers, but
        // Write makes the same test and drops them.
        if (!target) return;
        for (int i = 0; i < getters.Length; i++) dst[i] = getters[i](target);
    }

    public override void Write(float[] src)
    {
        if (!target) return;
        for (int i = 0; i < setters.Length; i++) setters[i](target, src[i]);
    }
}

internal sealed class SpriteBinding : PropertyBinding
{
    public Component target;
    public Action<Component, Sprite> setter;
    public Sprite[] sprites;

    public override void Read(float[] dst) { }

    public override void Write(float[] src)
    {
        if (!target) return;
        // The cast drops the fraction, so 1.9 still shows sprite 1, and the clamp keeps the index
        // in range: with three sprites, 7 becomes 2 and -1 becomes 0.
        int i = Math.Clamp((int)src[0], 0, sprites.Length - 1);
        setter(target, sprites[i]);
    }
}

internal sealed class ActiveBinding : PropertyBinding
{
    public GameObject target;
    public override void Read(float[] dst) => dst[0] = target.activeSelf ? 1f : 0f;
    public override void Write(float[] src) { if (target) target.SetActive(src[0] >= 0.5f); }
}

internal sealed class EnabledBinding : PropertyBinding
{
    public Component target;
    public override void Read(float[] dst) => dst[0] = target.enabled ? 1f : 0f;
    public override void Write(float[] src) { if (target) target.enabled = src[0] >= 0.5f; }
}

/// <summary>
/// A clip's tracks resolved against an animator's object: each track finds its child by path and
/// its component, once. A track whose object or member is missing is skipped with one warning.
/// </summary>
internal sealed class ClipBinding
{
    public readonly AnimationClip clip;
    /// <summary>
    /// Parallel to clip.tracks; null marks a skipped track, which Apply passes over.
    /// </summary>
    public readonly PropertyBinding[] bindings;

    public ClipBinding(AnimationClip clip, GameObject root)
    {
        this.clip = clip;
        bindings = new PropertyBinding[clip.tracks.Count];
        for (int i = 0; i < bindings.Length; i++)
        {
            var t = clip.tracks[i];
            string problem = Bind(t, root, out var b);
            if (problem != null)
                Log.Warn($"animation clip '{clip.name}' ({clip.origin}): track {t.property} of '{(t.path.Length == 0 ? root.name : t.path)}' is skipped: {problem}");
            else { b.track = t; bindings[i] = b; }
        }
    }

    /// <summary>
    /// Returns null on success and otherwise the reason for the warning. Transform and active
    /// tracks need only the object; the others use the component the track names or, for colour and
    /// sprite, the first that fits. The binding is assigned only once everything has resolved, so a
    /// failure part-way through the channels never yields a half-filled one.
    /// </summary>
    private static string Bind(ClipTrack t, GameObject root, out PropertyBinding binding)
    {
        binding = null;
        var tr = t.path.Length == 0 ? root.transform : root.transform.Find(t.path);
        if (tr == null) return $"'{root.name}' has no child '{t.path}'";
        var go = tr.gameObject;
        switch (t.property)
        {
            case ClipProperty.Position:
            case ClipProperty.Rotation:
            case ClipProperty.Scale:
                binding = new TransformBinding { target = tr };
                return null;
            case ClipProperty.Active:
                binding = new ActiveBinding { target = go };
                return null;
        }

        Component comp = null;
        if (t.component != null)
        {
            var type = TypeRegistry.Find(t.component, typeof(Component));
            if (type == null) return $"no component class '{t.component}'";
            comp = go.GetComponent(type);
            if (comp == null) return $"'{go.name}' has no {t.component}";
        }

        switch (t.property)
        {
            case ClipProperty.Enabled:
                binding = new EnabledBinding { target = comp };
                return null;
            case ClipProperty.Color:
            {
                comp ??= FirstWith(go, "color", typeof(Color));
                if (comp == null) return $"'{go.name}' has no component with a colour";
                var mb = new MemberBinding { target = comp, getters = new Func<Component, float>[t.channels], setters = new Action<Component, float>[t.channels] };
                string[] rgba = { "R", "G", "B", "A" };
                // channelMap picks the colour part: a track with map { 3 } animates A and leaves
                // R, G and B alone.
                for (int i = 0; i < t.channels; i++)
                {
                    string err = MemberAccess.TryNumber(comp.GetType(), "color", rgba[t.channelMap[i]], out mb.getters[i], out mb.setters[i]);
                    if (err != null) return err;
                }
                binding = mb;
                return null;
            }
            case ClipProperty.Sprite:
            {
                comp ??= FirstWith(go, "sprite", typeof(Sprite));
                if (comp == null) return $"'{go.name}' has no component with a sprite";
                var setter = MemberAccess.ObjectSetter<Sprite>(comp.GetType(), "sprite");
                if (setter == null) return $"{comp.GetType().Name} has no settable sprite";
                var sprites = new Sprite[t.spritePaths.Length];
                var content = Runtime.Current.Content;
                for (int i = 0; i < sprites.Length; i++)
                {
                    // The slot stays null instead of being dropped, since key values index this
                    // array and later sprites must keep their positions.
                    if (string.IsNullOrEmpty(t.spritePaths[i])) continue;
                    try { sprites[i] = content.Load<Sprite>(t.spritePaths[i]); }
                    catch (ContentException e) { return e.Message; }
                }
                binding = new SpriteBinding { target = comp, setter = setter, sprites = sprites };
                return null;
            }
            default:
            {
                var m = MemberAccess.Find(comp.GetType(), t.memberName);
                if (m == null) return $"{comp.GetType().Name} has no field or property '{t.memberName}'";
                string[] subs = t.subMembers ?? MemberAccess.ChannelsOf(MemberAccess.TypeOf(m));
                if (subs == null && t.channels != 1) return $"{comp.GetType().Name}.{t.memberName} is one number, the keys have {t.channels}";
                // Fewer channels than parts is allowed: two on a Vector3 animate X and Y and leave
                // Z, while four are refused. Part names given by the track are not counted here;
                // TryNumber checks them one by one.
                if (subs != null && t.subMembers == null && subs.Length < t.channels) return $"{comp.GetType().Name}.{t.memberName} has {subs.Length} parts, the keys have {t.channels}";
                var mb = new MemberBinding { target = comp, getters = new Func<Component, float>[t.channels], setters = new Action<Component, float>[t.channels] };
                for (int i = 0; i < t.channels; i++)
                {
                    // Uses m.Name because Find may have matched without regard to case; the
                    // accessor cache is then keyed by the real spelling.
                    string err = MemberAccess.TryNumber(comp.GetType(), m.Name, subs?[i], out mb.getters[i], out mb.setters[i]);
                    if (err != null) return err;
                }
                binding = mb;
                return null;
            }
        }
    }

    /// <summary>
    /// Takes the first match in component order, so a later component that also fits is reached
    /// only when the track names its type.
    /// </summary>
    private static Component FirstWith(GameObject go, string member, Type type)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].destroyed && MemberAccess.HasMember(comps[i].GetType(), member, type)) return comps[i];
        return null;
    }

    /// <summary>Samples every track at a clip time and applies it with a weight.</summary>
    public void Apply(float clipTime, float weight, float[] sampled, float[] scratch)
    {
        // Tracks run in clip order, so when two set the same member the later one is applied over
        // the result of the earlier. Both buffers must hold the widest track's channels.
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            if (b == null) continue;
            b.track.Sample(clipTime, sampled);
            b.Apply(sampled, scratch, weight);
        }
    }
}
