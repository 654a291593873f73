/*
 * Builds a sound bank once, when the class is first used: short effects first, then two music
 * loops. A recipe is a length in seconds plus a list of tone and noise layers, each with its own
 * start and length. Effect wraps fixed layers, Win and Loss work theirs out from a few notes, and
 * TitleLoop and BattleLoop lay theirs out bar by bar from four chords. How an effect is mixed
 * stands beside its recipe in Bank, not in it. Every layer of the loops sets Wrap; no layer of an
 * effect does.
 */
using Lanefall.Desktop.Audio;
using Lanefall.Game;
using static Lanefall.Desktop.Audio.Synth;

namespace Lanefall.Desktop.Catalog;

/// <summary>The game's sound effects and music as recipes, and how each effect is mixed.</summary>
internal static class GameSounds
{
    /// <summary>
    /// Passed by both loops, while the effects leave that argument at its default. It has to be a
    /// constant: the initializer of Bank already runs the loop builders, and a static field
    /// declared after Bank would still be 0 then.
    /// </summary>
    private const float LoopPeak = 0.8f;

    /// <summary>
    /// An entry that names no Gain, Voices, Cooldown or PitchSpread, such as PieceTaken, takes the
    /// constructor's defaults. Every effect's layers end before its stated length: in SlotRefilled
    /// the second tone starts at 0.08 and lasts 0.2, so it is over at 0.28 of 0.3 seconds.
    /// </summary>
    public static SoundBank Bank { get; } = new(
    [
        new(SoundCues.PieceTaken, Effect(0.09f, new ToneLayer(0f, 0.08f, 620f, 900f, WaveShape.Triangle, 0.004f, 0.05f))),
        new(SoundCues.Launch, Effect(0.32f,
            new ToneLayer(0f, 0.3f, 180f, 520f, WaveShape.Triangle, 0.01f, 0.2f),
            new NoiseLayer(0f, 0.28f, 0.35f, 0.12f, 0.02f, 0.15f)),
            Gain: 0.4f, Voices: 3, Cooldown: 0.05f, PitchSpread: 0.04f),
        new(SoundCues.Shot, Effect(0.1f,
            new ToneLayer(0f, 0.09f, 1300f, 380f, WaveShape.Square, 0.002f, 0.03f, 0.35f),
            new NoiseLayer(0f, 0.04f, 0.3f, 0.5f, 0.001f, 0.015f)),
            Gain: 0.22f, Voices: 4, Cooldown: 0.05f, PitchSpread: 0.08f),
        new(SoundCues.UnitHit, Effect(0.16f,
            new ToneLayer(0f, 0.15f, 190f, 70f, WaveShape.Sine, 0.002f, 0.06f),
            new NoiseLayer(0f, 0.08f, 0.5f, 0.25f, 0.001f, 0.03f)),
            Gain: 0.3f, Voices: 4, Cooldown: 0.06f, PitchSpread: 0.1f),
        new(SoundCues.UnitFalling, Effect(0.4f, new ToneLayer(0f, 0.38f, 700f, 160f, WaveShape.Triangle, 0.01f, 0.2f, 0.7f)),
            Gain: 0.25f, Voices: 3, Cooldown: 0.08f, PitchSpread: 0.1f),
        new(SoundCues.PiecesMeet, Effect(0.18f,
            new ToneLayer(0f, 0.16f, 330f, 300f, WaveShape.Square, 0.001f, 0.05f, 0.3f),
            new ToneLayer(0f, 0.16f, 495f, 450f, WaveShape.Triangle, 0.001f, 0.06f, 0.6f),
            new NoiseLayer(0f, 0.05f, 0.4f, 0.6f, 0.001f, 0.02f)),
            Gain: 0.35f, Voices: 2, Cooldown: 0.1f, PitchSpread: 0.05f),
        new(SoundCues.WallStrike, Effect(0.26f,
            new ToneLayer(0f, 0.25f, 110f, 48f, WaveShape.Sine, 0.002f, 0.1f),
            new NoiseLayer(0f, 0.2f, 0.6f, 0.1f, 0.002f, 0.06f)),
            Gain: 0.4f, Voices: 3, Cooldown: 0.07f, PitchSpread: 0.06f),
        new(SoundCues.WallFalling, Effect(1.5f,
            new ToneLayer(0f, 1.4f, 90f, 30f, WaveShape.Sine, 0.01f, 0.6f),
            new NoiseLayer(0f, 1.45f, 0.8f, 0.05f, 0.02f, 0.5f),
            new NoiseLayer(0.15f, 0.5f, 0.4f, 0.2f, 0.01f, 0.2f)),
            Gain: 0.6f, Voices: 1, Cooldown: 0.5f),
        new(SoundCues.Win, Win(), Gain: 0.55f, Voices: 1, Cooldown: 0.5f),
        new(SoundCues.Loss, Loss(), Gain: 0.55f, Voices: 1, Cooldown: 0.5f),
        new(SoundCues.ButtonClick, Effect(0.04f,
            new ToneLayer(0f, 0.03f, 1800f, 1500f, WaveShape.Sine, 0.001f, 0.01f),
            new NoiseLayer(0f, 0.01f, 0.3f, 0.7f, 0.0005f, 0.004f)),
            Gain: 0.4f, Voices: 2, Cooldown: 0.03f),
        new(SoundCues.SlotRefilled, Effect(0.3f,
            new ToneLayer(0f, 0.15f, 880f, 880f, WaveShape.Sine, 0.003f, 0.08f),
            new ToneLayer(0.08f, 0.2f, 1318.5f, 1318.5f, WaveShape.Sine, 0.003f, 0.1f, 0.8f))),
        // Two short low buzzes, falling: "no".
        new(SoundCues.Refused, Effect(0.3f,
            new ToneLayer(0f, 0.11f, 220f, 200f, WaveShape.Square, 0.003f, 0.06f, 0.45f),
            new ToneLayer(0.14f, 0.14f, 175f, 150f, WaveShape.Square, 0.003f, 0.07f, 0.45f),
            new ToneLayer(0f, 0.28f, 110f, 95f, WaveShape.Sine, 0.005f, 0.12f, 0.6f))),
    ],
    [
        new(SoundCues.TitleMusic, TitleLoop()),
        new(SoundCues.BattleMusic, BattleLoop()),
    ]);

    private static SoundRecipe Effect(float seconds, params SoundLayer[] layers) => new(seconds, layers);

    private static SoundRecipe Win()
    {
        var layers = new List<SoundLayer>();
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        // Notes start 0.12 seconds apart but last 0.3, so they overlap. The last starts at 0.36
        // and is held for 0.7, ending at 1.06, just inside the recipe's 1.1.
        for (var i = 0; i < notes.Length; i++)
            layers.Add(new ToneLayer(i * 0.12f, i == notes.Length - 1 ? 0.7f : 0.3f, notes[i], notes[i], WaveShape.Triangle, 0.005f, 0.25f));
        // Starts and ends with the last note: 0.36 is 3 * 0.12, so a change to the number of notes
        // or their spacing has to be made here too. The pitch is half the first note's, an octave
        // below.
        layers.Add(new ToneLayer(0.36f, 0.7f, 261.63f, 261.63f, WaveShape.Sine, 0.01f, 0.35f, 0.6f));
        return new SoundRecipe(1.1f, layers);
    }

    private static SoundRecipe Loss()
    {
        var layers = new List<SoundLayer>();
        float[] notes = [392f, 311.13f, 261.63f];
        // Each note sags by 1.5 percent while it sounds, the first from 392 to about 386. The last
        // starts at 0.44 and ends at 1.19 of 1.2 seconds.
        for (var i = 0; i < notes.Length; i++)
            layers.Add(new ToneLayer(i * 0.22f, i == notes.Length - 1 ? 0.75f : 0.35f, notes[i], notes[i] * 0.985f, WaveShape.Triangle, 0.01f, 0.3f));
        layers.Add(new ToneLayer(0.44f, 0.75f, 130.81f, 128f, WaveShape.Sine, 0.02f, 0.4f, 0.6f));
        return new SoundRecipe(1.2f, layers);
    }

    // Calm: C, A minor, F, G at 84 beats a minute; a soft pad, a plucked arpeggio and a round bass.
    private static SoundRecipe TitleLoop()
    {
        const float beat = 60f / 84f;
        // The numbers count semitones, so adding 12 goes up an octave and subtracting 24 goes down
        // two. The steps below are indices into a chord and must stay within 0 to 2.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        // Keep this a multiple of the four chords, or the loop jumps back in the middle of the
        // progression. Eight bars of four beats last about 22.9 seconds.
        var bars = 8;
        var layers = new List<SoundLayer>();
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            foreach (var n in chord) layers.Add(new ToneLayer(t0, 4 * beat, Hz(n), Hz(n), WaveShape.Sine, 0.6f, 1.2f, 0.16f, Wrap: true));
            layers.Add(new ToneLayer(t0, 4 * beat, Hz(chord[0] - 24), Hz(chord[0] - 24), WaveShape.Sine, 0.05f, 1.5f, 0.35f, Wrap: true));
            // Eight steps of half a beat fill the bar's four beats; more would run into the next
            // bar.
            int[] steps = [0, 1, 2, 1, 0, 2, 1, 2];
            for (var i = 0; i < steps.Length; i++)
            {
                var note = chord[steps[i]] + 12;
                layers.Add(new ToneLayer(t0 + i * beat / 2f, beat * 0.9f, Hz(note), Hz(note), WaveShape.Triangle, 0.005f, 0.35f, 0.18f, Wrap: true));
            }
        }
        // The length is exactly where a ninth bar would start, so the repeat keeps the beat.
        return new SoundRecipe(bars * 4 * beat, layers, LoopPeak);
    }

    // Driving: A minor, F, C, G at 124 beats a minute; kick, off-beat hat, a pulsing bass and a lead arpeggio.
    private static SoundRecipe BattleLoop()
    {
        const float beat = 60f / 124f;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        var bars = 8;
        var layers = new List<SoundLayer>();
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var t0 = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var t = t0 + b * beat;
                layers.Add(new ToneLayer(t, 0.18f, 130f, 42f, WaveShape.Sine, 0.001f, 0.08f, 0.9f, Wrap: true));
                layers.Add(new NoiseLayer(t + beat / 2f, 0.05f, 0.12f, 0.85f, 0.001f, 0.02f, Wrap: true));
            }
            for (var e = 0; e < 8; e++)
            {
                // The fourth and eighth half beats (e is 3 or 7) jump up an octave: the first bar
                // plays 33, 33, 33, 45, twice.
                var bass = chord[0] - 24 + (e % 4 == 3 ? 12 : 0);
                layers.Add(new ToneLayer(t0 + e * beat / 2f, beat / 2f * 0.9f, Hz(bass), Hz(bass), WaveShape.Saw, 0.004f, 0.12f, 0.22f, Wrap: true));
            }
            // Sixteen steps of a quarter beat fill the bar. A note lasts 0.8 of its step, about
            // 0.097 of 0.121 seconds, which leaves a short gap before the next.
            int[] steps = [0, 1, 2, 1, 2, 0, 1, 2, 0, 2, 1, 2, 0, 1, 2, 1];
            for (var s = 0; s < steps.Length; s++)
            {
                var note = chord[steps[s]] + 12;
                layers.Add(new ToneLayer(t0 + s * beat / 4f, beat / 4f * 0.8f, Hz(note), Hz(note), WaveShape.Square, 0.002f, 0.07f, 0.07f, Wrap: true));
            }
            foreach (var n in chord) layers.Add(new ToneLayer(t0, 4 * beat, Hz(n), Hz(n), WaveShape.Triangle, 0.2f, 0.8f, 0.05f, Wrap: true));
        }
        return new SoundRecipe(bars * 4 * beat, layers, LoopPeak);
    }
}
