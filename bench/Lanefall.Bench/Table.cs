using System.Globalization;

namespace Lanefall.Bench;

/// <summary>Rows of figures printed as aligned columns, or as a Markdown table for the README.</summary>
internal sealed class Table(params string[] headers)
{
    private readonly List<string[]> _rows = [];

    public void Add(params string[] cells) => _rows.Add(cells);

    public void Write(TextWriter output, bool markdown)
    {
        if (markdown)
        {
            output.WriteLine("| " + string.Join(" | ", headers) + " |");
            // The first column names the case; the figures line up on the right.
            output.WriteLine("|" + string.Join("|", headers.Select((_, i) => i == 0 ? "---" : "---:")) + "|");
            foreach (var row in _rows) output.WriteLine("| " + string.Join(" | ", row) + " |");
            return;
        }
        var widths = headers.Select((h, i) => _rows.Select(r => r[i].Length).Append(h.Length).Max()).ToArray();
        string Line(string[] cells) => string.Join(" ", cells.Select((c, i) => i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i])));
        output.WriteLine(Line(headers));
        foreach (var row in _rows) output.WriteLine(Line(row));
    }

    /// <summary>The line that dates a Markdown table: day, cores and runtime, since the figures depend on all three.</summary>
    public static string Provenance() => string.Create(CultureInfo.InvariantCulture,
        $"Measured {DateTime.UtcNow:yyyy-MM-dd} on {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}.");
}
