/*
 * Checks WavFile by encoding small clips in memory, decoding them again and comparing rate,
 * channels and samples. The damaged cases start mostly from a valid encoding and patch or cut
 * bytes at fixed offsets, so they depend on Encode writing a 44-byte header with the data chunk at
 * offset 36.
 */
using System.Buffers.Binary;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void WhatIsWrittenReadsBackTheSame(int channels, int rate)
    {
        short[] pcm = [0, 1, -1, short.MaxValue, -short.MaxValue, 1234, -4321, 7];
        // Cuts the samples to a whole number of frames, as a stereo clip needs an even count; with
        // these eight values nothing is lost.
        var clip = new AudioClip("c", rate, channels, pcm[..(pcm.Length / channels * channels)]);
        var back = WavFile.Decode("c", WavFile.Encode(clip));
        Assert.NotNull(back);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(clip.Samples, back.Samples);

        // The file is written straight from the samples; it must hold the same bytes.
        var file = Path.Combine(Path.GetTempPath(), $"wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.Write(file, clip);
            Assert.Equal(WavFile.Encode(clip), File.ReadAllBytes(file));
            Assert.False(File.Exists(file + ".tmp"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ChunksBeforeTheDataAreSkipped()
    {
        var plain = WavFile.Encode(new AudioClip("c", 8000, 1, [5, -5]));
        // Insert an odd-sized "LIST" chunk (padded to even) between "fmt " and "data".
        byte[] list = [(byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0];
        // The length in the RIFF header keeps its old value, so Decode has to walk the chunks and
        // step over three bytes plus one of padding to reach the data.
        var bytes = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        var back = WavFile.Decode("c", bytes);
        Assert.Equal([5, -5], back!.Samples);
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        // Offsets patched below: 20 is the format tag, 22 the channel count, 34 the bits per
        // sample and 40 the data length. Four mono samples take 8 bytes, so a claimed length of 1
        // << 20 runs far past the end.
        var good = WavFile.Encode(new AudioClip("c", 44100, 1, [1, 2, 3, 4]));
        var eightBit = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(eightBit.AsSpan(34), 8);
        var float32 = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(float32.AsSpan(20), 3);
        var longData = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(longData.AsSpan(40), 1 << 20);
        var noFormat = good[..12].Concat(good[36..]).ToArray();
        var sixChannels = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(sixChannels.AsSpan(22), 6);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not RIFF", "hello, this is not audio at all"u8.ToArray() },
            { "cut in the header", good[..20] },
            { "8-bit", eightBit },
            { "float", float32 },
            { "data past the end", longData },
            { "no format chunk", noFormat },
            { "six channels", sixChannels },
        };
    }

    /// <summary>
    /// Decode reports bad input by returning null and logging one warning that holds the clip name;
    /// the case label serves as that name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileGivesNothingAndOneWarning(string what, byte[] bytes)
    {
        using var log = new LogCapture();
        Assert.Null(WavFile.Decode(what, bytes));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, what));
    }
}
