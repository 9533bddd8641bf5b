using System.Buffers.Binary;

namespace Spirehold.Platform;

/// <summary>16-bit PCM RIFF/WAVE files: what the game exports and caches, and what clips play from.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    /// <summary>The bytes of a WAV file holding the clip.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var pcm = SamplesOf(clip);
        var bytes = new byte[HeaderSize + (pcm.Length * 2)];
        var span = bytes.AsSpan();
        WriteHeader(span, clip.SampleRate, clip.Channels, pcm.Length * 2);
        for (var i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + (i * 2))..], pcm[i]);
        return bytes;
    }

    /// <summary>Writes the clip to <paramref name="path"/> through a temporary file, so a crash leaves no half file.</summary>
    public static void Write(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var tmp = path + ".tmp";
        if (BitConverter.IsLittleEndian)
        {
            // Straight from the samples: a whole file's bytes per clip were megabytes of garbage at the
            // end of a first start's sound making.
            var pcm = SamplesOf(clip);
            Span<byte> header = stackalloc byte[HeaderSize];
            WriteHeader(header, clip.SampleRate, clip.Channels, pcm.Length * 2);
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(header);
                file.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pcm.AsSpan()));
            }
        }
        else
        {
            File.WriteAllBytes(tmp, Encode(clip));
        }

        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Reads a 16-bit PCM WAV; a damaged or unsupported file gives null and one warning.</summary>
    public static AudioClip? Decode(string name, ReadOnlySpan<byte> data)
    {
        var error = TryDecode(data, out var rate, out var channels, out var pcm);
        if (error != null)
        {
            Log.Warning($"WAV '{name}' not read: {error}.");
            return null;
        }

        return new AudioClip(name, rate, channels, pcm);
    }

    private static string? TryDecode(ReadOnlySpan<byte> data, out int rate, out int channels, out short[] pcm)
    {
        pcm = [];
        var error = TryReadLayout(data, data.Length, out var layout);
        rate = layout.SampleRate;
        channels = layout.Channels;
        if (error != null)
            return error;
        var body = (int)layout.DataOffset;
        pcm = new short[layout.FrameCount * channels];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(body + (i * 2))..]);
        return null;
    }

    /// <summary>
    /// Reads the chunks before the samples: <paramref name="head"/> is the file's start (at least up to
    /// its data chunk's header), <paramref name="fileLength"/> its whole length. Null when good, else why not.
    /// </summary>
    public static string? TryReadLayout(ReadOnlySpan<byte> head, long fileLength, out WavLayout layout)
    {
        layout = default;
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            return "not a RIFF/WAVE file";
        var pos = 12;
        var haveFormat = false;
        int rate = 0, channels = 0;
        while (pos + 8 <= head.Length)
        {
            var id = head.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(head[(pos + 4)..]);
            var body = pos + 8;
            if (size < 0 || body + (long)size > fileLength)
                return "a chunk runs past the end of the file";
            if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    return "data before the format chunk";
                layout = new WavLayout(rate, channels, body, size / 2 / channels);
                return null;
            }

            if (body + (long)size > head.Length)
                return "the chunks before the samples are too long";
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    return "format chunk too short";
                var f = head.Slice(body, size);
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (tag != 1 || bits != 16)
                    return $"only 16-bit PCM is read (format {tag}, {bits} bits)";
                if (channels is < 1 or > 2 || rate is <= 0 or > 384000)
                    return $"unsupported layout ({channels} channels at {rate} Hz)";
                layout = new WavLayout(rate, channels, 0, 0);
                haveFormat = true;
            }

            pos = body + size + (size & 1);
        }

        return haveFormat ? "no data chunk" : "no format chunk";
    }

    // A clip playing from its file is read back whole.
    private static short[] SamplesOf(AudioClip clip) => clip.IsHeld ? clip.Samples : clip.CopySamples();

    private static void WriteHeader(Span<byte> h, int rate, int channels, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }
}

/// <summary>Where a WAV file's samples are and what they are.</summary>
public readonly record struct WavLayout(int SampleRate, int Channels, long DataOffset, int FrameCount);
