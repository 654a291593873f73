namespace Lanefall.Platform;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

/// <summary>Screen facts; the host keeps width and height in step with the window.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>The scene's wish for a full-screen window; the window host follows it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The scene's wish to see the frames per second on screen; the window host draws them.</summary>
    public bool ShowFps { get; set; }

    /// <summary>The scene's wish that frames wait for the display's refresh; the window host follows it.</summary>
    public bool VSync { get; set; } = true;

    private float _textScale = 1f;

    /// <summary>How much larger than laid out the UI's words are drawn (the player's text size), 1 to 2.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    /// <summary>Raised by the host after the size changed.</summary>
    public event Action? Resized;

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Resized?.Invoke();
    }
}
