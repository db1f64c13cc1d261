using Holdout;

namespace Holdout.Desktop;

/// <summary>
/// Makes the game's sounds at start-up: every effect and the music loop are synthesised here (mono, 44.1 kHz,
/// samples in -1..1), so the game ships no audio files. Each effect is short, ends at silence (no
/// click), and peaks well under full scale so that a few of them together do not clip.
/// </summary>
public static class CueSynth
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample of any effect; the music stays quieter still.</summary>
    public const float EffectPeak = 0.5f;
    public const float MusicPeak = 0.22f;

    /// <summary>The effect of that name, or null for a name the game does not have.</summary>
    public static float[] Render(string cue) => cue switch
    {
        SoundCues.Coin => Coin(),
        SoundCues.Handover => Handover(),
        SoundCues.Pay => Pay(),
        SoundCues.Unlock => Unlock(),
        SoundCues.Shot => Shot(),
        SoundCues.Rocket => Rocket(),
        SoundCues.ZombieGroan => ZombieGroan(),
        SoundCues.ZombieDeath => ZombieDeath(),
        SoundCues.Stage => Stage(),
        SoundCues.Button => Button(),
        SoundCues.Jump => Jump(),
        SoundCues.PlayerDeath => PlayerDeath(),
        SoundCues.Till => Till(),
        SoundCues.Music => Music(),
        _ => null,
    };

    // ---- effects --------------------------------------------------------------------------------------

    /// <summary>A bright two-note ping, the second note ringing.</summary>
    private static float[] Coin()
    {
        var s = Buffer(0.32f);
        Bell(s, 0f, 1975.5f, 0.05f, 0.7f, 0.6f);   // B6, cut short by the next note
        Bell(s, 0.055f, 2637f, 0.09f, 1f, 0.5f);   // E7
        return Finish(s, EffectPeak * 0.9f);
    }

    /// <summary>A soft upward pop: an item changing hands.</summary>
    private static float[] Handover()
    {
        var s = Buffer(0.1f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 520f + 300f * MathF.Min(1f, t / 0.06f);
            phase += 2 * Math.PI * f / SampleRate;
            float env = Attack(t, 0.004f) * MathF.Exp(-t / 0.03f);
            s[i] = env * (float)(Math.Sin(phase) + 0.25 * Math.Sin(2 * phase));
        }
        return Finish(s, EffectPeak * 0.7f);
    }

    /// <summary>A tiny tick, short enough to repeat many times a second.</summary>
    private static float[] Pay()
    {
        var s = Buffer(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.001f) * MathF.Exp(-t / 0.011f);
            s[i] = env * (MathF.Sin(Tau * 1320f * t) + 0.4f * Triangle(2640f * t));
        }
        return Finish(s, EffectPeak * 0.6f);
    }

    /// <summary>A rising major arpeggio that rings out: something opened.</summary>
    private static float[] Unlock()
    {
        var s = Buffer(0.75f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f }; // C6 E6 G6 C7
        for (int n = 0; n < notes.Length; n++) Bell(s, n * 0.07f, notes[n], 0.18f, 1f, 0.35f);
        return Finish(s, EffectPeak);
    }

    /// <summary>A click and a short burst of noise over a low thump.</summary>
    private static float[] Shot()
    {
        var s = Buffer(0.16f);
        var noise = new Noise(11);
        float low = 0f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = noise.Next();
            low += 0.18f * (white - low);
            float burst = (white - low) * MathF.Exp(-t / 0.022f);     // the bright part of the noise
            float f = 90f + 70f * MathF.Exp(-t / 0.03f);
            phase += 2 * Math.PI * f / SampleRate;
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t / 0.045f) * Attack(t, 0.002f);
            float click = t < 0.0015f ? 1f - t / 0.0015f : 0f;
            s[i] = 1.5f * burst + 0.45f * thump + 0.5f * click;
        }
        return Finish(s, EffectPeak);
    }

    /// <summary>A rising whoosh, then a deep boom.</summary>
    private static float[] Rocket()
    {
        const float boomAt = 0.42f;
        var s = Buffer(1.1f);
        var noise = new Noise(23);
        float lp1 = 0f, lp2 = 0f, boomLow = 0f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = noise.Next();
            float v = 0f;
            if (t < boomAt + 0.05f)
            {
                // The flight: noise through a low-pass that opens as it comes, swelling to the hit.
                float k = Math.Clamp(t / boomAt, 0f, 1f);
                float cutoff = 300f + 2700f * k * k;
                float a = OnePole(cutoff);
                lp1 += a * (white - lp1);
                lp2 += a * (lp1 - lp2);
                float swell = k * k * (t < boomAt ? 1f : MathF.Max(0f, 1f - (t - boomAt) / 0.05f));
                v += 2.6f * lp2 * swell;
            }
            if (t >= boomAt)
            {
                float u = t - boomAt;
                // Low enough to feel, high enough for small speakers to carry.
                float f = 55f + 90f * MathF.Exp(-u / 0.07f);
                phase += 2 * Math.PI * f / SampleRate;
                boomLow += OnePole(900f) * (white - boomLow);
                v += 0.8f * (float)Math.Sin(phase) * MathF.Exp(-u / 0.25f) * Attack(u, 0.003f);
                v += 2.2f * boomLow * MathF.Exp(-u / 0.18f);
            }
            s[i] = v;
        }
        return Finish(s, EffectPeak * 1.1f);
    }

    /// <summary>A low, hoarse, wavering groan.</summary>
    private static float[] ZombieGroan()
    {
        var s = Buffer(1.05f);
        var noise = new Noise(37);
        double phase = 0;
        float lp1 = 0f, lp2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 88f - 16f * (t / 1.05f) + 4f * MathF.Sin(Tau * 5.3f * t);
            phase += f / SampleRate;
            float saw = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);
            float voice = saw + 0.25f * noise.Next();
            // The mouth opens and closes: the filter's cutoff wanders between dull and open.
            float a = OnePole(420f + 260f * (0.5f + 0.5f * MathF.Sin(Tau * 1.7f * t - 1.2f)));
            lp1 += a * (voice - lp1);
            lp2 += a * (lp1 - lp2);
            float env = Attack(t, 0.22f) * Release(t, 1.05f, 0.38f);
            s[i] = lp2 * env;
        }
        return Finish(s, EffectPeak * 0.8f);
    }

    /// <summary>A falling cry cut off by a thud.</summary>
    private static float[] ZombieDeath()
    {
        const float thudAt = 0.38f;
        var s = Buffer(0.7f);
        var noise = new Noise(41);
        double phase = 0, thudPhase = 0;
        float lp1 = 0f, lp2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 150f * MathF.Exp(-t / 0.35f) + 45f;
            phase += f / SampleRate;
            float saw = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);
            float a = OnePole(900f * MathF.Exp(-t / 0.3f) + 200f);
            lp1 += a * (saw + 0.3f * noise.Next() - lp1);
            lp2 += a * (lp1 - lp2);
            float v = lp2 * Attack(t, 0.02f) * Release(t, thudAt + 0.06f, 0.12f);
            if (t >= thudAt)
            {
                float u = t - thudAt;
                thudPhase += 2 * Math.PI * (40f + 50f * MathF.Exp(-u / 0.04f)) / SampleRate;
                v += 0.9f * (float)Math.Sin(thudPhase) * MathF.Exp(-u / 0.09f) * Attack(u, 0.002f);
            }
            s[i] = v;
        }
        return Finish(s, EffectPeak * 0.9f);
    }

    /// <summary>A short fanfare: three quick notes up, then a held major chord.</summary>
    private static float[] Stage()
    {
        var s = Buffer(1.45f);
        Brass(s, 0.00f, 392f, 0.10f);     // G4
        Brass(s, 0.12f, 523.25f, 0.10f);  // C5
        Brass(s, 0.24f, 659.25f, 0.10f);  // E5
        Brass(s, 0.38f, 523.25f, 0.85f, 0.4f);  // the chord: C5 E5 G5 C6, together as loud as one lead note
        Brass(s, 0.38f, 659.25f, 0.85f, 0.35f);
        Brass(s, 0.38f, 783.99f, 0.85f, 0.35f);
        Brass(s, 0.38f, 1046.5f, 0.85f, 0.25f);
        return Finish(s, EffectPeak);
    }

    /// <summary>A soft, very short tick.</summary>
    private static float[] Button()
    {
        var s = Buffer(0.045f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.0008f) * MathF.Exp(-t / 0.009f);
            s[i] = env * (MathF.Sin(Tau * 1750f * t) + 0.6f * MathF.Sin(Tau * 880f * t));
        }
        return Finish(s, EffectPeak * 0.5f);
    }

    /// <summary>A springy upward sweep.</summary>
    private static float[] Jump()
    {
        var s = Buffer(0.32f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 260f + 700f * (1f - MathF.Exp(-t / 0.09f)) + 18f * MathF.Sin(Tau * 22f * t);
            phase += 2 * Math.PI * f / SampleRate;
            float env = Attack(t, 0.006f) * MathF.Exp(-t / 0.1f);
            s[i] = env * (float)(Math.Sin(phase) + 0.2 * Math.Sin(3 * phase));
        }
        return Finish(s, EffectPeak * 0.7f);
    }

    /// <summary>A short sting: a low hit under two falling brass notes, the second flat and fading.</summary>
    private static float[] PlayerDeath()
    {
        var s = Buffer(1.0f);
        Brass(s, 0.00f, 466.16f, 0.14f, 0.8f);  // B flat 4
        Brass(s, 0.00f, 329.63f, 0.14f, 0.5f);  // over E4: a tritone, the alarm
        Brass(s, 0.18f, 440f, 0.45f, 0.7f);     // A4
        Brass(s, 0.18f, 311.13f, 0.45f, 0.45f); // over E flat 4, sagging
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A dull drum hit under the first chord, falling in pitch.
            phase += 2 * Math.PI * (60f + 60f * MathF.Exp(-t / 0.05f)) / SampleRate;
            s[i] += 0.9f * (float)Math.Sin(phase) * MathF.Exp(-t / 0.12f) * Attack(t, 0.002f);
            // The last note droops a little as it dies away.
            s[i] *= Release(t, 1.0f, 0.3f);
        }
        return Finish(s, EffectPeak * 0.75f);
    }

    /// <summary>A till: the drawer's clack, then a bright double bell ringing out.</summary>
    private static float[] Till()
    {
        var s = Buffer(0.55f);
        var noise = new Noise(53);
        float low = 0f;
        for (int i = 0; i < s.Length && i < SampleRate / 20; i++)
        {
            float t = i / (float)SampleRate;
            float white = noise.Next();
            low += 0.3f * (white - low);
            // Two quick knocks of the mechanism.
            float knock = MathF.Exp(-t / 0.006f) + (t >= 0.025f ? 0.7f * MathF.Exp(-(t - 0.025f) / 0.006f) : 0f);
            s[i] += 0.6f * low * knock;
        }
        Bell(s, 0.045f, 2217.5f, 0.07f, 0.8f, 0.3f);  // C sharp 7
        Bell(s, 0.085f, 2793.8f, 0.12f, 0.9f, 0.3f);  // F 7, ringing
        Bell(s, 0.085f, 3322.4f, 0.09f, 0.35f, 0f);   // G sharp 7: a little shimmer over it
        return Finish(s, EffectPeak * 0.7f);
    }

    // ---- music ----------------------------------------------------------------------------------------

    public const float MusicBpm = 92f;
    public const int MusicBars = 16;

    /// <summary>
    /// Sixteen slow bars: A minor, F, C, G twice, then F, G, A minor held, and F, G, E to lead back to the start. A
    /// soft pad, a plucked bass on the first and third beats and a quiet arpeggio whose figure changes every four
    /// bars. Every note's tail wraps to the start, so the loop is seamless.
    /// </summary>
    private static float[] Music()
    {
        float beat = 60f / MusicBpm;
        float bar = 4f * beat;
        var s = Buffer(MusicBars * bar);
        // Chord tones as MIDI notes: root for the bass, three for the pad.
        int[] am = { 45, 57, 60, 64 }, f = { 41, 57, 60, 65 }, c = { 48, 55, 60, 64 }, g = { 43, 55, 59, 62 }, e = { 40, 56, 59, 64 };
        int[][] bars = { am, f, c, g, am, f, c, g, f, g, am, am, f, g, e, e };
        int[][] figures =
        {
            new[] { 1, 2, 3, 2, 1, 2, 3, 2 }, // climbing
            new[] { 3, 2, 1, 2, 3, 2, 1, 3 }, // falling
            new[] { 1, 3, 2, 3, 1, 3, 2, 3 }, // rocking
            new[] { 3, 1, 2, 1, 3, 1, 2, 1 },
        };
        for (int b = 0; b < MusicBars; b++)
        {
            var chord = bars[b];
            float start = b * bar;
            for (int n = 1; n < 4; n++)
            {
                Pad(s, start, Midi(chord[n]), bar, 0.22f, -0.35f);
                Pad(s, start, Midi(chord[n]), bar, 0.22f, 0.35f);
            }
            Pluck(s, start, Midi(chord[0]), 0.55f, 0.9f, 0.1f);
            Pluck(s, start + 2 * beat, Midi(chord[0]), 0.45f, 0.7f, 0.1f);
            var order = figures[b / 4];
            for (int i = 0; i < 8; i++)
                Pluck(s, start + i * beat / 2f, Midi(chord[order[i]] + 12), 0.22f, i % 2 == 0 ? 0.32f : 0.24f, 0.5f);
        }
        return Finish(s, MusicPeak, fadeEdges: false);
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A slow-swelling soft tone (a little detuned by <paramref name="detune"/> Hz), wrapped around the buffer's end.</summary>
    private static void Pad(float[] s, float at, float freq, float length, float level, float detune)
    {
        int from = (int)(at * SampleRate);
        int count = (int)((length + 0.6f) * SampleRate);
        float f = freq + detune;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.5f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.18f));
            float v = MathF.Sin(Tau * f * t) + 0.18f * MathF.Sin(Tau * 2f * f * t);
            s[(from + i) % s.Length] += level * env * v;
        }
    }

    /// <summary>A plucked note, its brightness fading with it, wrapped around the buffer's end.</summary>
    private static void Pluck(float[] s, float at, float freq, float decay, float level, float bright)
    {
        int from = (int)(at * SampleRate);
        int count = (int)(decay * 5f * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.004f) * MathF.Exp(-t / decay);
            float v = MathF.Sin(Tau * freq * t) + bright * MathF.Exp(-t / (decay * 0.3f)) * MathF.Sin(Tau * 2f * freq * t);
            s[(from + i) % s.Length] += level * env * v;
        }
    }

    // ---- voices ---------------------------------------------------------------------------------------

    /// <summary>A bell-like note: a sine with a quieter octave, ringing with time constant <paramref name="decay"/>.</summary>
    private static void Bell(float[] s, float at, float freq, float decay, float level, float octave)
    {
        int from = (int)(at * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float env = Attack(t, 0.002f) * MathF.Exp(-t / decay);
            if (env < 1e-4f && t > 0.01f) break;
            s[i] += level * env * (MathF.Sin(Tau * freq * t) + octave * MathF.Sin(Tau * 2f * freq * t));
        }
    }

    /// <summary>A soft brass-like note: odd harmonics, a quick swell and a gentle release.</summary>
    private static void Brass(float[] s, float at, float freq, float length, float level = 1f)
    {
        int from = (int)(at * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float env = Attack(t, 0.015f) * (t < length ? 1f - 0.25f * t / length : 0.75f * MathF.Exp(-(t - length) / 0.09f));
            if (t > length + 0.6f) break;
            float w = Tau * freq * t;
            float vibrato = 1f + 0.004f * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1f, t / 0.2f);
            w *= vibrato;
            s[i] += level * env * (MathF.Sin(w) + 0.35f * MathF.Sin(2f * w) + 0.2f * MathF.Sin(3f * w) + 0.08f * MathF.Sin(5f * w));
        }
    }

    // ---- helpers --------------------------------------------------------------------------------------

    private const float Tau = MathF.PI * 2f;

    private static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * SampleRate)];

    private static float Attack(float t, float time) => t >= time ? 1f : t / time;

    /// <summary>1 until <paramref name="release"/> seconds before <paramref name="end"/>, then down to 0 at the end.</summary>
    private static float Release(float t, float end, float release) => Math.Clamp((end - t) / release, 0f, 1f);

    private static float Triangle(float cycles)
    {
        float x = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    /// <summary>The coefficient of a one-pole low-pass at that cutoff.</summary>
    private static float OnePole(float cutoff) => 1f - MathF.Exp(-Tau * cutoff / SampleRate);

    /// <summary>Scales to the given peak and fades the last few milliseconds to silence.</summary>
    private static float[] Finish(float[] s, float peak, bool fadeEdges = true)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float k = max > 0f ? peak / max : 0f;
        int fade = fadeEdges ? Math.Min(s.Length / 4, SampleRate * 4 / 1000) : 0;
        for (int i = 0; i < s.Length; i++)
        {
            float g = k;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fade) g *= fromEnd / (float)fade;
            s[i] *= g;
        }
        return s;
    }

    /// <summary>The same noise every start (xorshift), so the sounds do not change between runs.</summary>
    private struct Noise
    {
        private uint state;

        public Noise(uint seed) => state = seed * 2654435761u + 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
