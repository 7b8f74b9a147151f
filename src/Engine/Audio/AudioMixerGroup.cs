namespace Engine.Audio;

/// <summary>
/// One group of an <see cref="AudioMixer"/>: a volume in decibels applied to every voice routed to
/// it and to every group below it. Voices name their group through
/// <see cref="AudioVoice.OutputGroup"/>.
/// </summary>
[SharedAsset]
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = new();
    private float _volumeDb;
    private float _gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent, float volumeDb)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        parent?._children.Add(this);
        this.volumeDb = volumeDb;
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer audioMixer { get; }

    /// <summary>The group's name, unique within its mixer.</summary>
    public string name { get; }

    /// <summary>The group this one plays into; null for the mixer's master group.</summary>
    public AudioMixerGroup parent { get; }

    /// <summary>Groups that play into this one, in the order the mixer file lists them.</summary>
    public IReadOnlyList<AudioMixerGroup> children => _children;

    /// <summary>"Master/Fx/MainFx": the names from the master group down to this one.</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    /// <summary>
    /// The group's own volume in decibels, kept within
    /// [<see cref="AudioMixer.MinDecibels"/>, <see cref="AudioMixer.MaxDecibels"/>];
    /// <see cref="AudioMixer.MinDecibels"/> (−80) is silence.
    /// </summary>
    public float volumeDb
    {
        get => _volumeDb;
        set
        {
            if (float.IsNaN(value)) value = 0;
            _volumeDb = Math.Clamp(value, AudioMixer.MinDecibels, AudioMixer.MaxDecibels);
            _gain = AudioMixer.DecibelsToGain(_volumeDb);
        }
    }

    /// <summary>The linear factor of this group alone (1 at 0 dB, 0 at −80 dB).</summary>
    public float gain => _gain;

    /// <summary>The linear factor a voice routed here gets: this group's gain times every parent's.</summary>
    public float effectiveGain
    {
        get
        {
            float gain = _gain;
            for (var g = parent; g != null && gain > 0; g = g.parent) gain *= g._gain;
            return gain;
        }
    }

    /// <summary>True when this group is the other one or lies below it.</summary>
    public bool IsUnder(AudioMixerGroup other)
    {
        for (var g = this; g != null; g = g.parent)
            if (g == other) return true;
        return false;
    }

    public override string ToString() => path;
}
