namespace Juyi.Platform;

/// <summary>Decoded sound: 16-bit PCM samples, interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] pcm16, int sampleRate, int channels)
    {
        Name = name;
        Pcm16 = pcm16;
        _bytes = pcm16.Length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    /// <summary>The samples; null once the audio backend holds its own copy (<see cref="ReleaseSamples"/>).</summary>
    public byte[] Pcm16 { get; private set; }
    public int SampleRate { get; }
    public int Channels { get; }
    private readonly int _bytes;
    public float Duration => _bytes / 2f / Channels / SampleRate;

    /// <summary>The backend's prepared form (<see cref="HostSound"/>) has the samples: they need not stay here too.</summary>
    public void ReleaseSamples() => Pcm16 = null;

    /// <summary>The audio backend's prepared form of this clip.</summary>
    public object HostSound { get; set; }
}

/// <summary>What a sound source needs from the machine's audio; the window host supplies a real one.</summary>
public interface IAudioBackend
{
    object CreateVoice(AudioClip clip);
    void Play(object voice, float volume, bool loop);
    void Pause(object voice);
    void Resume(object voice);
    void Stop(object voice);
    void SetVolume(object voice, float volume);
    bool IsPlaying(object voice);
    void Release(object voice);
}

/// <summary>
/// Silent audio that keeps time: a playing clip reports playing for its duration (scaled by nothing), so game logic
/// behaves the same with or without an audio device.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private sealed class Voice
    {
        public AudioClip Clip; public bool Loop; public bool Playing; public float StartedAt; public float PausedAt = -1;
    }

    private static float Now => Engine.Current?.Time.UnscaledTime ?? 0;

    // Released voices are reused, as the real backend's are: a stream of effects makes no garbage. Locked: the
    // fallback instance is shared by every engine in the process.
    private const int KeptVoices = 32;
    private readonly Stack<Voice> _released = new();

    public object CreateVoice(AudioClip clip)
    {
        Voice v;
        lock (_released)
            if (!_released.TryPop(out v)) return new Voice { Clip = clip };
        v.Clip = clip; v.Loop = false; v.Playing = false; v.StartedAt = 0; v.PausedAt = -1;
        return v;
    }

    public void Play(object v, float volume, bool loop) { var x = (Voice)v; x.Loop = loop; x.Playing = true; x.StartedAt = Now; x.PausedAt = -1; }
    public void Pause(object v) { var x = (Voice)v; if (IsPlaying(x)) { x.PausedAt = Now; x.Playing = false; } }
    public void Resume(object v) { var x = (Voice)v; if (x.PausedAt >= 0) { x.StartedAt += Now - x.PausedAt; x.PausedAt = -1; x.Playing = true; } }
    public void Stop(object v) { var x = (Voice)v; x.Playing = false; x.PausedAt = -1; }
    public void SetVolume(object v, float volume) { }
    public bool IsPlaying(object v)
    {
        var x = (Voice)v;
        return x.Playing && (x.Loop || Now - x.StartedAt < x.Clip.Duration);
    }
    public void Release(object v)
    {
        var x = (Voice)v;
        Stop(x);
        x.Clip = null;
        lock (_released)
            if (_released.Count < KeptVoices) _released.Push(x);
    }
}

/// <summary>A playing component: one clip, a volume from 0 to 1, a loop flag; play, pause, stop, is playing.</summary>
public sealed class SoundSource : Component
{
    private object _voice;
    private AudioClip _clip;
    private float _volume = 1f;
    private bool _paused;

    public bool Loop { get; set; }

    private static IAudioBackend Backend => Engine.Current.GetService<IAudioBackend>() ?? FallbackSilence;
    private static readonly SilentAudio FallbackSilence = new();

    public AudioClip Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            ReleaseVoice();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) Backend.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != null && Backend.IsPlaying(_voice);

    public void Play()
    {
        if (_clip == null) return;
        if (_paused && _voice != null) { _paused = false; Backend.Resume(_voice); return; }
        ReleaseVoice();
        _voice = Backend.CreateVoice(_clip);
        Backend.Play(_voice, _volume, Loop);
    }

    public void Pause()
    {
        if (_voice == null || !IsPlaying) return;
        _paused = true;
        Backend.Pause(_voice);
    }

    public void Stop()
    {
        _paused = false;
        if (_voice != null) Backend.Stop(_voice);
    }

    private void ReleaseVoice()
    {
        if (_voice == null) return;
        Backend.Release(_voice);
        _voice = null;
        _paused = false;
    }

    protected internal override void OnDestroy() => ReleaseVoice();
}
