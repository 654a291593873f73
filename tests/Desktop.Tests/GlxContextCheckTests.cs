using Lanefall.Desktop.Hosting;

namespace Lanefall.Desktop.Tests;

/// <summary>The in-process driver check that spares a window start the copy of the program.</summary>
public sealed class GlxContextCheckTests
{
    [SkippableFact]
    public void A_display_that_opens_the_game_window_is_answered_without_a_copy()
    {
        Display.Need();
        Skip.IfNot(OperatingSystem.IsLinux(), "the driver is asked in process on X11 only");
        // Null would send every start to the slow copy; false would refuse a window that opens.
        Assert.True(GlxContextCheck.ContextOpens());
        // A second check finds the error handler and the display as the first left them.
        Assert.True(GlxContextCheck.ContextOpens());
        GlxContextCheck.Release();
        GlxContextCheck.Release();
    }
}
