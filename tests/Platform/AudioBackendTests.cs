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
        if (backend is MonoGameAudio)
        {
            Assert.IsType<SoundEffect>(clip.HostSound);
            // OpenAL holds the samples now; the clip keeps its length, and another voice comes from the same sound.
            Assert.Null(clip.Pcm16);
            Assert.Equal(1f, clip.Duration);
            var again = backend.CreateVoice(clip);
            Assert.IsType<SoundEffectInstance>(again);
            backend.Release(again);
        }
        else Assert.Single(log.Recent, l => l.Contains("silent"));
    }
}
