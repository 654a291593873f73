namespace Lanefall.Platform;

/// <summary>Shows the world once per frame: the window draws it; headless there is none.</summary>
public interface IFramePresenter
{
    /// <summary>True once the person asked the window to close.</summary>
    bool CloseRequested { get; }

    /// <summary>Starts a frame, before its steps: the window's events and the input they bring.</summary>
    void BeginFrame();

    /// <summary>Shows the world after the frame's steps; <paramref name="frame"/> is the last simulated frame.</summary>
    void Present(long frame);
}
