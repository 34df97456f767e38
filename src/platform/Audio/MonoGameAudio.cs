using Microsoft.Xna.Framework.Audio;

namespace Juyi.Platform;

/// <summary>
/// Sound through MonoGame (OpenAL): one sound effect per clip, made once from its PCM, and one instance per voice, kept after release for the
/// clip's next play.
/// A machine without a usable audio device gets <see cref="SilentAudio"/> instead, and the log says so once; a voice
/// that fails later (device lost, too many voices) goes silent the same way rather than stopping the game.
/// </summary>
public sealed class MonoGameAudio : IAudioBackend
{
    private readonly DebugLog _log;
    private readonly SilentAudio _silent = new();
    private bool _toldFailure;

    private MonoGameAudio(DebugLog log) => _log = log;

    /// <summary>The machine's audio if it can be opened, else silence (said once in the log).</summary>
    public static IAudioBackend Open(DebugLog log) => Open(log, Probe);

    internal static IAudioBackend Open(DebugLog log, Action probe)
    {
        try
        {
            probe();
            return new MonoGameAudio(log);
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            log.Warn($"audio: no usable sound device ({Reason(e)}); the game runs silent");
            return new SilentAudio();
        }
    }

    /// <summary>Opening the device happens on the first sound effect; a two-sample one is enough to find out.</summary>
    private static void Probe()
    {
        using var effect = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
    }

    // OpenAL fails in many ways besides MonoGame's own exception: a missing or broken native library, a device that
    // refuses a context.
    private static bool IsAudioFailure(Exception e) => e is NoAudioHardwareException or InstancePlayLimitException
        or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or InvalidOperationException
        or BadImageFormatException or ArgumentException;

    private static string Reason(Exception e) => (e.InnerException ?? e).Message.Trim();

    private void Failed(Exception e)
    {
        if (_toldFailure) return;
        _toldFailure = true;
        _log.Warn($"audio: a sound could not be played ({Reason(e)}); it stays silent");
    }

    // A voice is an instance of its clip's effect. A released one waits here for the next play of the same clip,
    // so a battle's stream of short effects makes no instance (managed or native) after its first few.
    private sealed class Voice
    {
        public Voice(SoundEffect effect) { Effect = effect; Instance = effect.CreateInstance(); }
        public readonly SoundEffect Effect;
        public readonly SoundEffectInstance Instance;
    }

    /// <summary>Released voices kept for reuse, at most this many of one clip (a clip rarely sounds more at once).</summary>
    internal const int KeptVoicesPerClip = 8;
    private readonly Dictionary<SoundEffect, Stack<Voice>> _released = new();

    public object CreateVoice(AudioClip clip)
    {
        try
        {
            if (clip.HostSound is not SoundEffect effect || effect.IsDisposed)
            {
                if (clip.Pcm16 == null) throw new InvalidOperationException($"the samples of {clip.Name} were let go with their sound");
                var channels = clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo;
                effect = new SoundEffect(clip.Pcm16, clip.SampleRate, channels);
                clip.HostSound = effect;
                // OpenAL keeps its own copy of the samples (a music track's are megabytes).
                HeldElsewhere.LetGo(clip.Pcm16.Length);
                clip.ReleaseSamples();
            }
            if (_released.TryGetValue(effect, out var kept))
                while (kept.Count > 0)
                {
                    var v = kept.Pop();
                    if (!v.Instance.IsDisposed) return v;
                }
            return new Voice(effect);
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            Failed(e);
            return _silent.CreateVoice(clip);
        }
    }

    public void Play(object voice, float volume, bool loop)
    {
        if (voice is not Voice v) { _silent.Play(voice, volume, loop); return; }
        Guard(v, (volume, loop), static (i, a) =>
        {
            if (i.State != SoundState.Stopped) i.Stop();
            i.IsLooped = a.loop;
            i.Volume = Math.Clamp(a.volume, 0f, 1f);
            i.Play();
        });
    }

    public void Pause(object voice)
    {
        if (voice is Voice v) Guard(v, 0, static (i, _) => i.Pause());
        else _silent.Pause(voice);
    }

    public void Resume(object voice)
    {
        if (voice is Voice v) Guard(v, 0, static (i, _) => i.Resume());
        else _silent.Resume(voice);
    }

    public void Stop(object voice)
    {
        if (voice is Voice v) Guard(v, 0, static (i, _) => i.Stop());
        else _silent.Stop(voice);
    }

    public void SetVolume(object voice, float volume)
    {
        if (voice is Voice v) Guard(v, volume, static (i, f) => i.Volume = Math.Clamp(f, 0f, 1f));
    }

    // The action's argument travels beside it: a static lambda is made once, so a play allocates nothing.
    private void Guard<T>(Voice v, T arg, Action<SoundEffectInstance, T> action)
    {
        if (v.Instance.IsDisposed) return;
        try { action(v.Instance, arg); }
        catch (Exception e) when (IsAudioFailure(e)) { Failed(e); }
    }

    public bool IsPlaying(object voice) => voice is Voice v
        ? !v.Instance.IsDisposed && v.Instance.State == SoundState.Playing
        : _silent.IsPlaying(voice);

    /// <summary>The voice is stopped and kept for the clip's next play; one beyond the kept number is disposed.</summary>
    public void Release(object voice)
    {
        if (voice is not Voice v) { _silent.Release(voice); return; }
        var i = v.Instance;
        if (i.IsDisposed) return;
        try
        {
            i.Stop();
            if (v.Effect.IsDisposed) { i.Dispose(); return; }
            if (!_released.TryGetValue(v.Effect, out var kept)) _released[v.Effect] = kept = new Stack<Voice>();
            if (kept.Count < KeptVoicesPerClip) kept.Push(v);
            else i.Dispose();
        }
        catch (Exception e) when (IsAudioFailure(e)) { Failed(e); }
    }
}
