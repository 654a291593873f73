using Lanefall.Game;

namespace Lanefall.Desktop.Audio;

/// <summary>
/// Builds the game's sounds from plain waves, envelopes and noise, so that no sound file ships with it.
/// Every buffer is mono at <see cref="SampleRate"/> with its peak at <see cref="Peak"/>.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;
    public const float Peak = 0.9f;

    public enum Shape { Sine, Triangle, Square, Saw }

    /// <summary>The effect called <paramref name="cue"/>, or none for a name it does not know.</summary>
    public static float[]? Effect(string cue) => cue switch
    {
        SoundCues.PieceTaken => Render(0.09f, b => Tone(b, 0f, 0.08f, 620f, 900f, Shape.Triangle, 0.004f, 0.05f)),
        SoundCues.Launch => Render(0.32f, b =>
        {
            Tone(b, 0f, 0.3f, 180f, 520f, Shape.Triangle, 0.01f, 0.2f);
            Noise(b, 0f, 0.28f, 0.35f, 0.12f, 0.02f, 0.15f);
        }),
        SoundCues.Shot => Render(0.1f, b =>
        {
            Tone(b, 0f, 0.09f, 1300f, 380f, Shape.Square, 0.002f, 0.03f, 0.35f);
            Noise(b, 0f, 0.04f, 0.3f, 0.5f, 0.001f, 0.015f);
        }),
        SoundCues.UnitHit => Render(0.16f, b =>
        {
            Tone(b, 0f, 0.15f, 190f, 70f, Shape.Sine, 0.002f, 0.06f);
            Noise(b, 0f, 0.08f, 0.5f, 0.25f, 0.001f, 0.03f);
        }),
        SoundCues.UnitFalling => Render(0.4f, b => Tone(b, 0f, 0.38f, 700f, 160f, Shape.Triangle, 0.01f, 0.2f, 0.7f)),
        SoundCues.PiecesMeet => Render(0.18f, b =>
        {
            Tone(b, 0f, 0.16f, 330f, 300f, Shape.Square, 0.001f, 0.05f, 0.3f);
            Tone(b, 0f, 0.16f, 495f, 450f, Shape.Triangle, 0.001f, 0.06f, 0.6f);
            Noise(b, 0f, 0.05f, 0.4f, 0.6f, 0.001f, 0.02f);
        }),
        SoundCues.WallStrike => Render(0.26f, b =>
        {
            Tone(b, 0f, 0.25f, 110f, 48f, Shape.Sine, 0.002f, 0.1f);
            Noise(b, 0f, 0.2f, 0.6f, 0.1f, 0.002f, 0.06f);
        }),
        SoundCues.WallFalling => Render(1.5f, b =>
        {
            Tone(b, 0f, 1.4f, 90f, 30f, Shape.Sine, 0.01f, 0.6f);
            Noise(b, 0f, 1.45f, 0.8f, 0.05f, 0.02f, 0.5f);
            Noise(b, 0.15f, 0.5f, 0.4f, 0.2f, 0.01f, 0.2f);
        }),
        SoundCues.Win => Render(1.1f, b =>
        {
            float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
            for (var i = 0; i < notes.Length; i++)
                Tone(b, i * 0.12f, i == notes.Length - 1 ? 0.7f : 0.3f, notes[i], notes[i], Shape.Triangle, 0.005f, 0.25f);
            Tone(b, 0.36f, 0.7f, 261.63f, 261.63f, Shape.Sine, 0.01f, 0.35f, 0.6f);
        }),
        SoundCues.Loss => Render(1.2f, b =>
        {
            float[] notes = [392f, 311.13f, 261.63f];
            for (var i = 0; i < notes.Length; i++)
                Tone(b, i * 0.22f, i == notes.Length - 1 ? 0.75f : 0.35f, notes[i], notes[i] * 0.985f, Shape.Triangle, 0.01f, 0.3f);
            Tone(b, 0.44f, 0.75f, 130.81f, 128f, Shape.Sine, 0.02f, 0.4f, 0.6f);
        }),
        SoundCues.ButtonClick => Render(0.04f, b =>
        {
            Tone(b, 0f, 0.03f, 1800f, 1500f, Shape.Sine, 0.001f, 0.01f);
            Noise(b, 0f, 0.01f, 0.3f, 0.7f, 0.0005f, 0.004f);
        }),
        SoundCues.SlotRefilled => Render(0.3f, b =>
        {
            Tone(b, 0f, 0.15f, 880f, 880f, Shape.Sine, 0.003f, 0.08f);
            Tone(b, 0.08f, 0.2f, 1318.5f, 1318.5f, Shape.Sine, 0.003f, 0.1f, 0.8f);
        }),
        // Two short low buzzes, falling: "no".
        SoundCues.Refused => Render(0.3f, b =>
        {
            Tone(b, 0f, 0.11f, 220f, 200f, Shape.Square, 0.003f, 0.06f, 0.45f);
            Tone(b, 0.14f, 0.14f, 175f, 150f, Shape.Square, 0.003f, 0.07f, 0.45f);
            Tone(b, 0f, 0.28f, 110f, 95f, Shape.Sine, 0.005f, 0.12f, 0.6f);
        }),
        _ => null,
    };

    /// <summary>The loop called <paramref name="track"/>, or none for a name it does not know.</summary>
    public static float[]? Music(string track) => track switch
    {
        SoundCues.TitleMusic => TitleLoop(),
        SoundCues.BattleMusic => BattleLoop(),
        _ => null,
    };

    // Calm: C, A minor, F, G at 84 beats a minute; a soft pad, a plucked arpeggio and a round bass.
    private static float[] TitleLoop()
    {
        const float beat = 60f / 84f;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        var bars = 8;
        var buffer = new float[(int)(bars * 4 * beat * SampleRate)];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            foreach (var n in chord) Tone(buffer, t0, 4 * beat, Hz(n), Hz(n), Shape.Sine, 0.6f, 1.2f, 0.16f, wrap: true);
            Tone(buffer, t0, 4 * beat, Hz(chord[0] - 24), Hz(chord[0] - 24), Shape.Sine, 0.05f, 1.5f, 0.35f, wrap: true);
            int[] steps = [0, 1, 2, 1, 0, 2, 1, 2];
            for (var i = 0; i < steps.Length; i++)
            {
                var note = chord[steps[i]] + 12;
                Tone(buffer, t0 + i * beat / 2f, beat * 0.9f, Hz(note), Hz(note), Shape.Triangle, 0.005f, 0.35f, 0.18f, wrap: true);
            }
        }
        return Normalise(buffer, 0.8f);
    }

    // Driving: A minor, F, C, G at 124 beats a minute; kick, off-beat hat, a pulsing bass and a lead arpeggio.
    private static float[] BattleLoop()
    {
        const float beat = 60f / 124f;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        var bars = 8;
        var buffer = new float[(int)(bars * 4 * beat * SampleRate)];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var t = t0 + b * beat;
                Tone(buffer, t, 0.18f, 130f, 42f, Shape.Sine, 0.001f, 0.08f, 0.9f, wrap: true);
                Noise(buffer, t + beat / 2f, 0.05f, 0.12f, 0.85f, 0.001f, 0.02f, wrap: true);
            }
            for (var e = 0; e < 8; e++)
            {
                var bass = chord[0] - 24 + (e % 4 == 3 ? 12 : 0);
                Tone(buffer, t0 + e * beat / 2f, beat / 2f * 0.9f, Hz(bass), Hz(bass), Shape.Saw, 0.004f, 0.12f, 0.22f, wrap: true);
            }
            int[] steps = [0, 1, 2, 1, 2, 0, 1, 2, 0, 2, 1, 2, 0, 1, 2, 1];
            for (var s = 0; s < steps.Length; s++)
            {
                var note = chord[steps[s]] + 12;
                Tone(buffer, t0 + s * beat / 4f, beat / 4f * 0.8f, Hz(note), Hz(note), Shape.Square, 0.002f, 0.07f, 0.07f, wrap: true);
            }
            foreach (var n in chord) Tone(buffer, t0, 4 * beat, Hz(n), Hz(n), Shape.Triangle, 0.2f, 0.8f, 0.05f, wrap: true);
        }
        return Normalise(buffer, 0.8f);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float[] Render(float seconds, Action<float[]> fill)
    {
        var buffer = new float[(int)(seconds * SampleRate)];
        fill(buffer);
        return Normalise(buffer, Peak);
    }

    /// <summary>Adds a tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz with an attack and an exponential decay.</summary>
    private static void Tone(float[] b, float start, float length, float from, float to, Shape shape,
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
                Shape.Sine => MathF.Sin(2f * MathF.PI * p),
                Shape.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Shape.Square => p < 0.5f ? 1f : -1f,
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
        var a = Math.Clamp(brightness, 0.01f, 1f);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var white = (float)random.NextDouble() * 2f - 1f;
            low += a * (white - low);
            var v = brightness > 0.5f ? white - low : low;
            Add(b, first + i, v * gain * Envelope(t, length, attack, decay), wrap);
        }
    }

    // Linear attack, exponential decay, and a short fade at the very end so nothing clicks.
    private static float Envelope(float t, float length, float attack, float decay)
    {
        var e = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
        var tail = length - t;
        return tail < 0.005f ? e * tail / 0.005f : e;
    }

    private static void Add(float[] b, int i, float v, bool wrap)
    {
        if (wrap) b[i % b.Length] += v;
        else if (i < b.Length) b[i] += v;
    }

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
