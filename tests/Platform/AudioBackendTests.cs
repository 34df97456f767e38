using Juyi.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Juyi.Tests.Platform;

public class AudioBackendTests
{
    private static DebugLog QuietLog()
    {
        var log = new DebugLog(Path.Combine(Path.GetTempPath(), $"juyi-audio-{Guid.NewGuid():N}.log")) { ToConsole = false };
        return log;
    }

    [Theory]
    [InlineData(typeof(NoAudioHardwareException))]
    [InlineData(typeof(DllNotFoundException))]
    [InlineData(typeof(InvalidOperationException))]
    public void Without_a_sound_device_the_game_runs_silent_and_says_so_once(Type failure)
    {
        var log = QuietLog();
        // The opener passed in throws in place of the real device, so the fallback is tested on
        // machines with sound as well.
        var backend = MonoGameAudio.Open(log, () => throw (Exception)Activator.CreateInstance(failure, "no device here"));
        Assert.IsType<SilentAudio>(backend);
        Assert.Single(log.Recent, l => l.Contains("silent"));
    }

    [Fact]
    public void Sound_plays_stops_and_loops_on_the_machine_audio_or_in_silence()
    {
        // test.sh runs with OpenAL's null device (ALSOFT_DRIVERS=null), so the real path is the one taken there.
        var log = QuietLog();
        var backend = MonoGameAudio.Open(log);
        var clip = new AudioClip("tone", new byte[22050 * 2], 22050, 1);
        var voice = backend.CreateVoice(clip);
        backend.Play(voice, 0.5f, loop: true);
        Assert.True(backend.IsPlaying(voice));
        backend.Pause(voice);
        Assert.False(backend.IsPlaying(voice));
        backend.Resume(voice);
        Assert.True(backend.IsPlaying(voice));
        backend.Stop(voice);
        Assert.False(backend.IsPlaying(voice));
        backend.Release(voice);
        Assert.False(backend.IsPlaying(voice));
        // A released voice is the clip's next one, fresh: a stream of effects makes no new voices.
        var again = backend.CreateVoice(clip);
        Assert.Same(voice, again);
        Assert.False(backend.IsPlaying(again));
        backend.Play(again, 1f, loop: false);
        Assert.True(backend.IsPlaying(again));
        var other = new AudioClip("other", new byte[22050 * 2], 22050, 1);
        var second = backend.CreateVoice(clip);
        Assert.NotSame(again, second);
        backend.Release(again);
        backend.Release(second);
        if (backend is MonoGameAudio)
        {
            Assert.IsType<SoundEffect>(clip.HostSound);
            // OpenAL holds the samples now; the clip keeps its length, and another voice comes from the same sound.
            Assert.Null(clip.Pcm16);
            Assert.Equal(1f, clip.Duration);
            // Another clip's released voices are not its voices.
            var otherVoice = backend.CreateVoice(other);
            Assert.NotSame(again, otherVoice);
            Assert.NotSame(second, otherVoice);
            backend.Play(otherVoice, 1f, loop: false);
            Assert.True(backend.IsPlaying(otherVoice));
            backend.Release(otherVoice);
        }
        else Assert.Single(log.Recent, l => l.Contains("silent"));
    }

    [Fact]
    public void Silent_voices_are_reused_after_release_with_nothing_left_of_their_last_play()
    {
        var backend = new SilentAudio();
        var shortClip = new AudioClip("short", new byte[800 * 2], 8000, 1);
        var longClip = new AudioClip("long", new byte[80000 * 2], 8000, 1);
        var first = backend.CreateVoice(longClip);
        backend.Play(first, 1f, loop: true);
        backend.Pause(first);
        backend.Release(first);
        var reused = backend.CreateVoice(shortClip);
        Assert.Same(first, reused);
        // Nothing of the looping, paused play before carries over: it is not playing, and Resume does not start it.
        Assert.False(backend.IsPlaying(reused));
        backend.Resume(reused);
        Assert.False(backend.IsPlaying(reused));
        Assert.NotSame(reused, backend.CreateVoice(longClip));
    }
}
