using System.Text.Json;

namespace Engine.Audio;

/// <summary>
/// A mixer asset: a tree of <see cref="AudioMixerGroup"/>s under one master group, and named
/// parameters ("volume", "MainFx"...) that each stand for one group's volume in decibels.
/// A voice's gain is 10^(dB/20) of its group multiplied by that of every group above it; −80 dB
/// (or lower) is silence. All calls come from the main thread.
///
/// The file is JSON (comments and trailing commas allowed); every member but "name" is optional:
/// <code>
/// {
///   "master": {                       // the root group, named "Master" unless "name" says otherwise
///     "volume": 0,                    // decibels, −80..20, default 0
///     "children": [
///       { "name": "Music" },
///       { "name": "Fx", "children": [
///         { "name": "MainFx", "children": [ { "name": "CharacterFx" }, { "name": "ItemFx" } ] } ] },
///       { "name": "Dialog", "volume": -3 }
///     ]
///   },
///   "exposed": { "volume": "Master", "MainFx": "MainFx" }   // parameter name → group name
/// }
/// </code>
/// Group names are unique within the mixer. Unknown members, a repeated group name or a parameter
/// naming a missing group are errors that name the file and the place.
/// </summary>
[SharedAsset]
public sealed class AudioMixer
{
    /// <summary>The lowest volume; a group at or below it is silent.</summary>
    public const float MinDecibels = -80f;

    /// <summary>The highest volume a group may be given (+20 dB, ten times louder).</summary>
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _ordered = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    /// <summary>Creates a mixer with only its master group.</summary>
    public AudioMixer(string name = "Mixer", string masterName = "Master")
    {
        this.name = name;
        master = AddGroupInternal(masterName, null, 0);
    }

    /// <summary>The mixer's name (the file name without extension when loaded).</summary>
    public string name { get; }

    /// <summary>The root group: every other group plays into it.</summary>
    public AudioMixerGroup master { get; }

    /// <summary>All groups, parents before their children, in file order.</summary>
    public IReadOnlyList<AudioMixerGroup> groups => _ordered;

    /// <summary>Names of the exposed parameters.</summary>
    public IEnumerable<string> exposedParameters => _exposed.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent = null, float volumeDb = 0)
    {
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        return AddGroupInternal(name, parent ?? master, volumeDb);
    }

    /// <summary>Makes parameter <paramref name="parameter"/> stand for <paramref name="group"/>'s volume.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.audioMixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>The group of that name, or null.</summary>
    public AudioMixerGroup FindGroup(string name) =>
        name != null && _groups.TryGetValue(name, out var g) ? g : null;

    /// <summary>The group an exposed parameter stands for, or null.</summary>
    public AudioMixerGroup GroupOfParameter(string parameter) =>
        parameter != null && _exposed.TryGetValue(parameter, out var g) ? g : null;

    /// <summary>
    /// Sets an exposed parameter to <paramref name="decibels"/> (kept within −80..20). Returns false,
    /// changing nothing, when no parameter has that name.
    /// </summary>
    public bool SetFloat(string parameter, float decibels)
    {
        var group = GroupOfParameter(parameter);
        if (group == null) return false;
        group.volumeDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) when no parameter has that name.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        var group = GroupOfParameter(parameter);
        decibels = group?.volumeDb ?? 0;
        return group != null;
    }

    /// <summary>10^(dB/20); 0 at or below <see cref="MinDecibels"/>.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= MinDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>20·log10(gain); <see cref="MinDecibels"/> for a gain of 1/10000 or less.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0.0001f || float.IsNaN(gain) ? MinDecibels : Math.Max(MinDecibels, 20f * MathF.Log10(gain));

    /// <summary>Loads a mixer file; errors name the file.</summary>
    public static AudioMixer Load(string path) =>
        Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path), path);

    /// <summary>
    /// Reads a mixer from its JSON text. Throws <see cref="InvalidDataException"/> naming
    /// <paramref name="source"/> (the file) and the group or member at fault.
    /// </summary>
    public static AudioMixer Parse(string json, string name = "Mixer", string source = null)
    {
        source ??= name;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"mixer '{source}': not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(source, "the file must hold one JSON object");
            JsonElement master = default, exposed = default;
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "master": master = member.Value; break;
                    case "exposed": exposed = member.Value; break;
                    default: throw Bad(source, $"unknown member \"{member.Name}\" (expected \"master\" or \"exposed\")");
                }
            }

            string masterName = "Master";
            if (master.ValueKind == JsonValueKind.Object && master.TryGetProperty("name", out var mn))
                masterName = ReadName(mn, source, "the master group");
            else if (master.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object))
                throw Bad(source, "\"master\" must be an object");

            var mixer = new AudioMixer(name, masterName);
            if (master.ValueKind == JsonValueKind.Object)
                ReadGroup(mixer, master, mixer.master, source);

            if (exposed.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in exposed.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String)
                        throw Bad(source, $"exposed parameter \"{p.Name}\" must name a group");
                    var group = mixer.FindGroup(p.Value.GetString());
                    if (group == null)
                        throw Bad(source, $"exposed parameter \"{p.Name}\" names the group \"{p.Value.GetString()}\", which does not exist");
                    mixer.Expose(p.Name, group);
                }
            }
            else if (exposed.ValueKind != JsonValueKind.Undefined)
                throw Bad(source, "\"exposed\" must be an object of parameter → group name");
            return mixer;
        }
    }

    // Reads the members of a group object into an existing group (children are created here).
    private static void ReadGroup(AudioMixer mixer, JsonElement element, AudioMixerGroup group, string source)
    {
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case "name": break; // read by the caller, which had to create the group first
                case "volume":
                    if (member.Value.ValueKind != JsonValueKind.Number)
                        throw Bad(source, $"group \"{group.name}\": \"volume\" must be a number of decibels");
                    group.volumeDb = member.Value.GetSingle();
                    break;
                case "children":
                    if (member.Value.ValueKind != JsonValueKind.Array)
                        throw Bad(source, $"group \"{group.name}\": \"children\" must be an array of groups");
                    foreach (var child in member.Value.EnumerateArray())
                    {
                        if (child.ValueKind != JsonValueKind.Object)
                            throw Bad(source, $"group \"{group.name}\": each child must be an object");
                        if (!child.TryGetProperty("name", out var cn))
                            throw Bad(source, $"group \"{group.name}\": a child group has no \"name\"");
                        string childName = ReadName(cn, source, $"a child of \"{group.name}\"");
                        if (mixer.FindGroup(childName) != null)
                            throw Bad(source, $"the group name \"{childName}\" is used twice");
                        var created = mixer.AddGroupInternal(childName, group, 0);
                        ReadGroup(mixer, child, created, source);
                    }
                    break;
                default:
                    throw Bad(source, $"group \"{group.name}\": unknown member \"{member.Name}\" (expected \"name\", \"volume\" or \"children\")");
            }
        }
    }

    private static string ReadName(JsonElement e, string source, string what)
    {
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            throw Bad(source, $"{what}: \"name\" must be a non-empty text");
        return e.GetString();
    }

    private AudioMixerGroup AddGroupInternal(string name, AudioMixerGroup parent, float volumeDb)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_groups.ContainsKey(name)) throw new ArgumentException($"mixer '{name}' already has a group \"{name}\"", nameof(name));
        var group = new AudioMixerGroup(this, name, parent, volumeDb);
        _groups.Add(name, group);
        _ordered.Add(group);
        return group;
    }

    private static InvalidDataException Bad(string source, string what) => new($"mixer '{source}': {what}");

    public override string ToString() => name;
}
