using System.Buffers.Binary;
using System.Text;
using NVorbis;

namespace Juyi.Platform;

/// <summary>
/// Turns sound files into clips of 16-bit PCM: RIFF WAVE (integer PCM of 8 to 32 bits, 32-bit float, extensible)
/// and Ogg Vorbis. More than two channels keep the front pair. A file that is not such a sound throws
/// <see cref="InvalidDataException"/> saying why.
/// </summary>
public static class AudioDecoder
{
    /// <summary>
    /// MonoGameAudio treats a clip that is not mono as stereo, so a clip with more channels would
    /// be played wrongly.
    /// </summary>
    private const int MaxChannels = 2;

    public static AudioClip DecodeWav(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFormat = false, haveData = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            // Held as a long because an unsigned 32-bit size may not fit an int.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            // Streaming writers leave the size open or too large: take what the file has.
            int available = (int)Math.Min(size, file.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16.
                if (available < 16) throw new InvalidDataException("format chunk too short");
                var f = file.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // 0xFFFE marks the extensible form, whose actual format code is the first two
                // bytes of the sub-format at offset 24; reading it takes 26 bytes.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(body, available);
                haveData = true;
            }
            // Either chunk may come first; chunks after the second of the two are not looked at.
            if (haveFormat && haveData) break;
            // Chunks are padded to an even length, so a size of 5 moves on by 6.
            pos = body + available + (int)(size & 1);
        }
        if (!haveFormat) throw new InvalidDataException("no format chunk");
        if (!haveData) throw new InvalidDataException("no data chunk");
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        // Zero channels would make frameBytes zero and the division below fail.
        if (channels < 1) throw new InvalidDataException("no channels");
        if (rate < 1000 || rate > 384000) throw new InvalidDataException($"sample rate {rate} out of range");

        int bytesPerSample = bits / 8, frameBytes = bytesPerSample * channels;
        // Whole frames only: 10 bytes of 16-bit stereo give 2 frames, and the last 2 bytes are
        // dropped. An empty data chunk gives an empty clip.
        int frames = data.Length / frameBytes;
        int outChannels = Math.Min(channels, MaxChannels);
        var pcm16 = new byte[frames * outChannels * 2];
        for (int frame = 0; frame < frames; frame++)
        for (int c = 0; c < outChannels; c++)
        {
            var s = data.Slice(frame * frameBytes + c * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 128 becomes 0, 0 becomes -32768 and 255
            // becomes 32512. Wider integers are little-endian, so their top 16 bits are the last
            // two bytes.
            short v = ieee
                ? FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s))
                : bits switch
                {
                    8 => (short)((s[0] - 128) << 8),
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                    // Wider integers keep their top 16 bits.
                    _ => BinaryPrimitives.ReadInt16LittleEndian(s[(bytesPerSample - 2)..]),
                };
            BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan((frame * outChannels + c) * 2), v);
        }
        return new AudioClip(name, pcm16, rate, outChannels);
    }

    /// <summary>The most frames a stream's declared length makes ready at once (ten minutes at 48 kHz).</summary>
    private const long MaxPreparedFrames = 48000L * 600;

    public static AudioClip DecodeOgg(string name, Stream file)
    {
        VorbisReader reader;
        try { reader = new VorbisReader(file, closeOnDispose: false); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException("not an Ogg Vorbis file: " + e.Message, e); }
        using (reader)
        {
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels < 1 || rate < 1) throw new InvalidDataException("Ogg Vorbis stream without channels");
            int outChannels = Math.Min(channels, MaxChannels), frameBytes = outChannels * 2;
            // The samples go straight into an array of the length the stream declares (no growing stream and its
            // copies, which for a half-minute track left three times its size behind); one that runs longer grows
            // it, one that runs shorter is cut to what came.
            long declared = Math.Clamp(reader.TotalSamples, 0, MaxPreparedFrames);
            var pcm16 = new byte[declared * frameBytes];
            var buffer = new float[4096 * channels];
            int length = 0;
            try
            {
                int read;
                while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                {
                    int frames = read / channels;
                    if (length + frames * frameBytes > pcm16.Length)
                        Array.Resize(ref pcm16, Math.Max(length + frames * frameBytes, pcm16.Length * 2));
                    for (int f = 0; f < frames; f++, length += frameBytes)
                        for (int c = 0; c < outChannels; c++)
                            BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(length + c * 2), FromFloat(buffer[f * channels + c]));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
            {
                throw new InvalidDataException("damaged Ogg Vorbis stream: " + e.Message, e);
            }
            if (length != pcm16.Length) Array.Resize(ref pcm16, length);
            return new AudioClip(name, pcm16, rate, outChannels);
        }
    }

    /// <summary>
    /// Clamping comes before scaling so loud samples cannot wrap round in the cast: 1.5 gives 32767
    /// and -1 gives -32767. NaN passes through Clamp, so it is turned into silence first.
    /// </summary>
    private static short FromFloat(float f) => float.IsNaN(f) ? (short)0 : (short)MathF.Round(Math.Clamp(f, -1f, 1f) * 32767f);
}
