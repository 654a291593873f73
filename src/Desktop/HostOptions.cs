namespace Lanefall.Desktop;

/// <summary>What the command line asked the host to do.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Overrides the persistent data directory (save file and log).</summary>
    public string? DataDir { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size was asked for (or comes from a recording): the window opens at it and does not place itself.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Run this many frames, then exit 0; null runs until the window closes or the scene quits.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file that receives the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Directory that receives the frames drawn right after each release of the pointer.</summary>
    public string? ReleaseShots { get; init; }

    /// <summary>No window: fixed 1/60 s steps as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Show the engine demo scene instead of the default one.</summary>
    public bool Demo { get; init; }

    /// <summary>The game plays itself: the human side is played through the pointer by the host, not the mouse.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Developer keys on: B deletes the save file, W spawns a piece.</summary>
    public bool Dev { get; init; }

    /// <summary>Presentation frame rate cap for the window; null keeps the scene's own, 0 is uncapped.</summary>
    public int? Fps { get; init; }

    /// <summary>Seeds every random draw of the run; null lets the world pick a seed (written to the log).</summary>
    public int? Seed { get; init; }

    /// <summary>JSON file that receives the scene's host status every few frames and at exit.</summary>
    public string? StatusFile { get; init; }

    /// <summary>File that receives a hash of the game's state after every frame, one line each.</summary>
    public string? HashFile { get; init; }

    /// <summary>File that receives the run's seed, game options and input transitions at exit.</summary>
    public string? Record { get; init; }

    /// <summary>Recording to play back instead of live input.</summary>
    public string? Replay { get; init; }

    /// <summary>Write the icon to this PNG file and exit, without starting the game.</summary>
    public string? IconFile { get; init; }

    /// <summary>Play this many boards headless, both sides by machine, and print a balance table.</summary>
    public int? Simulate { get; init; }

    /// <summary>The self-player's seconds between moves in a simulation.</summary>
    public (double Min, double Max)? Pace { get; init; }

    /// <summary>The computer's difficulty in a simulation, as the command line named it.</summary>
    public string? Difficulty { get; init; }

    /// <summary>The level a simulation plays at.</summary>
    public int? Level { get; init; }

    /// <summary>Where a simulation also writes its table as JSON.</summary>
    public string? Json { get; init; }
}
