namespace Frame.Tests;

/// <summary>A fresh directory per test, removed afterwards; paths use "/" as the code under test expects.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "lanefall-frame-tests", Guid.NewGuid().ToString("N")).Replace('\\', '/');

    public string this[string relative] => Root + "/" + relative;

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
