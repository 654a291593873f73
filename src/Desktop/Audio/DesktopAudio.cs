using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanefall.Platform;
using Raylib_cs;

namespace Lanefall.Desktop.Audio;

/// <summary>
/// Plays the world's sound through Raylib: the effects and music loops are synthesised once at start, each
/// effect has a few voices and a cooldown so a volley of shots stays a volley and not a roar, and a soft
/// limiter on the final mix keeps many sounds at once from clipping. Without an audio device it stays silent.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    private const float MusicGain = 0.45f;
    private const float FadePerSecond = 2f;
    private const int MaxVoicesInAll = 14;
    private static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(20);

    private readonly World _world;
    private readonly SoundBank _bank;
    private readonly Dictionary<string, Cue> _cues = [];
    private readonly Dictionary<string, Loop> _loops = [];
    private readonly Random _pitch = new(7);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Task<Queue<Prepared>>? _synthesis;
    private Queue<Prepared>? _toLoad;
    private string? _track;
    private Loop? _current;
    private float _musicVolume;
    private double _lastUpdate;
    private bool _open;

    private DesktopAudio(World world, SoundBank bank)
    {
        _world = world;
        _bank = bank;
    }

    /// <summary>Opens the audio device and attaches to the world's sound with <paramref name="bank"/>'s sounds; without a device, logs once and plays nothing.</summary>
    public static DesktopAudio Start(World world, SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(bank);
        var audio = new DesktopAudio(world, bank);
        // Raylib's own warning and the sound libraries' probing would say the same as our one line, many times.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietStderr.Around(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            world.Log.Write("Sound off: no audio device");
            return audio;
        }
        audio._open = true;
        Raylib.AttachAudioMixedProcessor(&Limit);
        // Synthesis takes a moment; the first frames do not wait for it.
        audio._synthesis = Task.Run(audio.Prepare);
        world.Audio.Output = audio;
        return audio;
    }

    public void PlayCue(string cue, float volume)
    {
        if (!_open || !_cues.TryGetValue(cue, out var c)) return;
        var now = _clock.Elapsed.TotalSeconds;
        if (now - c.LastStart < c.Cooldown) return;
        var playing = 0;
        foreach (var other in _cues.Values) playing += other.Playing();
        if (playing >= MaxVoicesInAll) return;
        foreach (var voice in c.Voices)
        {
            if (Raylib.IsSoundPlaying(voice)) continue;
            Raylib.SetSoundVolume(voice, c.Gain * volume);
            // A little spread in pitch, so repeats do not sound like one machine.
            if (c.PitchSpread > 0f) Raylib.SetSoundPitch(voice, 1f + ((float)_pitch.NextDouble() * 2f - 1f) * c.PitchSpread);
            Raylib.PlaySound(voice);
            c.LastStart = now;
            return;
        }
    }

    public void StopEffects()
    {
        foreach (var c in _cues.Values)
            foreach (var voice in c.Voices) Raylib.StopSound(voice);
    }

    public void SetMusic(string? track, float volume)
    {
        _musicVolume = volume;
        _track = track;
        if (!_open) return;
        if (volume <= 0f)
        {
            // Silence is at once; only changes between sounding levels fade.
            foreach (var l in _loops.Values)
            {
                l.Level = 0f;
                Raylib.SetMusicVolume(l.Music, 0f);
            }
        }
        var next = track is not null && _loops.TryGetValue(track, out var loop) ? loop : null;
        if (next == _current) return;
        _current = next;
        if (next is not null && !Raylib.IsMusicStreamPlaying(next.Music))
        {
            next.Level = 0f;
            Raylib.SetMusicVolume(next.Music, 0f);
            Raylib.PlayMusicStream(next.Music);
        }
    }

    /// <summary>Feeds the music streams and fades between tracks; once a frame.</summary>
    public void Update()
    {
        if (!_open) return;
        if (_synthesis is { IsCompleted: true } done)
        {
            _synthesis = null;
            _toLoad = done.Result;
        }
        // One sound handed to Raylib a frame: all of them at once held up a frame by 30-60 ms.
        if (_toLoad is { Count: > 0 } queue)
        {
            var next = queue.Dequeue();
            if (next.Wav is { } wav)
            {
                LoadLoop(next.Name, wav);
                // The music starts as soon as its loop is there.
                SetMusic(_track, _musicVolume);
            }
            else LoadCue(next.Cue!, next.Pcm!);
        }
        var now = _clock.Elapsed.TotalSeconds;
        var dt = (float)Math.Min(now - _lastUpdate, 0.1);
        _lastUpdate = now;
        foreach (var loop in _loops.Values)
        {
            var target = loop == _current ? _musicVolume : 0f;
            loop.Level = loop.Level < target ? MathF.Min(target, loop.Level + FadePerSecond * dt) : MathF.Max(target, loop.Level - FadePerSecond * dt);
            if (!Raylib.IsMusicStreamPlaying(loop.Music)) continue;
            if (loop.Level <= 0f && loop != _current)
            {
                Raylib.StopMusicStream(loop.Music);
                continue;
            }
            Raylib.SetMusicVolume(loop.Music, loop.Level * MusicGain);
            Raylib.UpdateMusicStream(loop.Music);
        }
    }

    // Off the main thread: everything that does not touch Raylib, the music loops first.
    private Queue<Prepared> Prepare()
    {
        var effects = _bank.Effects.Select(c => (c, Synth.Render(c.Recipe))).ToList();
        var music = _bank.Music.Select(m => (m.Name, Synth.Render(m.Recipe))).ToList();
        var ready = new Queue<Prepared>();
        foreach (var (name, samples) in music) ready.Enqueue(new Prepared(name, null, null, ToWav(ToPcm16(samples))));
        foreach (var (cue, samples) in effects) ready.Enqueue(new Prepared(cue.Name, cue, ToPcm16(samples), null));
        return ready;
    }

    private void LoadCue(SoundCue mixing, short[] pcm)
    {
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = Synth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var cue = new Cue(mixing.Gain, mixing.Cooldown, mixing.PitchSpread) { Voices = { sound } };
        for (var i = 1; i < mixing.Voices; i++) cue.Voices.Add(Raylib.LoadSoundAlias(sound));
        _cues[mixing.Name] = cue;
    }

    private void LoadLoop(string name, byte[] wav)
    {
        // The stream reads its data while it plays, so the bytes live outside the garbage collector until unloaded.
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        var type = ".wav"u8;
        Music music;
        fixed (byte* t = type) music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            _world.Log.Write("Sound: the music loop " + name + " could not be loaded");
            return;
        }
        music.Looping = true;
        _loops[name] = new Loop(music, data);
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private static byte[] ToWav(short[] pcm)
    {
        var bytes = new byte[44 + pcm.Length * 2];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Synth.SampleRate);
        w.Write(Synth.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
        return bytes;
    }

    /// <summary>The whole mix's gain, 6 dB: the cues' own gains keep the busy ones quiet beside the rest.</summary>
    public const float MasterGain = 2f;

    /// <summary>Where the limiter starts to bend the mix, and the level it never reaches.</summary>
    public const float Knee = 0.8f;

    public const float Ceiling = 0.97f;

    // Runs on the audio thread over the mixed float frames: the master gain, then below the knee untouched, above it
    // bent smoothly towards the ceiling, which stays short of full scale, so nothing ever clips.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames) => Limit(new Span<float>(buffer, (int)frames * 2));

    internal static void Limit(Span<float> samples)
    {
        const float room = Ceiling - Knee;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i] * MasterGain;
            var a = MathF.Abs(x);
            samples[i] = a <= Knee ? x : MathF.CopySign(Knee + room * MathF.Tanh((a - Knee) / room), x);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        // A synthesis still running only fills arrays; nothing of Raylib's is touched before Update takes them.
        if (_world.Audio.Output == this) _world.Audio.Output = null;
        Raylib.DetachAudioMixedProcessor(&Limit);
        foreach (var c in _cues.Values)
        {
            for (var i = 1; i < c.Voices.Count; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
            Raylib.UnloadSound(c.Voices[0]);
        }
        _cues.Clear();
        foreach (var loop in _loops.Values)
        {
            Raylib.UnloadMusicStream(loop.Music);
            NativeMemory.Free(loop.Data);
        }
        _loops.Clear();
        // Closing waits on the sound server (about a second with PulseAudio, even with nothing playing). Nothing
        // plays after this point, so the close goes on beside the exit rather than keeping the window up for it.
        var close = new Thread(Raylib.CloseAudioDevice) { IsBackground = true, Name = "Audio device close" };
        close.Start();
        close.Join(CloseWait);
    }

    private sealed class Cue(float gain, float cooldown, float pitchSpread)
    {
        public float Gain { get; } = gain;
        public float Cooldown { get; } = cooldown;
        public float PitchSpread { get; } = pitchSpread;
        public List<Sound> Voices { get; } = [];
        public double LastStart { get; set; } = double.NegativeInfinity;

        public int Playing()
        {
            var n = 0;
            foreach (var v in Voices) if (Raylib.IsSoundPlaying(v)) n++;
            return n;
        }
    }

    /// <summary>A sound ready for Raylib: a cue's samples or a music loop's WAV bytes.</summary>
    private sealed record Prepared(string Name, SoundCue? Cue, short[]? Pcm, byte[]? Wav);

    private sealed class Loop(Music music, byte* data)
    {
        public Music Music { get; } = music;
        public byte* Data { get; } = data;
        public float Level { get; set; }
    }
}
