namespace Lanefall.Desktop.Audio;

/// <summary>
/// Makes sounds from plain waves, envelopes and noise, following a recipe, so that no sound file ships with the game.
/// Every buffer is mono at <see cref="SampleRate"/>.
/// </summary>
internal static class Synth
{
    /// <summary>
    /// Turns seconds into sample indices here, and DesktopAudio writes the same constant into the
    /// sound data it hands to Raylib, so pitch and length stay right if it changes.
    /// </summary>
    public const int SampleRate = 44100;
    /// <summary>
    /// Render scales effects to this level; the two music loops pass 0.8 to Normalise instead.
    /// </summary>
    public const float Peak = 0.9f;

    /// <summary>The recipe's layers, added in order into a buffer of its length, its peak scaled to the recipe's.</summary>
    public static float[] Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var buffer = new float[(int)(recipe.Seconds * SampleRate)];
        foreach (var layer in recipe.Layers)
        {
            switch (layer)
            {
                case ToneLayer t:
                    Tone(buffer, t.Start, t.Length, t.From, t.To, t.Shape, t.Attack, t.Decay, t.Gain, t.Wrap);
                    break;
                case NoiseLayer n:
                    Noise(buffer, n.Start, n.Length, n.Gain, n.Brightness, n.Attack, n.Decay, n.Wrap);
                    break;
            }
        }
        return Normalise(buffer, recipe.Peak);
    }

    /// <summary>The pitch of a MIDI note number in Hz.</summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds a tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz with an attack and an exponential decay.</summary>
    private static void Tone(float[] b, float start, float length, float from, float to, WaveShape shape,
        float attack, float decay, float gain = 1f, bool wrap = false)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var f = from + (to - from) * (i / (float)count);
            phase += f / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var w = shape switch
            {
                WaveShape.Sine => MathF.Sin(2f * MathF.PI * p),
                WaveShape.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                WaveShape.Square => p < 0.5f ? 1f : -1f,
                _ => 2f * p - 1f,
            };
            Add(b, first + i, w * gain * Envelope(t, length, attack, decay), wrap);
        }
    }

    /// <summary>Adds noise through a one-pole filter: <paramref name="brightness"/> 0 is a rumble, 1 a hiss.</summary>
    private static void Noise(float[] b, float start, float length, float gain, float brightness,
        float attack, float decay, bool wrap = false)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        // A fixed seed: the same sounds on every start.
        var random = new Random(first + count);
        var low = 0f;
        // The floor of 0.01 keeps the filter moving at brightness 0, where it would otherwise stay
        // at zero and give silence.
        var a = Math.Clamp(brightness, 0.01f, 1f);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var white = (float)random.NextDouble() * 2f - 1f;
            // Moves a share of the way to the new value: with 0.25, a jump from 0 to 1 gives 0.25
            // first, so fast changes are smoothed out.
            low += a * (white - low);
            // Up to and including 0.5 the smoothed signal is used; above it, what the smoothing
            // took away, which is the high part.
            var v = brightness > 0.5f ? white - low : low;
            Add(b, first + i, v * gain * Envelope(t, length, attack, decay), wrap);
        }
    }

    // Linear attack, exponential decay, and a short fade at the very end so nothing clicks.
    private static float Envelope(float t, float length, float attack, float decay)
    {
        // Rises from 0 to 1 over the attack, then falls to about 0.37 of its level with each
        // further decay time.
        var e = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
        // The last 5 ms are scaled down in proportion to the time left, so 2.5 ms before the end
        // the level is halved.
        var tail = length - t;
        return tail < 0.005f ? e * tail / 0.005f : e;
    }

    /// <summary>
    /// Adds rather than overwrites, which is what lets layers mix. With wrap, an index past the end
    /// continues from the start, for loops; without it, such samples are dropped.
    /// </summary>
    private static void Add(float[] b, int i, float v, bool wrap)
    {
        if (wrap) b[i % b.Length] += v;
        else if (i < b.Length) b[i] += v;
    }

    /// <summary>
    /// Scales in place and returns the same array. A silent or empty buffer comes back unchanged,
    /// which avoids dividing by zero.
    /// </summary>
    private static float[] Normalise(float[] b, float peak)
    {
        var max = 0f;
        foreach (var v in b) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return b;
        var k = peak / max;
        for (var i = 0; i < b.Length; i++) b[i] *= k;
        return b;
    }
}
