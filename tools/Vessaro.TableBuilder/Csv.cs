/*
 * Reads CSV in one pass, character by character, and writes it back one line at a time. Parse
 * carries its state in a few locals: the cell being built, the cells of the current record, and
 * flags for quoting and for whether anything was seen. Quote and Line are the writing side,
 * quoting cells so that Parse gives back the same text.
 */
using System.Text;

namespace Vessaro.TableBuilder;

/// <summary>One CSV record with the line it starts on (1-based).</summary>
public sealed record CsvRecord(int Line, string[] Cells);

/// <summary>RFC 4180 CSV: comma-separated, double quotes around cells holding commas, quotes or line breaks.</summary>
public static class Csv
{
    /// <summary>
    /// On a fault, error is set and the records completed so far are returned, so callers must test
    /// error first.
    /// </summary>
    public static List<CsvRecord> Parse(string text, out string? error)
    {
        error = null;
        var records = new List<CsvRecord>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        var line = 1;
        var recordLine = 1;
        var i = 0;
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        var inQuotes = false;
        // A quote opens a quoted cell just at the cell's start; in a"b it is an ordinary
        // character.
        var cellStarted = false;
        // Tells a blank line, which yields no record, from a line holding "" (one empty cell) or a
        // lone comma (two).
        var anything = false;
        while (i < text.Length)
        {
            var c = text[i];
            if (inQuotes)
            {
                if (c == '"')
                {
                    // A doubled quote stands for one, so "a""b" reads as a"b.
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i += 2; continue; }
                    inQuotes = false;
                    i++;
                    if (i < text.Length && text[i] != ',' && text[i] != '\r' && text[i] != '\n')
                    {
                        error = $"line {line}: text after a closing quote";
                        return records;
                    }
                    continue;
                }
                if (c == '\n') line++;
                cell.Append(c);
                i++;
                continue;
            }
            switch (c)
            {
                case '"' when !cellStarted:
                    inQuotes = true;
                    cellStarted = true;
                    anything = true;
                    i++;
                    break;
                case ',':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    cellStarted = false;
                    anything = true;
                    i++;
                    break;
                case '\r':
                case '\n':
                    // CRLF counts as one break, keeping line numbers right.
                    if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                    i++;
                    if (anything || cell.Length > 0)
                    {
                        cells.Add(cell.ToString());
                        records.Add(new CsvRecord(recordLine, cells.ToArray()));
                    }
                    cells.Clear();
                    cell.Clear();
                    cellStarted = false;
                    anything = false;
                    line++;
                    recordLine = line;
                    break;
                default:
                    cell.Append(c);
                    cellStarted = true;
                    anything = true;
                    i++;
                    break;
            }
        }
        if (inQuotes)
        {
            // By now line has run to the end of the text, so the record's start is the useful
            // place to name.
            error = $"line {recordLine}: a quoted cell is never closed";
            return records;
        }
        // The last record may lack a line break.
        if (anything || cell.Length > 0)
        {
            cells.Add(cell.ToString());
            records.Add(new CsvRecord(recordLine, cells.ToArray()));
        }
        return records;
    }

    /// <summary>
    /// Outer white space also forces quotes; inner quotes are doubled, so a"b becomes "a""b".
    /// </summary>
    public static string Quote(string cell)
    {
        if (cell.IndexOfAny(new[] { ',', '"', '\r', '\n' }) < 0 && cell.Trim() == cell) return cell;
        return "\"" + cell.Replace("\"", "\"\"") + "\"";
    }

    public static string Line(IEnumerable<string> cells) => string.Join(",", cells.Select(Quote));
}
