/*
 * Turns a clip's float samples into a complete RIFF/WAVE file in memory, and saves a whole sound
 * kit as one such file per clip. WriteAll walks the kit in its own order, encodes each clip and
 * returns the paths in that order.
 */
using System.Buffers.Binary;
using Metroguard.Engine;

namespace Metroguard.Content.Sound;

/// <summary>Writes a clip as a 16-bit PCM WAV file.</summary>
public static class WavWriter
{
    public static byte[] Encode(AudioClip clip)
    {
        var data = clip.Samples.Length * 2;
        var b = new byte[44 + data];
        void Tag(int at, string s) { for (var i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        Tag(0, "RIFF");
        // The RIFF size leaves out its own tag and size field, so it is the 44-byte header less 8,
        // plus the samples: 36 + data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        Tag(8, "WAVE");
        Tag(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Tag(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping before the cast keeps an over-loud sample at full scale instead of letting
            // it wrap to the opposite sign: 1.2 scales to 39320 and is stored as 32767.
            var s = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), s);
        }
        return b;
    }

    /// <summary>Writes one WAV per clip into <paramref name="folder"/>; returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder, SoundKit sounds)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var clip in sounds.All)
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            File.WriteAllBytes(path, Encode(clip));
            paths.Add(path);
        }
        return paths;
    }
}
