using Engine;
using Engine.Audio;

namespace CoreScript.Sound;

/// <summary>One sound clip, named by a data asset so that components refer to sounds by path.</summary>
public sealed class AudioData : DataAsset
{
    public AudioClip audioClip;
}
