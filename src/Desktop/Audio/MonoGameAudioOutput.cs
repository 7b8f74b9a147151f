using Engine;
using Engine.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using AudioEngine = Engine.Audio.AudioEngine;

namespace Desktop.Audio;

/// <summary>
/// Plays the engine's mix through MonoGame's streaming sound instance (OpenAL underneath): 16-bit
/// stereo buffers at 44100 Hz, mixed on the main thread and queued a few buffers ahead of the
/// device. <see cref="OpenOrSilent"/> falls back to a <see cref="SilentAudioOutput"/>, with one log
/// line, where no sound device opens (no sound card, no OpenAL).
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    /// <summary>Frames per submitted buffer (about 23 ms).</summary>
    public const int DefaultBufferFrames = 1024;

    /// <summary>Buffers kept queued (about 70 ms in all): enough to ride over a slow frame or two.</summary>
    public const int DefaultQueuedBuffers = 3;

    private readonly DynamicSoundEffectInstance _instance;
    private readonly float[] _mix;
    private readonly byte[] _pcm;
    private readonly int _bufferFrames;
    private readonly int _queued;
    private bool _disposed;

    /// <summary>
    /// Opens the sound device. Throws when it cannot (MonoGame's <c>NoAudioHardwareException</c>,
    /// or a missing OpenAL library); <see cref="OpenOrSilent"/> catches that.
    /// </summary>
    public MonoGameAudioOutput(AudioEngine engine, int bufferFrames = DefaultBufferFrames, int queuedBuffers = DefaultQueuedBuffers)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _bufferFrames = Math.Clamp(bufferFrames, 128, 16384);
        _queued = Math.Clamp(queuedBuffers, 2, 16);
        _mix = new float[_bufferFrames * AudioEngine.OutputChannels];
        _pcm = new byte[_bufferFrames * AudioEngine.OutputChannels * sizeof(short)];
        _instance = new DynamicSoundEffectInstance(AudioEngine.OutputSampleRate, AudioChannels.Stereo);
        Fill();
        _instance.Play();
    }

    /// <summary>
    /// The device output when a sound device opens, else a silent output; in that case one line
    /// says why, and the game goes on.
    /// </summary>
    public static IAudioOutput OpenOrSilent(AudioEngine engine) => OpenOrSilent(engine, e => new MonoGameAudioOutput(e));

    /// <summary>
    /// Opens an output with <paramref name="open"/>; when that throws, logs one line and returns a
    /// silent output for <paramref name="engine"/>.
    /// </summary>
    public static IAudioOutput OpenOrSilent(AudioEngine engine, Func<AudioEngine, IAudioOutput> open)
    {
        ArgumentNullException.ThrowIfNull(engine);
        try
        {
            return open(engine);
        }
        catch (Exception e)
        {
            var cause = e is TypeInitializationException { InnerException: not null } ? e.InnerException : e;
            Log.Warn($"sound: no sound device could be opened ({cause.GetType().Name}: {cause.Message}); the game plays on without sound");
            return new SilentAudioOutput(engine);
        }
    }

    public string Name => "OpenAL";
    public bool IsSilent => false;
    public AudioEngine Engine { get; }

    /// <summary>Buffers queued and not yet played.</summary>
    public int PendingBuffers => _instance.PendingBufferCount;

    /// <summary>
    /// Tops the device's queue up to its target with freshly mixed buffers. The time passed is not
    /// needed: the queue says how much the device has played.
    /// </summary>
    public void Update(float realDelta)
    {
        if (_disposed) return;
        // Lets MonoGame take back the buffers the device finished (a Game does this in its tick as
        // well; once more is harmless), so the pending count is current.
        FrameworkDispatcher.Update();
        Fill();
        // An empty queue (a stall longer than the queue lasts) stops the device's source; start it again.
        if (_instance.State != SoundState.Playing) _instance.Play();
    }

    private void Fill()
    {
        while (_instance.PendingBufferCount < _queued)
        {
            Engine.Mix(_mix, _bufferFrames);
            int n = _bufferFrames * AudioEngine.OutputChannels;
            for (int i = 0, b = 0; i < n; i++, b += 2)
            {
                float v = _mix[i];
                int s = v >= 1f ? short.MaxValue : v <= -1f ? short.MinValue : (int)(v * 32767f);
                _pcm[b] = (byte)s;
                _pcm[b + 1] = (byte)(s >> 8);
            }
            _instance.SubmitBuffer(_pcm, 0, _pcm.Length);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { _instance.Stop(); } catch (Exception) { /* the device may already be gone at exit */ }
        _instance.Dispose();
    }
}
