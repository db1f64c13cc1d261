/*
 * Renders cues with CueSynth and measures the samples themselves, so no sound device is needed:
 * length, peak, ending, pitch and the music's loop seam. Peak and Brightness are the shared
 * measures. The same samples then go through WaveFile, whose header and 16-bit data are read back
 * byte by byte. CueLimiterTests covers the other half of playing a cue, whether it may start now,
 * by passing made-up clock times to TryStart.
 */
using System.Buffers.Binary;
using Holdout.Desktop;

namespace Holdout.Tests.Desktop;

public class SoundSynthTests
{
    /// <summary>
    /// Takes the largest absolute sample, so a swing below zero counts as much as one above; an
    /// empty array gives 0.
    /// </summary>
    private static float Peak(float[] s)
    {
        float p = 0f;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static TheoryData<string, float, float> Effects => new()
    {
        // cue, shortest and longest length in seconds
        { SoundCues.Coin, 0.15f, 0.5f },
        { SoundCues.Handover, 0.05f, 0.2f },
        { SoundCues.Pay, 0.02f, 0.08f },      // repeats many times a second
        { SoundCues.Unlock, 0.3f, 1f },
        { SoundCues.Shot, 0.05f, 0.25f },
        { SoundCues.Rocket, 0.6f, 1.5f },
        { SoundCues.ZombieGroan, 0.5f, 1.5f },
        { SoundCues.ZombieDeath, 0.3f, 1f },
        { SoundCues.Stage, 0.8f, 2f },
        { SoundCues.Button, 0.02f, 0.08f },
        { SoundCues.Jump, 0.15f, 0.5f },
        { SoundCues.PlayerDeath, 0.5f, 1.2f },
        { SoundCues.Till, 0.3f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectIsShortAudibleBelowClippingAndEndsInSilence(string cue, float shortest, float longest)
    {
        var s = CueSynth.Render(cue);
        Assert.NotNull(s);
        // The length check comes first and also keeps an empty array from reaching s[^1] below.
        float seconds = s.Length / (float)CueSynth.SampleRate;
        Assert.InRange(seconds, shortest, longest);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Peak(s), 0.15f, 0.56f);
        Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{cue} ends on {s[^1]}, a click");
        // Loud to the end would mean a cut-off sound: the last 10% is quieter than the peak.
        Assert.True(Peak(s[(int)(s.Length * 0.9f)..]) < 0.5f * Peak(s), $"{cue} is still loud at its end");
    }

    [Fact]
    public void TheEffectsSoundDifferentFromOneAnother()
    {
        // A crude fingerprint: length and zero crossings per second (high for a ping, low for a groan).
        var seen = new Dictionary<(int, int), string>();
        foreach (var cue in SoundCues.Effects)
        {
            var s = CueSynth.Render(cue);
            int crossings = 0;
            for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) crossings++;
            // Both numbers are cut down to coarse steps: 2205 samples of length and 200 crossings
            // a second. A steady 750 Hz tone crosses zero twice a cycle, 1500 times a second, and
            // lands in step 7. A new effect must fall in a pair of steps that no other effect has.
            var key = (s.Length / 2205, (int)(crossings / (s.Length / (float)CueSynth.SampleRate) / 200f));
            Assert.False(seen.TryGetValue(key, out var other), $"{cue} looks like {other}");
            seen[key] = cue;
        }
        // An unknown name gives null, not an exception.
        Assert.Null(CueSynth.Render("no_such_sound"));
    }

    /// <summary>
    /// The power-weighted mean frequency over 60 narrow bands from 40 Hz to 10 kHz (Goertzel power per band): where
    /// a tone sits. Noise spreads thin over the bands, so this says little about the shot or the rocket.
    /// </summary>
    private static double Brightness(float[] s)
    {
        double weighted = 0, total = 0;
        for (int b = 0; b < 60; b++)
        {
            // The bands are spaced by ratio, each about 10% above the last, from 40 Hz at b = 0 to
            // 10 kHz at b = 59. Even spacing in Hz would leave hardly any bands for the low
            // groans.
            double f = 40.0 * Math.Pow(10000.0 / 40.0, b / 59.0);
            // The filter's memory, s1 and s2, must start at zero for each band, or one band's
            // ringing would leak into the next.
            double k = 2 * Math.Cos(2 * Math.PI * f / CueSynth.SampleRate), s1 = 0, s2 = 0;
            for (int i = 0; i < s.Length; i++)
            {
                double s0 = s[i] + k * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            // The last two filter states give the band's power whatever the phase of the tone. It
            // grows with the length of the sound, but that cancels in the division at the end.
            double power = s1 * s1 + s2 * s2 - k * s1 * s2;
            weighted += power * f;
            total += power;
        }
        // A silent sound has no power in any band and gives NaN, which no range accepts.
        return weighted / total;
    }

    [Theory]
    [InlineData(SoundCues.Coin, 1500, 4000)]         // a bright ping
    [InlineData(SoundCues.Button, 700, 2500)]
    [InlineData(SoundCues.Pay, 900, 3000)]
    [InlineData(SoundCues.ZombieGroan, 60, 450)]     // a low groan
    [InlineData(SoundCues.ZombieDeath, 40, 500)]
    [InlineData(SoundCues.Unlock, 1000, 3000)]
    [InlineData(SoundCues.Stage, 400, 1500)]
    public void EachEffectSitsWhereItsKindOfSoundDoes(string cue, double low, double high)
    {
        Assert.InRange(Brightness(CueSynth.Render(cue)), low, high);
    }

    [Fact]
    public void TheMusicIsAQuietSeamlessLoopThatNeverFallsSilent()
    {
        var s = CueSynth.Render(SoundCues.Music);
        // Four beats to a bar and 60 / MusicBpm seconds to a beat; a loop of any other length
        // would wrap off the beat.
        float expected = CueSynth.MusicBars * 4 * 60f / CueSynth.MusicBpm;
        Assert.Equal(expected, s.Length / (float)CueSynth.SampleRate, 0.01f);
        Assert.InRange(Peak(s), 0.05f, CueSynth.MusicPeak + 1e-4f);
        // Across the seam the wave moves no more than it does between any two neighbouring samples inside.
        float biggestStep = 0f;
        for (int i = 1; i < s.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggestStep, $"the loop jumps by {MathF.Abs(s[0] - s[^1])} where it wraps");
        // It keeps playing: no second of it is silent.
        for (int sec = 0; sec + 1 <= s.Length / CueSynth.SampleRate; sec++)
            Assert.True(Peak(s[(sec * CueSynth.SampleRate)..((sec + 1) * CueSynth.SampleRate)]) > 0.02f, $"second {sec} of the music is silent");
    }

    [Fact]
    public void ACueWrittenAsAWaveFileKeepsItsLengthAndPeak()
    {
        var s = CueSynth.Render(SoundCues.Coin);
        var bytes = WaveFile.Encode(s, CueSynth.SampleRate);
        var b = bytes.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));          // mono
        Assert.Equal(CueSynth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        // Offsets 40 and 44 hold only for the plain header, with a 16-byte format chunk followed
        // directly by the data chunk. An extra chunk in Encode would move them.
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        Assert.Equal(s.Length * 2, dataBytes);
        int peak = 0;
        // The cast to int comes before Abs because Math.Abs throws on a short of -32768.
        for (int i = 0; i < s.Length; i++) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..])));
        Assert.Equal(Peak(s) * short.MaxValue, peak, 1.0);
    }

    [Fact]
    public void SamplesPastFullScaleAreHeldThereNotWrappedRound()
    {
        // The negative limit is -32767, so both sides scale alike, and NaN becomes silence. 0.5 *
        // 32767 is 16383.5, which must round to 16384 and not be cut off.
        Assert.Equal(new short[] { short.MaxValue, -short.MaxValue, 0, 16384 }, WaveFile.ToPcm16(new[] { 1.7f, -3f, float.NaN, 0.5f }));
    }

    [Fact]
    public void ExportWritesEveryCueAsAPlayableFile()
    {
        using var folder = new Holdout.Tests.Persistence.TempDataFolder();
        var dir = Path.Combine(folder.Path, "sounds");
        var written = WaveFile.ExportAll(dir);
        // The extra file is the music, which is not among SoundCues.Effects.
        Assert.Equal(SoundCues.Effects.Length + 1, written.Count);
        foreach (var path in written)
        {
            var head = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(head, 0, 4));
            // Past the 44 header bytes this asks for more than 500 samples of two bytes each.
            Assert.True(head.Length > 44 + 1000, $"{path} holds no sound");
        }
        Assert.True(File.Exists(Path.Combine(dir, "music.wav")));
    }
}

public class CueLimiterTests
{
    [Fact]
    public void DozensOfCoinsInOneFrameAreOnePing()
    {
        var limiter = new CueLimiter();
        int started = 0;
        for (int i = 0; i < 40; i++) if (limiter.TryStart(SoundCues.Coin, 10.0)) started++;
        Assert.Equal(1, started);
        Assert.True(limiter.TryStart(SoundCues.Pay, 10.0)); // another cue is not held back by the coins
        // Together these two lines pin the coin's gap: longer than 0.02 seconds and no longer than
        // 0.06.
        Assert.False(limiter.TryStart(SoundCues.Coin, 10.02));
        Assert.True(limiter.TryStart(SoundCues.Coin, 10.06));
    }

    [Fact]
    public void RepeatsComeNoFasterThanTheirGapWhateverTheFrameRate()
    {
        // A pack of zombies groaning every frame for ten seconds at 60 frames a second.
        var limiter = new CueLimiter();
        int groans = 0;
        for (int frame = 0; frame < 600; frame++) if (limiter.TryStart(SoundCues.ZombieGroan, frame / 60.0)) groans++;
        double gap = CueLimiter.RuleOf(SoundCues.ZombieGroan).Gap;
        // The count is derived from the rule's own gap, so retuning it does not break the test: a
        // gap of 0.5 would allow 19 to 21 groans. The spare one on each side covers the start at
        // time 0 and starts that wait for the next frame.
        Assert.InRange(groans, (int)(10 / gap) - 1, (int)(10 / gap) + 1);
        // Paying ticks come fast, as a paying zone speeds up.
        var pay = new CueLimiter();
        int ticks = 0;
        for (int frame = 0; frame < 60; frame++) if (pay.TryStart(SoundCues.Pay, frame / 60.0)) ticks++;
        // Fifteen starts in 60 frames means one at least every fourth frame or so, a gap of
        // roughly 0.067 seconds at most.
        Assert.True(ticks >= 15, $"only {ticks} pay ticks in a second");
    }

    [Fact]
    public void AClockThatWentBackDoesNotSilenceACue()
    {
        var limiter = new CueLimiter();
        Assert.True(limiter.TryStart(SoundCues.Stage, 500.0));
        Assert.True(limiter.TryStart(SoundCues.Stage, 1.0)); // a new world started its clock again
        // The start at 1.0 replaced the one at 500, so the gap is measured on the new clock and
        // 0.5 seconds is too soon. A null cue is refused without throwing.
        Assert.False(limiter.TryStart(SoundCues.Stage, 1.5));
        Assert.False(limiter.TryStart(null, 2.0));
    }
}
