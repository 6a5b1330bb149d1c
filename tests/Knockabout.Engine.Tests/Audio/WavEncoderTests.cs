/*
 * Encodes a three-sample clip with WavEncoder and reads the header fields and samples back at
 * their fixed byte offsets.
 */
using System.Buffers.Binary;
using Knockabout.Engine.Audio;

namespace Knockabout.Engine.Tests.Audio;

public sealed class WavEncoderTests
{
    [Fact]
    public void Encode_WritesAMono16BitPcmFileOfTheClip()
    {
        var clip = new AudioClip("c", [0f, 0.5f, -1f], 22050);

        var bytes = WavEncoder.Encode(clip).AsSpan();

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes[..4]));
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes[8..16]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes[22..])); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]));
        // Three samples of two bytes each. They start at byte 44, so the second is at 46 and the
        // third at 48.
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]));
        // 0.5 × 32767 is 16383.5, which rounds to 16384.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(bytes[46..]));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(bytes[48..]));
    }
}
