using Engine.Video;

namespace Engine.Audio;

/// <summary>
/// A video clip's sound track as an <see cref="IAudioStream"/>: set it as a voice's
/// <see cref="AudioVoice.Stream"/> and play the voice while the video is shown. The player's own
/// mute, pause and stop are heard as silence; the voice's group and volume apply on top.
/// </summary>
public sealed class VideoClipSound : IAudioStream
{
    private readonly VideoClipPlayer _player;

    public VideoClipSound(VideoClipPlayer player) => _player = player ?? throw new ArgumentNullException(nameof(player));

    public int SampleRate => _player.HasAudio ? _player.AudioSampleRate : 0;
    public int Channels => _player.HasAudio ? _player.AudioChannels : 0;
    public int Read(float[] buffer, int offset, int count) => _player.ReadAudio(buffer, offset, count);
}
