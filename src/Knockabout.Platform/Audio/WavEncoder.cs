using System.Buffers.Binary;

namespace Knockabout.Platform.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files (what audio devices and tools read everywhere).</summary>
public static class WavEncoder
{
    /// <summary>The WAV file of <paramref name="clip"/>: samples clamped to [−1, 1] and rounded to 16 bits.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var data = clip.Samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        WriteSamples(clip.Samples, s[44..]);
        return bytes;
    }

    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/> as a WAV file.</summary>
    public static void Write(AudioClip clip, string path) => File.WriteAllBytes(path, Encode(clip));

    /// <summary>Converts float samples to little-endian 16-bit PCM into <paramref name="dst"/> (two bytes per sample).</summary>
    public static void WriteSamples(ReadOnlySpan<float> samples, Span<byte> dst)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(dst[(2 * i)..], ToPcm16(samples[i]));
        }
    }

    /// <summary>One sample as 16-bit PCM, clamped.</summary>
    public static short ToPcm16(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
}
