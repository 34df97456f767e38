/*
 * Checks sound and picture decoding, the pixel forms a picture gives out, and the loaders that
 * find such files by path. WAV and PNG input is mostly built in memory, by Wav and by an image
 * writer, so the expected values can be worked out by hand, while Ogg input comes from a fixture.
 * Tests that need real files work inside TempDirs, which removes its folder when disposed.
 */
using System.Buffers.Binary;
using Juyi.Platform;
using StbImageWriteSharp;

namespace Juyi.Tests.Platform;

public class MediaDecodingTests
{
    /// <summary>
    /// Builds a WAV file byte by byte. Passing dataSize makes the header claim a length other than
    /// the number of sample bytes written.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] samples, bool extraChunk = false, uint? dataSize = null)
    {
        var m = new MemoryStream();
        var w = new BinaryWriter(m);
        // The overall RIFF size stays 0 in every case, so decoding must not depend on it.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size: one pad byte
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        // Bytes per second, then bytes per frame: 44100 Hz, 2 channels and 16 bits give 176400 and
        // 4.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(dataSize ?? (uint)samples.Length); w.Write(samples);
        return m.ToArray();
    }

    /// <summary>
    /// Reads the clip's bytes as little-endian 16-bit values; with two channels, left and right
    /// alternate.
    /// </summary>
    private static short[] Samples(AudioClip c)
    {
        var s = new short[c.Pcm16.Length / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(c.Pcm16.AsSpan(2 * i));
        return s;
    }

    /// <summary>
    /// 8-bit samples are centred on 128, so 255 becomes 127 × 256 and 0 becomes -32768. The 24-bit
    /// bytes AA 34 12 are 0x1234AA, and dropping the low byte leaves 0x1234. Float 0.5 × 32767
    /// rounds to 16384, and -2 is clamped to -1, giving -32767. With the open data size, five bytes
    /// make two samples and the odd last byte is dropped.
    /// </summary>
    public static TheoryData<string, byte[], int, short[]> WavCases => new()
    {
        { "16-bit stereo", Wav(1, 2, 44100, 16, new byte[] { 0x01, 0x00, 0xFF, 0x7F, 0x00, 0x80, 0x00, 0x00 }), 2, new short[] { 1, 32767, -32768, 0 } },
        { "8-bit mono is unsigned", Wav(1, 1, 8000, 8, new byte[] { 128, 255, 0 }), 1, new short[] { 0, 127 << 8, -128 << 8 } },
        { "24-bit keeps the top bits", Wav(1, 1, 48000, 24, new byte[] { 0xAA, 0x34, 0x12 }), 1, new short[] { 0x1234 } },
        { "float is scaled and clamped", Wav(3, 1, 48000, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-2f)]), 1, new short[] { 16384, -32767 } },
        { "unknown chunks are skipped", Wav(1, 1, 22050, 16, new byte[] { 0x10, 0x00 }, extraChunk: true), 1, new short[] { 16 } },
        { "four channels keep the front pair", Wav(1, 4, 22050, 16, new byte[] { 1, 0, 2, 0, 3, 0, 4, 0 }), 2, new short[] { 1, 2 } },
        { "open data size takes what is there", Wav(1, 1, 22050, 16, new byte[] { 5, 0, 6, 0, 7 }, dataSize: 0xFFFFFFFF), 1, new short[] { 5, 6 } },
    };

    [Theory]
    [MemberData(nameof(WavCases))]
    public void Wav_samples_become_16_bit_pcm(string _, byte[] file, int channels, short[] expected)
    {
        var clip = AudioDecoder.DecodeWav("x", file);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(expected, Samples(clip));
    }

    /// <summary>
    /// The first text has no RIFF mark; the second has RIFF and WAVE but goes straight to an empty
    /// data chunk with no fmt chunk before it.
    /// </summary>
    [Theory]
    [InlineData("not a riff file at all")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0")]
    public void Files_that_are_not_wav_say_why(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.DecodeWav("x", System.Text.Encoding.ASCII.GetBytes(text)));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    [Fact]
    public void Unsupported_wav_encodings_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => AudioDecoder.DecodeWav("x", Wav(2, 1, 22050, 4, new byte[] { 1, 2 }))); // ADPCM
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_the_recorded_tone()
    {
        // tests/fixtures/tone.ogg: 0.1 s of 440 Hz at 22050 Hz, amplitude 12000, the right channel inverted.
        using var file = File.OpenRead(RepoRoot.Combine("tests", "fixtures", "tone.ogg"));
        var clip = AudioDecoder.DecodeOgg("tone", file);
        Assert.Equal((2, 22050), (clip.Channels, clip.SampleRate));
        // Vorbis is lossy, so length and peak are checked within ranges around 0.1 s and 12000
        // rather than exactly.
        Assert.InRange(clip.Duration, 0.095f, 0.11f);
        var s = Samples(clip);
        double peak = 0, correlation = 0;
        for (int i = 0; i + 1 < s.Length; i += 2)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
            // Adds up left × right. Inverted channels have opposite signs, so each pair adds about
            // -(left²) and the sum ends below zero; identical channels would make it positive.
            correlation += (double)s[i] * s[i + 1];
        }
        Assert.InRange(peak, 10000, 14000);
        Assert.True(correlation < 0, "the channels should be inverted copies");
    }

    [Fact]
    public void Damaged_ogg_is_refused()
    {
        // Forty bytes end inside the first Ogg page, before the Vorbis identification header is
        // complete.
        var bytes = File.ReadAllBytes(RepoRoot.Combine("tests", "fixtures", "tone.ogg"))[..40];
        Assert.Throws<InvalidDataException>(() => AudioDecoder.DecodeOgg("x", new MemoryStream(bytes)));
    }

    [Fact]
    public void Png_pictures_decode_to_straight_rgba()
    {
        // The third pixel is blue with alpha 0; its colour must survive, which it would not if
        // decoding multiplied by alpha.
        byte[] rgba = { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 255, 40, 50, 60, 255, 70, 80, 90, 255 };
        var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, 3, 2, ColorComponents.RedGreenBlueAlpha, png);
        var picture = PictureDecoder.Decode(png.ToArray());
        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Assert.Equal(rgba, picture.Rgba);
        // The PNG signature and header chunk take 33 bytes, so a cut at 30 leaves even the size
        // incomplete.
        Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode(png.ToArray()[..30]));
    }

    [Fact]
    public void A_pictures_texture_pixels_are_premultiplied_and_on_a_shared_page_framed_by_its_edge()
    {
        byte[] rgba = { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 255, 200, 100, 50, 51, 70, 80, 90, 255 };
        var picture = new Picture(3, 2, rgba);
        // Each colour is multiplied by alpha / 255: 200, 100, 50 at alpha 51 become 40, 20, 10,
        // and blue at alpha 0 becomes 0.
        byte[] premultiplied = { 255, 0, 0, 255, 0, 128, 0, 128, 0, 0, 0, 0, 10, 20, 30, 255, 40, 20, 10, 51, 70, 80, 90, 255 };
        Assert.Equal(premultiplied, picture.Premultiplied);
        picture.ReleasePremultiplied();
        // Asking again after the release must give the same bytes, worked out anew from the
        // straight ones.
        Assert.Equal(premultiplied, picture.Premultiplied);
        Assert.Equal(rgba, picture.Rgba);
        var opaque = new Picture(1, 1, new byte[] { 9, 8, 7, 255 });
        // With full alpha both forms are equal and share one array, so writing into either would
        // change both.
        Assert.Same(opaque.Rgba, opaque.Premultiplied);

        // Row by row, 5 × 4: the top and bottom rows repeat the first and last, each row its first and last pixel.
        int[] sourceOf = { 0, 0, 1, 2, 2, 0, 0, 1, 2, 2, 3, 3, 4, 5, 5, 3, 3, 4, 5, 5 };
        var framed = SharedAtlas.Extruded(picture);
        Assert.Equal(20, framed.Length);
        for (int i = 0; i < framed.Length; i++)
        {
            // Turns a pixel index into a byte offset: framed pixel 7 comes from source pixel 1,
            // whose bytes start at 4.
            int j = sourceOf[i] * 4;
            Assert.Equal(new Microsoft.Xna.Framework.Color(premultiplied[j], premultiplied[j + 1], premultiplied[j + 2], premultiplied[j + 3]), framed[i]);
        }
    }

    [Fact]
    public void A_picture_read_from_a_file_lets_go_of_its_pixels_and_reads_the_same_ones_again()
    {
        using var dirs = new TempDirs();
        byte[] rgba = { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 255 };
        var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, 2, 2, ColorComponents.RedGreenBlueAlpha, png);
        var file = Path.Combine(dirs.Root, "图.png");
        File.WriteAllBytes(file, png.ToArray());

        var picture = PictureDecoder.DecodeFile(file);
        var premultiplied = picture.Premultiplied.ToArray();
        picture.ReleasePixels();
        // Asked just after the release, before Rgba is read again; the alphas 128 and 0 make the
        // answer false.
        Assert.False(picture.IsOpaque);
        Assert.Equal(rgba, picture.Rgba);
        Assert.Equal(premultiplied, picture.Premultiplied);

        // Made in memory, it has nowhere to read them from: it keeps the straight ones.
        var made = new Picture(2, 2, rgba);
        made.ReleasePixels();
        // Same, not merely equal: the picture still holds the very array it was given.
        Assert.Same(rgba, made.Rgba);

        // A file that is no longer that picture leaves it out (transparent) rather than failing a frame.
        picture.ReleasePixels();
        // Now 3 × 1 instead of 2 × 2. Assigning png inside the call makes the next line write the
        // new stream's bytes.
        new ImageWriter().WritePng(new byte[4 * 3], 3, 1, ColorComponents.RedGreenBlueAlpha, png = new MemoryStream());
        File.WriteAllBytes(file, png.ToArray());
        // Sixteen zero bytes are 2 × 2 transparent pixels, so the picture keeps its first size
        // whatever the file now holds.
        Assert.Equal(new byte[16], picture.Rgba);
        // Released again so that the next read has to go to the deleted file and not to pixels
        // already in memory.
        picture.ReleasePixels();
        File.Delete(file);
        Assert.Equal(new byte[16], picture.Rgba);
    }

    [Fact]
    public void Loaders_find_files_by_path_keep_what_they_decoded_and_log_broken_files()
    {
        using var dirs = new TempDirs();
        var ui = Directory.CreateDirectory(Path.Combine(dirs.Resources, "UI"));
        var png = new MemoryStream();
        new ImageWriter().WritePng(new byte[] { 1, 2, 3, 4 }, 1, 1, ColorComponents.RedGreenBlueAlpha, png);
        File.WriteAllBytes(Path.Combine(ui.FullName, "图标.png"), png.ToArray());
        File.WriteAllBytes(Path.Combine(ui.FullName, "坏.png"), new byte[] { 1, 2, 3 });
        File.WriteAllBytes(Path.Combine(ui.FullName, "声.wav"), Wav(1, 1, 22050, 16, new byte[] { 1, 0 }));
        File.Copy(RepoRoot.Combine("tests", "fixtures", "tone.ogg"), Path.Combine(ui.FullName, "曲.ogg"));
        var engine = Engine.CreateHeadless(dirs.Resources, dirs.Data);
        engine.Log.ToConsole = false;
        // Has to come before the first Load, since it registers the loaders that turn files into
        // pictures and clips.
        PlatformResources.RegisterDefaults(engine);

        var icon = engine.Resources.Load<Picture>("UI/图标");
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, icon.Rgba);
        // A second load by the same path returns the same object, so callers share one decoded
        // picture.
        Assert.Same(icon, engine.Resources.Load<Picture>("UI/图标"));
        Assert.Null(engine.Resources.Load<Picture>("UI/没有"));
        // A broken file gives null just as a missing one does; the log entry naming it is what
        // tells a maintainer why.
        Assert.Null(engine.Resources.Load<Picture>("UI/坏"));
        Assert.Contains(engine.Log.Recent, l => l.Contains("坏.png"));
        Assert.Equal(1, engine.Resources.Load<AudioClip>("UI/声").Pcm16.Length / 2);
        Assert.Equal(2, engine.Resources.Load<AudioClip>("UI/曲").Channels);
    }
}

/// <summary>A resource folder and a data folder that disappear with the test.</summary>
internal sealed class TempDirs : IDisposable
{
    public readonly string Root = Directory.CreateTempSubdirectory("juyi-test-").FullName;
    /// <summary>
    /// Creates the folder on first use and returns the same path afterwards, since creating an
    /// existing directory does nothing.
    /// </summary>
    public string Resources => Directory.CreateDirectory(Path.Combine(Root, "resources")).FullName;
    public string Data => Directory.CreateDirectory(Path.Combine(Root, "data")).FullName;
    /// <summary>
    /// A file still in use must not fail a test that has passed, so an IOException is swallowed and
    /// the folder may stay behind; other exceptions get through.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}
