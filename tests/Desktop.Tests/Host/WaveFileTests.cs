/*
 * Encodes a four-sample clip with WaveFile and reads the bytes back at the fixed offsets of a
 * 44-byte WAV header, followed by the samples.
 */
using System.Buffers.Binary;
using System.Text;
using ConvoyRush.Engine.Audio;
using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Desktop.Tests.Host;

public sealed class WaveFileTests
{
    [Fact]
    public void A_clip_becomes_a_16_bit_mono_wav_whose_samples_are_clamped_to_full_scale()
    {
        var clip = new SoundClip("Tick", 22050, () => [0f, 0.5f, -1f, 2f]);

        var bytes = WaveFile.Encode(clip);

        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first eight bytes: 52 - 8 = 44.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        // PCM, one channel, 22050 samples a second, 22050 * 2 = 44100 bytes a second, 2 bytes a
        // sample, 16 bits.
        Assert.Equal((1, 1, 22050, 44100, 2, 16),
            (BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)),
             BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)),
             BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34))));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        var samples = Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        // 0.5 * 32767 = 16383.5 rounds to 16384; -1 gives -32767, not -32768; 2 is clamped to
        // 32767.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, samples);
    }
}
