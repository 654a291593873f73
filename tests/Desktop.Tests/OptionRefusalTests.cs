/*
 * Feeds argument lists to CommandLine.Run in-process and checks which are refused before the game
 * would start. A stub callback stands in for the game: it only notes that it was reached and
 * returns 0, so no window or game process is needed. Run supplies the temporary data directory,
 * expands {dir} in the arguments and hands back exit code, error text and whether the stub ran.
 * xUnit builds a new instance for each case, so each has its own directory, deleted in Dispose.
 */
namespace Lanefall.Desktop.Tests;

/// <summary>Option values the game refuses before it starts, each with its own message.</summary>
public sealed class OptionRefusalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lanefall-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Error, bool Ran) Run(params string[] args)
    {
        // An existing regular file, needed by the case that gives {dir}/afile as the data
        // directory.
        File.WriteAllText(Path.Combine(_dir, "afile"), "x");
        var error = new StringWriter();
        var ran = false;
        // Cases without their own --data-dir get the temporary one, which makes
        // {dir}/PlayerData.txt a path inside the data directory: "--frames 100" is run as
        // "--data-dir <temp> --frames 100".
        string[] own = args.Contains("--data-dir") ? [] : ["--data-dir", _dir];
        var code = CommandLine.Run(
            [.. own, .. args.Select(a => a.Replace("{dir}", _dir, StringComparison.Ordinal))],
            _ => { ran = true; return 0; }, new StringWriter(), error);
        return (code, error.ToString(), ran);
    }

    /// <summary>
    /// The first string is the expected message, the rest the command line. 2147483648 is
    /// int.MaxValue + 1, and {dir}/later/ is never created here, so only its trailing slash marks
    /// it as a directory.
    /// </summary>
    [Theory]
    [InlineData("--status-file expects a path, not an empty value", "--status-file", "")]
    [InlineData("--screenshot expects a path, not an empty value", "--screenshot", " ")]
    [InlineData("--data-dir expects a path, not an empty value", "--data-dir", "")]
    [InlineData("--data-dir names a file, not a directory", "--data-dir", "{dir}/afile")]
    [InlineData("--frames is too large: 2147483648", "--frames", "2147483648")]
    [InlineData("--frames is too small: -99999999999", "--frames", "-99999999999")]
    [InlineData("--status-file names one of the game's own files", "--status-file", "{dir}/PlayerData.txt")]
    [InlineData("--status-file names one of the game's own files", "--status-file", "{dir}/PlayerData.txt.damaged")]
    [InlineData("--screenshot names one of the game's own files", "--screenshot", "{dir}/Lanefall.log")]
    [InlineData("--screenshot names one of the game's own files", "--screenshot", "{dir}/Settings.json")]
    [InlineData("--screenshot names a directory, not a file", "--screenshot", "{dir}")]
    [InlineData("--status-file names a directory, not a file", "--status-file", "{dir}/later/")]
    [InlineData("--simulate does not use --screenshot", "--simulate", "2", "--screenshot", "{dir}/shot.png")]
    [InlineData("--simulate does not use --replay", "--simulate", "2", "--replay", "{dir}/afile")]
    [InlineData("--simulate does not use --frames", "--simulate", "2", "--frames", "100")]
    [InlineData("--simulate does not use --record", "--simulate", "2", "--record", "{dir}/run.rec")]
    [InlineData("--simulate does not use --status-file", "--simulate", "2", "--status-file", "{dir}/status.json")]
    [InlineData("--simulate does not use --width", "--simulate", "2", "--width", "540")]
    [InlineData("--simulate does not use --autoplay", "--simulate", "2", "--autoplay")]
    public void A_refused_value_exits_2_with_our_message_and_runs_nothing(string message, params string[] args)
    {
        var (code, error, ran) = Run(args);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.False(ran);
    }

    [Fact]
    public void Output_files_of_their_own_beside_the_save_are_taken()
    {
        // PlayerData.png differs from the save only in its extension, so a check by stem or by
        // folder would fail here.
        var (code, error, ran) = Run("--status-file", "{dir}/status.json", "--screenshot", "{dir}/PlayerData.png");

        // Checked before the code so that a failure shows the refusal text.
        Assert.True(ran, error);
        Assert.Equal(0, code);
    }
}
