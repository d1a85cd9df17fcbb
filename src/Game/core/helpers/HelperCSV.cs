using System.Text;

namespace Overtake.Game;

/// <summary>Splits CSV text into lines, fields and a [column, line] grid.</summary>
public static class HelperCSV
{
    /// <summary>The text split at every line feed; empty pieces are kept.</summary>
    public static string[] SplitCsvToLines(string csvText) => (csvText ?? "").Split('\n');

    /// <summary>
    /// A grid [column, line] one larger than the text in each direction; cells past a line's last
    /// field stay null, and doubled quotes become one.
    /// </summary>
    public static string?[,] SplitCsvGrid(string csvText)
    {
        var lines = SplitCsvToLines(csvText);
        int width = 0;
        foreach (var line in lines) width = Math.Max(width, SplitCsvLine(line.Trim('\r')).Count);
        var grid = new string?[width + 1, lines.Length + 1];
        for (int y = 0; y < lines.Length; y++)
        {
            var fields = SplitCsvLine(lines[y]);
            for (int x = 0; x < fields.Count; x++) grid[x, y] = fields[x].Replace("\"\"", "\"");
        }
        return grid;
    }

    /// <summary>
    /// The fields of one line. A quoted field runs to its closing quote (a doubled quote inside stays
    /// doubled); any other runs to the next comma or line end. Anything but a comma after a field ends
    /// the line, and a trailing comma adds an empty field only when a character follows it.
    /// </summary>
    public static List<string> SplitCsvLine(string line)
    {
        var fields = new List<string>();
        if (string.IsNullOrEmpty(line)) return fields;
        var sb = new StringBuilder();
        int i = 0, n = line.Length;
        while (true)
        {
            if (line[i] == '"')
            {
                sb.Clear();
                i++;
                while (i < n)
                {
                    if (line[i] == '"')
                    {
                        if (i + 1 < n && line[i + 1] == '"')
                        {
                            sb.Append("\"\"");
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    sb.Append(line[i++]);
                }
                fields.Add(sb.ToString());
            }
            else
            {
                int start = i;
                while (i < n && line[i] != ',' && line[i] != '\r' && line[i] != '\n') i++;
                fields.Add(line[start..i]);
            }
            if (i >= n) break;
            if (line[i++] != ',') break;
            if (i >= n) break;
        }
        return fields;
    }
}
