using System.Buffers.Binary;

namespace Holdout.Desktop;

/// <summary>Samples as 16-bit PCM: for the audio device, and as a mono WAV file to listen to the synthesised sounds.</summary>
public static class WaveFile
{
    /// <summary>-1..1 to 16-bit, clamped (a sample past full scale is held there rather than wrapping round).</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(v * short.MaxValue);
        }
        return pcm;
    }

    /// <summary>The bytes of a mono 16-bit WAV file.</summary>
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        var pcm = ToPcm16(samples);
        int dataBytes = pcm.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);            // the format chunk's size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);             // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);             // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);             // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);            // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        return b;
    }

    /// <summary>Writes every effect and the music loop as NAME.wav into the folder (made if missing).</summary>
    public static IReadOnlyList<string> ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var cue in Holdout.SoundCues.Effects.Append(Holdout.SoundCues.Music))
        {
            var path = Path.Combine(folder, cue + ".wav");
            Holdout.Runtime.AtomicFile.WriteAllBytes(path, Encode(CueSynth.Render(cue), CueSynth.SampleRate));
            written.Add(path);
        }
        return written;
    }
}
