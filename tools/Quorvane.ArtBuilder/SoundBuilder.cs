namespace Quorvane.ArtBuilder;

/// <summary>
/// The game's sounds, synthesised: short effects from a few enveloped tones and noise, and a
/// calm looping tune per world from a chord progression with a soft plucked melody. The same
/// code always writes the same bytes, so <see cref="Check"/> can compare the committed files.
/// </summary>
public static class SoundBuilder
{
    public const int Rate = 22050;

    /// <summary>Output path below content/ → the synthesised samples (mono, -1..1).</summary>
    public static readonly (string path, Func<float[]> make)[] Sounds =
    {
        ("media/sounds/money.wav", Coins),
        ("media/sounds/upgrade.wav", Upgrade),
        ("media/sounds/button.wav", Button),
        ("media/sounds/splash.wav", Splash),
        ("media/sounds/catch.wav", Catch),
        ("media/sounds/music.wav", () => Music(new[] { 0, 5, 3, 4 }, 84, 0)),
        ("media/sounds/music_2.wav", () => Music(new[] { 0, 3, 4, 0 }, 76, 2)),
        ("media/sounds/music_3.wav", () => Music(new[] { 5, 3, 0, 4 }, 70, 5)),
    };

    public static void BuildAll(string content)
    {
        foreach (var (path, make) in Sounds)
        {
            var bytes = Wav(make());
            string full = Path.Combine(content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!File.Exists(full) || !File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) File.WriteAllBytes(full, bytes);
            Console.WriteLine($"{path}: {bytes.Length / 1024} KiB");
        }
    }

    public static IEnumerable<string> Check(string content)
    {
        foreach (var (path, make) in Sounds)
        {
            string full = Path.Combine(content, path);
            if (!File.Exists(full)) yield return $"{path}: missing (run the art builder)";
            else if (!File.ReadAllBytes(full).AsSpan().SequenceEqual(Wav(make()))) yield return $"{path}: differs from its synthesis (run the art builder)";
        }
    }

    // ---- effects ----

    /// <summary>Two bright metallic pings, a coin dropping on coins.</summary>
    static float[] Coins()
    {
        var s = new float[(int)(Rate * 0.35)];
        Ping(s, 0.00f, 1976, 0.18f, 0.5f);
        Ping(s, 0.07f, 2637, 0.25f, 0.45f);
        return Normalise(s, 0.8f);
    }

    /// <summary>A rising major arpeggio with a sparkle at the top.</summary>
    static float[] Upgrade()
    {
        var s = new float[(int)(Rate * 0.6)];
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++) Pluck(s, i * 0.07f, notes[i], 0.35f, 0.4f);
        Ping(s, 0.3f, 3136, 0.25f, 0.2f);
        return Normalise(s, 0.8f);
    }

    /// <summary>A short soft click with a little pitch drop.</summary>
    static float[] Button()
    {
        var s = new float[(int)(Rate * 0.08)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 900 - 4000 * t;
            s[i] = MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 60);
        }
        return Normalise(s, 0.6f);
    }

    /// <summary>Filtered noise with a falling bubble: a float or a fish hitting the water.</summary>
    static float[] Splash()
    {
        var s = new float[(int)(Rate * 0.45)];
        var rng = new Lcg(7);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float cutoff = 0.35f * MathF.Exp(-t * 6);
            lp += cutoff * (rng.Next() - lp);
            float env = MathF.Min(1, t * 200) * MathF.Exp(-t * 9);
            s[i] = lp * env * 2.5f + MathF.Sin(2 * MathF.PI * (500 - 600 * t) * t) * MathF.Exp(-t * 25) * 0.3f;
        }
        return Normalise(s, 0.7f);
    }

    /// <summary>A quick reel whirr and a cheerful two-note "got it".</summary>
    static float[] Catch()
    {
        var s = new float[(int)(Rate * 0.55)];
        for (int i = 0; i < (int)(Rate * 0.18); i++)
        {
            float t = i / (float)Rate;
            s[i] += (((int)(t * 90) % 2) == 0 ? 0.25f : -0.25f) * MathF.Sin(2 * MathF.PI * 220 * t) * (1 - t / 0.18f);
        }
        Pluck(s, 0.18f, 783.99f, 0.25f, 0.45f);
        Pluck(s, 0.28f, 1174.66f, 0.3f, 0.45f);
        return Normalise(s, 0.8f);
    }

    // ---- music ----

    /// <summary>
    /// A 16-bar loop in C major pentatonic colours: soft pad chords on the given scale degrees,
    /// a plucked arpeggio and a sparse melody. The loop ends where it starts, so it repeats cleanly.
    /// </summary>
    static float[] Music(int[] degrees, float bpm, int seed)
    {
        float beat = 60f / bpm;
        int bars = 16;
        var s = new float[(int)(Rate * beat * 4 * bars)];
        int[] scale = { 0, 2, 4, 5, 7, 9, 11 };
        float Note(int degree, int octave)
        {
            int d = ((degree % 7) + 7) % 7;
            int semis = scale[d] + 12 * (octave + (degree - d) / 7);
            return 261.63f * MathF.Pow(2, semis / 12f);
        }
        var rng = new Lcg((uint)(11 + seed));
        int[] melody = { 4, 2, 0, 2, 4, 4, 5, 4, 2, 0, 1, 2 };
        for (int bar = 0; bar < bars; bar++)
        {
            int root = degrees[bar % degrees.Length];
            float start = bar * 4 * beat;
            foreach (int k in new[] { 0, 2, 4 }) Pad(s, start, Note(root + k, -1), 4 * beat, 0.09f);
            Pad(s, start, Note(root, -2), 4 * beat, 0.1f);
            for (int i = 0; i < 8; i++)
            {
                int k = new[] { 0, 2, 4, 7, 4, 2, 4, 2 }[i];
                Pluck(s, start + i * beat / 2, Note(root + k, 0), beat * 1.2f, 0.12f);
            }
            for (int i = 0; i < 4; i++)
            {
                if (rng.Next() < -0.2f) continue;
                int m = melody[(bar * 4 + i + seed) % melody.Length];
                Pluck(s, start + i * beat, Note(m + root % 3, 1), beat * 1.6f, 0.16f);
            }
        }
        // fade the first and last few milliseconds so the loop seam does not click
        int fade = Rate / 50;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] *= k; s[^(i + 1)] *= k;
        }
        return Normalise(s, 0.5f);
    }

    // ---- building blocks ----

    static void Ping(float[] s, float at, float freq, float length, float gain)
    {
        int start = (int)(at * Rate);
        for (int i = 0; i < (int)(length * Rate) && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t * 800) * MathF.Exp(-t * 14);
            s[start + i] += gain * env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.4f * MathF.Sin(2 * MathF.PI * freq * 2.76f * t) * MathF.Exp(-t * 30));
        }
    }

    static void Pluck(float[] s, float at, float freq, float length, float gain)
    {
        int start = (int)(at * Rate);
        for (int i = 0; i < (int)(length * Rate) && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t * 300) * MathF.Exp(-t * 5 / length);
            s[start + i] += gain * env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * MathF.Sin(4 * MathF.PI * freq * t) + 0.1f * MathF.Sin(6 * MathF.PI * freq * t));
        }
    }

    static void Pad(float[] s, float at, float freq, float length, float gain)
    {
        int start = (int)(at * Rate);
        int n = (int)(length * Rate);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Sin(MathF.PI * i / n);
            float vib = 1 + 0.003f * MathF.Sin(2 * MathF.PI * 4.5f * t);
            s[start + i] += gain * env * (MathF.Sin(2 * MathF.PI * freq * vib * t) + 0.5f * MathF.Sin(2 * MathF.PI * freq * 1.002f * t));
        }
    }

    static float[] Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        for (int i = 0; i < s.Length; i++) s[i] = s[i] / max * peak;
        return s;
    }

    /// <summary>16-bit mono PCM WAV.</summary>
    public static byte[] Wav(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = samples.Length * 2;
        w.Write("RIFF"u8.ToArray()); w.Write(36 + data); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(data);
        foreach (var x in samples) w.Write((short)Math.Clamp((int)MathF.Round(x * 32767), short.MinValue, short.MaxValue));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A small fixed random source (-1..1), the same on every machine.</summary>
    sealed class Lcg
    {
        uint state;
        public Lcg(uint seed) => state = seed * 2654435761u + 1;
        public float Next()
        {
            state = state * 1664525u + 1013904223u;
            return (state >> 8) / (float)(1 << 24) * 2 - 1;
        }
    }
}
