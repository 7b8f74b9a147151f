namespace Engine.Audio;

/// <summary>
/// One group of an <see cref="AudioMixer"/>: a volume in decibels applied to every voice routed to
/// it and to every group below it. Voices name their group through
/// <see cref="AudioVoice.OutputGroup"/>.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = new();
    private float _volumeDb;
    private float _gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent, float volumeDb)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        parent?._children.Add(this);
        VolumeDb = volumeDb;
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The group's name, unique within its mixer.</summary>
    public string Name { get; }

    /// <summary>The group this one plays into; null for the mixer's master group.</summary>
    public AudioMixerGroup Parent { get; }

    /// <summary>Groups that play into this one, in the order the mixer file lists them.</summary>
    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>"Master/Fx/MainFx": the names from the master group down to this one.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>
    /// The group's own volume in decibels, kept within
    /// [<see cref="AudioMixer.MinDecibels"/>, <see cref="AudioMixer.MaxDecibels"/>];
    /// <see cref="AudioMixer.MinDecibels"/> (−80) is silence.
    /// </summary>
    public float VolumeDb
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
    public float Gain => _gain;

    /// <summary>The linear factor a voice routed here gets: this group's gain times every parent's.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = _gain;
            for (var g = Parent; g != null && gain > 0; g = g.Parent) gain *= g._gain;
            return gain;
        }
    }

    /// <summary>True when this group is the other one or lies below it.</summary>
    public bool IsUnder(AudioMixerGroup other)
    {
        for (var g = this; g != null; g = g.Parent)
            if (g == other) return true;
        return false;
    }

    public override string ToString() => Path;
}
