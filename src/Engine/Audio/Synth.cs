/*
 * Turns a recipe name into an audio clip computed entirely in memory. Make picks the recipe; the
 * recipe allocates a buffer, lays tones, plucked notes and seeded noise into it, and hands it back
 * to be scaled to a fixed peak and wrapped as a clip. The tone, pluck and noise blocks add to what
 * the buffer holds, so layers mix and can overlap, whereas Modulate multiplies it and so has to
 * follow the layers it should affect. Times are in seconds and become sample indices at the one
 * shared rate. No mutable state is kept between calls.
 */
namespace ClinicRounds.Engine;

/// <summary>
/// Makes the game's sounds from short recipes, so no sound files ship. Every recipe is deterministic:
/// the same name gives the same samples on every run.
/// </summary>
public static class Synth
{
    /// <summary>
    /// Tones keep their pitch if this changes, but the noise filters and the crackle in Bandage
    /// work per sample, so their colour and duration would shift.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>The names <see cref="Make"/> knows.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "click", "spray", "swab", "bandage", "xray", "pop", "pluck", "success", "fail",
        "trimmer", "brush", "scrape", "dye", "tick", "menu_music",
    };

    enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>A new clip for a recipe name (letter case ignored), or null for a name it does not know.</summary>
    public static AudioClip? Make(string name)
    {
        // A new recipe needs an arm here, in lower case because the name is lowered first, and an
        // entry in Names, which SoundBank.WarmUp walks; without that entry it is only made when
        // first asked for.
        float[]? s = name.ToLowerInvariant() switch
        {
            "click" => Click(),
            "spray" => Spray(),
            "swab" => Swab(),
            "bandage" => Bandage(),
            "xray" => Xray(),
            "pop" => Pop(),
            "pluck" => Pluck(),
            "success" => Success(),
            "fail" => Fail(),
            "trimmer" => Trimmer(),
            "brush" => Brush(),
            "scrape" => Scrape(),
            "dye" => Dye(),
            "tick" => Tick(),
            "menu_music" => MenuMusic(),
            _ => null,
        };
        if (s == null) return null;
        // Since the finished buffer is rescaled here, the amplitudes inside a recipe set only the
        // balance between its layers, not how loud the clip ends up.
        Normalize(s, name == "menu_music" ? 0.55f : 0.8f);
        return new AudioClip { Name = name.ToLowerInvariant(), SampleRate = SampleRate, Samples = s };
    }

    // ---- recipes ------------------------------------------------------------------------------------

    static float[] Click()
    {
        var s = Buffer(0.04f);
        Tone(s, 0f, 0.04f, 1900f, 1400f, Wave.Sine, 1f, 0.001f, 0.035f);
        Noise(s, 0f, 0.01f, 0.3f, 0.6f, 0f, 1, 0.0005f, 0.009f);
        return s;
    }

    static float[] Tick()
    {
        var s = Buffer(0.03f);
        Tone(s, 0f, 0.03f, 2600f, 2600f, Wave.Sine, 1f, 0.0005f, 0.028f);
        return s;
    }

    static float[] Pop()
    {
        var s = Buffer(0.14f);
        Tone(s, 0f, 0.14f, 700f, 140f, Wave.Sine, 1f, 0.002f, 0.12f);
        return s;
    }

    static float[] Spray()
    {
        // A bright hiss: noise with its low end taken out.
        var s = Buffer(0.6f);
        Noise(s, 0f, 0.6f, 1f, 0.9f, 0.35f, 2, 0.03f, 0.15f);
        return s;
    }

    static float[] Swab()
    {
        var s = Buffer(0.4f);
        Noise(s, 0f, 0.4f, 1f, 0.12f, 0f, 3, 0.04f, 0.12f);
        // Comes after the noise because it scales the samples already written.
        Modulate(s, 11f, 0.7f);
        return s;
    }

    static float[] Brush()
    {
        var s = Buffer(0.45f);
        Noise(s, 0f, 0.45f, 1f, 0.35f, 0.08f, 4, 0.05f, 0.2f);
        Modulate(s, 7f, 0.5f);
        return s;
    }

    static float[] Scrape()
    {
        var s = Buffer(0.4f);
        Noise(s, 0f, 0.4f, 0.8f, 0.5f, 0.15f, 5, 0.01f, 0.1f);
        Tone(s, 0f, 0.4f, 900f, 1400f, Wave.Saw, 0.15f, 0.01f, 0.1f);
        Modulate(s, 23f, 0.6f);
        return s;
    }

    static float[] Bandage()
    {
        // The rip of a sticky strip: crackle over a soft rising noise.
        var s = Buffer(0.5f);
        Noise(s, 0f, 0.5f, 0.6f, 0.4f, 0.1f, 6, 0.05f, 0.1f);
        var r = new Random(7);
        // Sixty clicks start within the first 0.42 s of the 0.5 s buffer. Each flips sign on every
        // sample and shrinks by a factor of e every 6 samples, so little is left after 40. The
        // time is drawn before the loudness; swapping the two draws would give a different crackle
        // from the same seed.
        for (int i = 0; i < 60; i++)
        {
            int at = (int)(r.NextDouble() * 0.42f * SampleRate);
            float amp = 0.4f + (float)r.NextDouble() * 0.6f;
            for (int k = 0; k < 40 && at + k < s.Length; k++) s[at + k] += amp * MathF.Exp(-k / 6f) * (k % 2 == 0 ? 1 : -1);
        }
        return s;
    }

    static float[] Xray()
    {
        var s = Buffer(1.2f);
        Tone(s, 0f, 1.2f, 110f, 110f, Wave.Square, 0.35f, 0.05f, 0.2f);
        Tone(s, 0f, 1.2f, 220f, 220f, Wave.Sine, 0.3f, 0.05f, 0.2f);
        Tone(s, 0.1f, 1.1f, 700f, 1300f, Wave.Sine, 0.4f, 0.2f, 0.3f);
        return s;
    }

    static float[] Pluck()
    {
        var s = Buffer(0.5f);
        PluckNote(s, 0f, 392f, 0.5f, 1f);
        return s;
    }

    static float[] Success()
    {
        var s = Buffer(0.9f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.12 s apart but last 0.16 s, so each overlaps the next by 0.04 s. The
            // last starts at 0.36 s and rings for 0.5 s, ending at 0.86 s, inside the 0.9 s
            // buffer.
            float len = i == notes.Length - 1 ? 0.5f : 0.16f;
            Tone(s, i * 0.12f, len, notes[i], notes[i], Wave.Triangle, 0.8f, 0.005f, len * 0.8f);
            Tone(s, i * 0.12f, len, notes[i] * 2f, notes[i] * 2f, Wave.Sine, 0.2f, 0.005f, len * 0.8f);
        }
        return s;
    }

    static float[] Fail()
    {
        var s = Buffer(0.8f);
        float[] notes = { 392f, 329.63f, 261.63f };
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? 0.45f : 0.2f;
            Tone(s, i * 0.17f, len, notes[i], notes[i] * 0.97f, Wave.Triangle, 0.9f, 0.01f, len * 0.7f);
        }
        return s;
    }

    static float[] Trimmer()
    {
        var s = Buffer(0.8f);
        Tone(s, 0f, 0.8f, 170f, 175f, Wave.Saw, 0.7f, 0.03f, 0.1f);
        Tone(s, 0f, 0.8f, 340f, 350f, Wave.Square, 0.2f, 0.03f, 0.1f);
        Modulate(s, 45f, 0.3f);
        return s;
    }

    static float[] Dye()
    {
        // A soft squelch: a low wobbling tone under muffled noise.
        var s = Buffer(0.5f);
        Tone(s, 0f, 0.5f, 240f, 110f, Wave.Sine, 0.8f, 0.02f, 0.25f);
        Noise(s, 0f, 0.5f, 0.4f, 0.06f, 0f, 8, 0.02f, 0.3f);
        Modulate(s, 9f, 0.5f);
        return s;
    }

    static float[] MenuMusic()
    {
        // Four bars at 110 beats a minute over C, A minor, F and G, written so the end runs into the start.
        const float beat = 60f / 110f;
        // A beat is about 0.545 s, so a bar is about 2.18 s and the loop about 8.73 s.
        float bar = beat * 4;
        var s = Buffer(bar * 4);
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f },
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        float[] bass = { 130.81f, 110.00f, 87.31f, 98.00f };
        // Scale steps of the melody, one per half beat; -1 rests.
        int[] tune = { 0, 2, 4, 2, 5, 4, 2, -1, 0, 2, 4, 7, 5, 4, 2, -1, 3, 5, 4, 3, 2, 0, 2, -1, 1, 2, 4, 5, 4, 2, 1, -1 };
        // The tune's numbers index this array, so they must stay within 0 to 7.
        float[] scale = { 523.25f, 587.33f, 659.25f, 698.46f, 783.99f, 880.00f, 987.77f, 1046.5f };
        for (int b = 0; b < 4; b++)
        {
            float t0 = b * bar;
            foreach (var f in chords[b]) Tone(s, t0, bar, f, f, Wave.Sine, 0.18f, 0.15f, 0.6f, wrap: true);
            for (int k = 0; k < 4; k++)
                Tone(s, t0 + k * beat, beat * 0.9f, bass[b], bass[b], Wave.Triangle, 0.35f, 0.01f, beat * 0.6f, wrap: true);
        }
        // The 32 half beats fill the 16 beats of the loop exactly. A note rings for 1.2 beats over
        // its successors; the last one starts at beat 15 and ends at 16.2, so wrapping puts its
        // final 0.2 beat at the start, where a repeat picks it up.
        for (int i = 0; i < tune.Length; i++)
            if (tune[i] >= 0) PluckNote(s, i * beat * 0.5f, scale[tune[i]], beat * 1.2f, 0.3f, wrap: true);
        return s;
    }

    // ---- building blocks ----------------------------------------------------------------------------

    static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>
    /// Attack and release are in seconds, and zero skips that ramp instead of dividing by it. The
    /// ramps multiply, so they may overlap: with length 0.16, attack 0.005 and release 0.128, the
    /// level at 0.08 s is 1 × 0.625.
    /// </summary>
    static float Envelope(float t, float length, float attack, float release)
    {
        if (t < 0 || t > length) return 0f;
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0 ? MathF.Min(1f, (length - t) / release) : 1f;
        return a * r;
    }

    /// <summary>
    /// Phase is counted in cycles, not radians, and only its fraction matters. The triangle runs
    /// from -1 at 0 through 0 at a quarter to 1 at a half.
    /// </summary>
    static float Osc(Wave w, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Wave.Square => p < 0.5f ? 0.7f : -0.7f,
            _ => 2f * p - 1f,
        };
    }

    /// <summary>Adds a tone gliding from one pitch to another; with <paramref name="wrap"/> the tail runs on at the start (loops).</summary>
    static void Tone(float[] s, float start, float length, float f0, float f1, Wave wave, float amp, float attack, float release, bool wrap = false)
    {
        int first = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        // Phase is summed sample by sample because the pitch may glide; multiplying the current
        // pitch by the elapsed time would bend the glide too far. A double keeps rounding from
        // building up over long tones.
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            int at = first + i;
            if (at >= s.Length) { if (!wrap) break; at %= s.Length; }
            float t = i / (float)SampleRate;
            float f = f0 + (f1 - f0) * (i / (float)n);
            phase += f / SampleRate;
            s[at] += amp * Envelope(t, length, attack, release) * Osc(wave, (float)phase);
        }
    }

    /// <summary>A plucked string: a few harmonics, each dying faster than the one below.</summary>
    static void PluckNote(float[] s, float start, float freq, float length, float amp, bool wrap = false)
    {
        int first = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        for (int i = 0; i < n; i++)
        {
            int at = first + i;
            if (at >= s.Length) { if (!wrap) break; at %= s.Length; }
            float t = i / (float)SampleRate;
            float v = 0f;
            // Harmonic h starts at 1/h of the level and decays at 5 + 4h per second, so 9 for the
            // first and 21 for the fourth. After 0.1 s the first is at about 0.41 and the fourth
            // at about 0.03.
            for (int h = 1; h <= 4; h++) v += MathF.Sin(MathF.Tau * freq * h * t) * MathF.Exp(-t * (5f + 4f * h)) / h;
            s[at] += amp * v * Envelope(t, length, 0.002f, 0.05f);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass (<paramref name="lowpass"/> 0..1, 1 is open) minus a low-pass of <paramref name="highpass"/>.</summary>
    static void Noise(float[] s, float start, float length, float amp, float lowpass, float highpass, int seed, float attack, float release)
    {
        // A generator of its own, seeded by the recipe, makes the noise repeatable whatever was
        // made before.
        var r = new Random(seed);
        int first = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        float lp = 0f, hp = 0f;
        for (int i = 0; i < n && first + i < s.Length; i++)
        {
            float x = (float)r.NextDouble() * 2f - 1f;
            // Each sample moves lp the given fraction of the way to the new random value: 1
            // follows it fully, 0.12 only slowly, which muffles the noise. hp trails lp in the
            // same way, and subtracting it removes the slow part.
            lp += lowpass * (x - lp);
            hp += highpass * (lp - hp);
            float y = highpass > 0 ? lp - hp : lp;
            s[first + i] += amp * y * Envelope(i / (float)SampleRate, length, attack, release);
        }
    }

    /// <summary>Tremolo: the level swings by <paramref name="depth"/> at <paramref name="rate"/> Hz.</summary>
    static void Modulate(float[] s, float rate, float depth)
    {
        // The gain moves between 1 and 1 - depth and starts midway: a depth of 0.7 begins at 0.65
        // and swings from 0.3 to 1.
        for (int i = 0; i < s.Length; i++)
            s[i] *= 1f - depth * 0.5f * (1f + MathF.Sin(MathF.Tau * rate * i / SampleRate));
    }

    static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // A silent buffer has no peak to scale from, and dividing by zero would fill it with NaN.
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
