using Lanefall.Desktop.Audio;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>The window's sound: opened with the window, fed once after each shown frame, closed before the window.</summary>
internal sealed class AudioPump : IDisposable
{
    private readonly World _world;
    private readonly SoundBank _bank;
    private DesktopAudio? _audio;

    public AudioPump(World world, SoundBank bank)
    {
        _world = world;
        _bank = bank;
    }

    public void Start() => _audio = DesktopAudio.Start(_world, _bank);

    /// <summary>Feeds the music and takes in the sounds synthesised so far; after the frame is shown.</summary>
    public void Pump() => _audio?.Update();

    public void Dispose()
    {
        _audio?.Dispose();
        _audio = null;
    }
}
