using System.Text.RegularExpressions;

namespace Lanefall.Platform.Tests;

/// <summary>
/// The rules must round alike on every processor, so the simulation's code calls none of the maths whose result
/// depends on the vector path or the system's maths library; <c>PortableMath</c> has an exact form of each. New
/// code slips back into the fast forms easily (they are what the editor offers), and only a replay on another
/// processor would show it, so the sources are read here.
/// </summary>
public sealed partial class PortableRulesSourceTests
{
    // What only the renderer reads, or only old recordings replay with: the fast forms are right there.
    private static readonly (string File, string Why)[] Exempt =
    [
        ("Platform/Core/PortableMath.cs", "the exact forms, and the system's forms that old recordings replay with"),
        ("Platform/Tweens/Ease.cs:SystemForm", "the eases of builds before the portable maths, for their recordings"),
        ("Platform/Rendering/Camera.cs:ViewMatrix", "the renderer's view"),
        ("Platform/Rendering/Camera.cs:ProjectionMatrix", "the renderer's projection"),
        ("Platform/Rendering/Camera.cs:ByMatrix", "the matrix forms of builds before the portable maths"),
        ("Platform/Core/Transform.cs:LocalToWorldMatrix", "the renderer's model matrix"),
    ];

    [GeneratedRegex(@"\b(MathF|Math)\.(Sin|Cos|Tan|Asin|Acos|Atan|Atan2|SinCos|Pow|Exp|Log|Log2|Log10|Cbrt|FusedMultiplyAdd)\(|\bVector[234]\.(Lerp|Normalize|Distance|DistanceSquared|Dot|Transform|TransformNormal|FusedMultiplyAdd)\(|\.Length(Squared)?\(\)|\bQuaternion\.(Create\w*|Slerp|Lerp|Normalize|Inverse|Concatenate|Dot)\(|\bMatrix4x4\.\w+\(")]
    private static partial Regex SystemMaths();

    [GeneratedRegex(@"^\s*(public|private|internal|protected)[^=;]*?\b(\w+)\s*(\(|=>|$)")]
    private static partial Regex MemberStart();

    [Fact]
    public void The_simulation_calls_no_maths_whose_rounding_depends_on_the_processor()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        var found = new List<string>();
        foreach (var layer in new[] { "Platform", "Frame", "Game" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(src, layer), "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(src, file).Replace('\\', '/');
                if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)) continue;
                if (Exempt.Any(e => e.File == relative)) continue;
                var member = "";
                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                {
                    var line = lines[i];
                    if (MemberStart().Match(line) is { Success: true } m) member = m.Groups[2].Value;
                    var code = line.Split("//", 2)[0];
                    if (!SystemMaths().IsMatch(code)) continue;
                    if (Exempt.Any(e => e.File == $"{relative}:{member}" || (e.File.StartsWith(relative + ":", StringComparison.Ordinal) && member.EndsWith(e.File[(relative.Length + 1)..], StringComparison.Ordinal)))) continue;
                    found.Add($"{relative}:{i + 1}: {line.Trim()}");
                }
            }
        Assert.True(found.Count == 0, "Use PortableMath in the simulation's code:\n" + string.Join('\n', found));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanefall.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository's root (Lanefall.sln) is not above " + AppContext.BaseDirectory);
    }
}
