using System.Reflection;

namespace Lanefall.Desktop;

/// <summary>The product's name and version, as the build stamped them on this assembly.</summary>
public static class ProductInfo
{
    public const string Name = "Lanefall";

    public static string Version { get; } = ReadVersion();

    /// <summary>The window's title.</summary>
    public static string Title => $"{Name} {Version}";

    private static string ReadVersion()
    {
        var stamped = typeof(ProductInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // A build that appends the commit ("0.9.0+abc123") still shows the plain version.
        return string.IsNullOrEmpty(stamped) ? "0.0.0" : stamped.Split('+')[0];
    }
}
