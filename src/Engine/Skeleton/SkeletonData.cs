/*
 * Reads a skeleton's JSON into the shared description that running skeletons are built from: bones
 * and slots in lists, skins and animations by name. FromJson first collects the top-level members,
 * then reads them in order of dependency: bones, slots, skins, animations, mixes. Each step looks
 * up names from the earlier ones and throws a ContentException for one it can't find, so the order
 * of steps must stay, while the order in the file is free. Lengths written in file units are
 * divided by UnitsPerWorldUnit on the way in. The data is shared, so a change made after loading
 * reaches the skeletons that use it.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Skeleton;

/// <summary>A bone's setup pose: placed, turned and scaled relative to its parent (world units, degrees).</summary>
public sealed class BoneData
{
    /// <summary>
    /// Position in SkeletonData.bones; timelines store it in place of the name, so reordering the
    /// list would break them.
    /// </summary>
    public int index;
    public string name;
    /// <summary>
    /// Null for the first bone alone. A parent comes earlier in the list than its children.
    /// </summary>
    public BoneData parent;
    public float x, y, rotation, scaleX = 1f, scaleY = 1f, length;
}

/// <summary>A slot: where one attachment at a time is drawn, on a bone, with a colour. Slots draw in list order.</summary>
public sealed class SlotData
{
    /// <summary>
    /// Position in SkeletonData.slots, and half of the key under which skins store attachments.
    /// </summary>
    public int index;
    public string name;
    public BoneData bone;
    public Color color = Color.White;
    /// <summary>The attachment shown in the setup pose (null: none).</summary>
    public string attachmentName;
}

/// <summary>A picture on a bone: an SVG (or PNG) part placed relative to the bone, sized by the picture.</summary>
public sealed class RegionAttachment
{
    public string name;
    /// <summary>
    /// The path as the file gives it; the sprite may have been loaded from the same path below the
    /// skeleton's folder.
    /// </summary>
    public string imagePath;
    public Sprite sprite;
    public float x, y, rotation, scaleX = 1f, scaleY = 1f;
    public Color color = Color.White;
    /// <summary>Size in world units (the picture's, before scaling).</summary>
    public float width, height;
    /// <summary>The quad's corners in bone space: bottom-left, bottom-right, top-right, top-left.</summary>
    public readonly Vector2[] corners = new Vector2[4];

    /// <summary>
    /// Works the corners out once, from size, scale, rotation and offset, so it must run after
    /// those are set and again if one changes. Drawing and bounds then need just the bone's
    /// transform.
    /// </summary>
    internal void ComputeCorners()
    {
        // Half sizes, because the picture's centre sits at x, y. A negative scale swaps opposite
        // corners, which mirrors the picture.
        float hw = width * 0.5f * scaleX, hh = height * 0.5f * scaleY;
        float r = rotation * Mathf.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
        // Rotates first, then offsets. With width 2, height 1, scale 1, rotation 90 and x, y = 1,
        // 0, the bottom-left point (-1, -0.5) ends at (1.5, -1).
        Vector2 P(float lx, float ly) => new(x + lx * cos - ly * sin, y + lx * sin + ly * cos);
        corners[0] = P(-hw, -hh); corners[1] = P(hw, -hh); corners[2] = P(hw, hh); corners[3] = P(-hw, hh);
    }
}

/// <summary>A set of attachments by slot and attachment name. A named skin only needs the parts
/// it changes: what it lacks comes from the default skin.</summary>
public sealed class Skin
{
    public string name;
    /// <summary>
    /// Keyed by slot as well as name, so two slots can use the same attachment name for different
    /// pictures.
    /// </summary>
    private readonly Dictionary<(int slot, string name), RegionAttachment> _attachments = new();

    public Skin(string name) { this.name = name; }

    /// <summary>
    /// Replaces an attachment already stored for the same slot and name.
    /// </summary>
    public void SetAttachment(int slotIndex, string attachmentName, RegionAttachment a) => _attachments[(slotIndex, attachmentName)] = a;

    /// <summary>
    /// Looks in this skin alone and returns null when it lacks the name; falling back to the
    /// default skin is left to the caller. A null name means no attachment.
    /// </summary>
    public RegionAttachment GetAttachment(int slotIndex, string attachmentName)
        => attachmentName != null && _attachments.TryGetValue((slotIndex, attachmentName), out var a) ? a : null;

    /// <summary>
    /// Counts attachments, not slots: a slot with three pictures adds three.
    /// </summary>
    public int Count => _attachments.Count;
}

/// <summary>
/// A skeleton asset: bones, slots, skins and animations read from our skeleton JSON (see
/// docs/engine/animation.md). Lengths are in SVG units like the parts (100 = one world unit),
/// y up, angles in degrees anticlockwise. One instance is shared by every skeleton made from it.
/// </summary>
[SharedAsset]
public sealed class SkeletonData
{
    /// <summary>
    /// Divisor for lengths in the file: an x of 250 becomes 2.5.
    /// </summary>
    public const float UnitsPerWorldUnit = 100f;

    public string name = "";
    public string origin = "";
    public readonly List<BoneData> bones = new();
    public readonly List<SlotData> slots = new();
    /// <summary>
    /// Ordinal comparison makes skin names case-sensitive; animation names below follow the same
    /// rule.
    /// </summary>
    public readonly Dictionary<string, Skin> skins = new(StringComparer.Ordinal);
    /// <summary>
    /// The same object as skins["default"], so replacing one without the other would split them.
    /// </summary>
    public Skin defaultSkin;
    public readonly Dictionary<string, SkeletonClip> animations = new(StringComparer.Ordinal);
    /// <summary>Seconds to mix between two animations when no pair is set.</summary>
    public float defaultMix = 0.2f;
    /// <summary>
    /// Seconds per ordered pair: an entry for walk to run says nothing about run to walk.
    /// </summary>
    public readonly Dictionary<(string from, string to), float> mixes = new();

    /// <summary>
    /// Scans the list and returns null when nothing matches. The readers also use it to spot
    /// duplicates and to resolve names while the list is still growing.
    /// </summary>
    public BoneData FindBone(string boneName) { foreach (var b in bones) if (b.name == boneName) return b; return null; }
    public SlotData FindSlot(string slotName) { foreach (var s in slots) if (s.name == slotName) return s; return null; }
    /// <summary>
    /// The null test comes first because a Dictionary throws on a null key.
    /// </summary>
    public Skin FindSkin(string skinName) => skinName != null && skins.TryGetValue(skinName, out var s) ? s : null;
    public SkeletonClip FindAnimation(string animationName) => animationName != null && animations.TryGetValue(animationName, out var a) ? a : null;

    /// <summary>
    /// Reads the file at full, while rel becomes the origin used in messages, for the default name
    /// and as the folder to look for parts in. Without a running engine the content is null, which
    /// matters once an attachment has to be loaded.
    /// </summary>
    public static SkeletonData Load(string rel, string full)
        => FromJson(SceneFile.ParseJson(File.ReadAllText(full), rel), rel, Runtime.Current?.Content);

    /// <summary>Reads a skeleton; parts are looked for next to the file first, then as content paths.</summary>
    public static SkeletonData FromJson(JsonElement root, string origin, Content content)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{origin}: a skeleton is a JSON object");
        // The default name loses just the last extension: "hero.skeleton.json" gives
        // "hero.skeleton". A "name" member overrides it.
        var d = new SkeletonData { origin = origin, name = Path.GetFileNameWithoutExtension(origin) };
        // A default JsonElement has the kind Undefined, which is how the code below tells a
        // missing member from one of the wrong type.
        JsonElement bones = default, slots = default, skins = default, anims = default, mixes = default;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": d.name = Str(p.Value, origin); break;
                case "bones": bones = p.Value; break;
                case "slots": slots = p.Value; break;
                case "skins": skins = p.Value; break;
                case "animations": anims = p.Value; break;
                case "mixes": mixes = p.Value; break;
                // Read in this first pass, so mixes without a duration get the file's value
                // wherever it is written.
                case "defaultMix": d.defaultMix = Num(p.Value, origin); break;
                case "comment": break;
                default: throw new ContentException($"{origin}: a skeleton has no member '{p.Name}' (name, bones, slots, skins, animations, mixes, defaultMix)");
            }
        }
        if (bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0) throw new ContentException($"{origin}: a skeleton needs a \"bones\" list");
        foreach (var b in bones.EnumerateArray()) d.ReadBone(b, origin);
        if (slots.ValueKind == JsonValueKind.Array) foreach (var s in slots.EnumerateArray()) d.ReadSlot(s, origin);
        else if (slots.ValueKind != JsonValueKind.Undefined) throw new ContentException($"{origin}: \"slots\" is a list");

        // Made before the skins are read, so it exists even in a file without skins. A skin called
        // "default" in the file fills this object, as the lookup below finds it.
        d.defaultSkin = new Skin("default");
        d.skins["default"] = d.defaultSkin;
        if (skins.ValueKind == JsonValueKind.Object)
        {
            // Folder of the skeleton file with forward slashes, as Path may return backslashes:
            // "art/hero/hero.json" gives "art/hero", and a file at the root gives an empty string.
            string dir = Path.GetDirectoryName(origin)?.Replace('\\', '/') ?? "";
            foreach (var sk in skins.EnumerateObject())
            {
                if (!d.skins.TryGetValue(sk.Name, out var skin)) d.skins[sk.Name] = skin = new Skin(sk.Name);
                d.ReadSkin(skin, sk.Value, $"{origin}, skin '{sk.Name}'", dir, content);
            }
        }
        else if (skins.ValueKind != JsonValueKind.Undefined) throw new ContentException($"{origin}: \"skins\" is an object of skins by name");
        // Has to wait until the skins are read, since a slot's setup attachment may exist in a
        // named skin alone.
        foreach (var s in d.slots)
            if (s.attachmentName != null && d.defaultSkin.GetAttachment(s.index, s.attachmentName) == null && !AnySkinHas(d, s))
                throw new ContentException($"{origin}: slot '{s.name}' shows '{s.attachmentName}', which no skin has");

        if (anims.ValueKind == JsonValueKind.Object)
            foreach (var a in anims.EnumerateObject()) d.animations[a.Name] = SkeletonClip.FromJson(a.Name, a.Value, d, $"{origin}, animation '{a.Name}'");
        else if (anims.ValueKind != JsonValueKind.Undefined) throw new ContentException($"{origin}: \"animations\" is an object of animations by name");

        if (mixes.ValueKind == JsonValueKind.Array)
        {
            foreach (var m in mixes.EnumerateArray())
            {
                string w = $"{origin}, mixes";
                string from = m.TryGetProperty("from", out var f) ? Str(f, w) : null, to = m.TryGetProperty("to", out var t) ? Str(t, w) : null;
                // A missing "from" or "to" is null, which FindAnimation answers with null, so it
                // fails here like an unknown name.
                if (d.FindAnimation(from) == null || d.FindAnimation(to) == null) throw new ContentException($"{w}: a mix names two animations of the skeleton (\"{from}\" → \"{to}\")");
                // A repeated pair overwrites the earlier one, so the last entry counts.
                d.mixes[(from, to)] = m.TryGetProperty("duration", out var du) ? Num(du, w) : d.defaultMix;
            }
        }
        return d;
    }

    private static bool AnySkinHas(SkeletonData d, SlotData s)
    {
        foreach (var sk in d.skins.Values) if (sk.GetAttachment(s.index, s.attachmentName) != null) return true;
        return false;
    }

    /// <summary>
    /// Appends one bone. The index is the list's length before the bone is added, so it matches the
    /// bone's final position.
    /// </summary>
    private void ReadBone(JsonElement b, string origin)
    {
        var bd = new BoneData { index = bones.Count };
        string parent = null;
        foreach (var p in b.EnumerateObject())
        {
            // Rebuilt for each member so that errors show the bone's name once it has been read,
            // and "?" until then.
            string w = $"{origin}, bone '{bd.name ?? "?"}'";
            switch (p.Name)
            {
                case "name": bd.name = Str(p.Value, w); break;
                case "parent": parent = Str(p.Value, w); break;
                case "x": bd.x = Num(p.Value, w) / UnitsPerWorldUnit; break;
                case "y": bd.y = Num(p.Value, w) / UnitsPerWorldUnit; break;
                case "rotation": bd.rotation = Num(p.Value, w); break;
                case "scaleX": bd.scaleX = Num(p.Value, w); break;
                case "scaleY": bd.scaleY = Num(p.Value, w); break;
                case "length": bd.length = Num(p.Value, w) / UnitsPerWorldUnit; break;
                case "comment": break;
                default: throw new ContentException($"{w}: a bone has no member '{p.Name}' (name, parent, x, y, rotation, scaleX, scaleY, length)");
            }
        }
        if (string.IsNullOrEmpty(bd.name)) throw new ContentException($"{origin}: bone #{bones.Count + 1} has no name");
        if (FindBone(bd.name) != null) throw new ContentException($"{origin}: two bones are named '{bd.name}'");
        if (parent != null)
        {
            // The bone itself is not in the list yet, so it can find neither itself nor a later
            // bone as parent. That rules out cycles and lets a walk in list order meet parents
            // before children.
            bd.parent = FindBone(parent) ?? throw new ContentException($"{origin}, bone '{bd.name}': its parent '{parent}' must come before it");
        }
        else if (bones.Count > 0) throw new ContentException($"{origin}, bone '{bd.name}': only the first bone may have no parent");
        bones.Add(bd);
    }

    /// <summary>
    /// Appends one slot; its place in the file sets its index and its place in the setup draw
    /// order.
    /// </summary>
    private void ReadSlot(JsonElement s, string origin)
    {
        var sd = new SlotData { index = slots.Count };
        string bone = null;
        foreach (var p in s.EnumerateObject())
        {
            string w = $"{origin}, slot '{sd.name ?? "?"}'";
            switch (p.Name)
            {
                case "name": sd.name = Str(p.Value, w); break;
                case "bone": bone = Str(p.Value, w); break;
                case "color": sd.color = ColorOf(p.Value, w); break;
                // An explicit null means an empty slot, the same as leaving the member out. It is
                // tested here because Str rejects null.
                case "attachment": sd.attachmentName = p.Value.ValueKind == JsonValueKind.Null ? null : Str(p.Value, w); break;
                case "comment": break;
                default: throw new ContentException($"{w}: a slot has no member '{p.Name}' (name, bone, color, attachment)");
            }
        }
        if (string.IsNullOrEmpty(sd.name)) throw new ContentException($"{origin}: slot #{slots.Count + 1} has no name");
        if (FindSlot(sd.name) != null) throw new ContentException($"{origin}: two slots are named '{sd.name}'");
        // A slot without a "bone" member ends here too, because no bone matches a null name.
        sd.bone = FindBone(bone) ?? throw new ContentException($"{origin}, slot '{sd.name}': no bone '{bone}'");
        slots.Add(sd);
    }

    /// <summary>
    /// Adds attachments to a skin, stored under the slot's index rather than its name, so slots
    /// must be read first.
    /// </summary>
    private void ReadSkin(Skin skin, JsonElement json, string where, string dir, Content content)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: a skin maps slot names to attachments");
        foreach (var slotEl in json.EnumerateObject())
        {
            var slot = FindSlot(slotEl.Name) ?? throw new ContentException($"{where}: no slot '{slotEl.Name}'");
            if (slotEl.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}, slot '{slot.name}': attachments by name");
            foreach (var attEl in slotEl.Value.EnumerateObject())
                skin.SetAttachment(slot.index, attEl.Name, ReadAttachment(attEl.Name, attEl.Value, $"{where}, slot '{slot.name}', attachment '{attEl.Name}'", dir, content));
        }
    }

    /// <summary>
    /// Reads the placement, loads the picture and works out the quad, in that order, because the
    /// corners depend on both the placement and the picture's size.
    /// </summary>
    private static RegionAttachment ReadAttachment(string name, JsonElement json, string where, string dir, Content content)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: an attachment is {{ \"image\": path, x, y, rotation, scaleX, scaleY }}");
        var a = new RegionAttachment { name = name };
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "image": a.imagePath = Str(p.Value, where); break;
                case "x": a.x = Num(p.Value, where) / UnitsPerWorldUnit; break;
                case "y": a.y = Num(p.Value, where) / UnitsPerWorldUnit; break;
                case "rotation": a.rotation = Num(p.Value, where); break;
                case "scaleX": a.scaleX = Num(p.Value, where); break;
                case "scaleY": a.scaleY = Num(p.Value, where); break;
                case "color": a.color = ColorOf(p.Value, where); break;
                case "comment": break;
                default: throw new ContentException($"{where}: an attachment has no member '{p.Name}' (image, x, y, rotation, scaleX, scaleY, color)");
            }
        }
        if (string.IsNullOrEmpty(a.imagePath)) throw new ContentException($"{where}: an attachment needs an \"image\"");
        if (content == null) throw new ContentException($"{where}: parts need a running engine to load");
        // With dir "art/hero" and image "arm.svg" this tries "art/hero/arm.svg", and falls back to
        // "arm.svg" as a content path if that doesn't exist.
        string local = dir.Length > 0 ? dir + "/" + a.imagePath : a.imagePath;
        string path = content.Exists(local) ? local : a.imagePath;
        // Rethrown with the skin, slot and attachment in front, so the message says which entry
        // failed; the first exception is kept as the inner one.
        try { a.sprite = content.Load<Sprite>(path); }
        catch (ContentException e) { throw new ContentException($"{where}: {e.Message}", e); }
        var size = a.sprite.size;
        a.width = size.X; a.height = size.Y;
        a.ComputeCorners();
        return a;
    }

    /// <summary>
    /// Accepts JSON numbers alone, so a quoted "5" throws. The value is narrowed from double to
    /// float.
    /// </summary>
    internal static float Num(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number) return (float)e.GetDouble();
        throw new ContentException($"{where}: expected a number, found {e.GetRawText()}");
    }

    /// <summary>
    /// JSON null is not text and throws, so callers that allow null test for it first.
    /// </summary>
    internal static string Str(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        throw new ContentException($"{where}: expected text, found {e.GetRawText()}");
    }

    /// <summary>
    /// Text that TryParseHex refuses and values that aren't text end in the same error.
    /// </summary>
    internal static Color ColorOf(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return c;
        throw new ContentException($"{where}: a colour is \"#RRGGBB\" or \"#RRGGBBAA\", found {e.GetRawText()}");
    }
}
