/*
 * Turns CSV text into records in one forward pass: a single index walks the text while a line
 * counter runs beside it for error messages. Bad quoting throws a FormatException that names the
 * line, so there is no partial result. DesignSet.ReadCsv takes the first record as the header and
 * matches the cells of a map table to its columns by position.
 */
using System.Text;

namespace Quorvane.TableBuilder;

/// <summary>
/// A small CSV reader (comma separated, double quotes around cells that hold commas, quotes
/// or line breaks, "" for a quote). Blank lines and lines starting with '#' are skipped.
/// </summary>
public static class Csv
{
    /// <summary>
    /// Line is the 1-based line the record starts on, also when a quoted cell spans several lines.
    /// Cells holds at least one cell, so Cells[0] exists.
    /// </summary>
    public readonly record struct Record(int Line, List<string> Cells);

    public static List<Record> Parse(string text)
    {
        var records = new List<Record>();
        int i = 0, line = 1;
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        while (i < text.Length)
        {
            int startLine = line;
            // skip comments and blank lines at the start of a record
            if (text[i] == '#' || text[i] == '\n' || (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n'))
            {
                if (text[i] == '#') while (i < text.Length && text[i] != '\n') i++;
                else if (text[i] == '\r') i++;
                if (i < text.Length) { i++; line++; }
                continue;
            }
            var cells = new List<string>();
            var cell = new StringBuilder();
            bool done = false;
            while (!done)
            {
                // A quote opens a quoted cell only as the cell's first character; after a space it
                // reaches the unquoted loop below and throws.
                if (i < text.Length && text[i] == '"')
                {
                    i++;
                    while (true)
                    {
                        if (i >= text.Length) throw new FormatException($"line {startLine}: a quoted cell is not closed");
                        char c = text[i++];
                        if (c == '"')
                        {
                            if (i < text.Length && text[i] == '"') { cell.Append('"'); i++; }
                            else break;
                        }
                        else
                        {
                            if (c == '\n') line++;
                            cell.Append(c);
                        }
                    }
                }
                while (i < text.Length && text[i] != ',' && text[i] != '\n' && text[i] != '\r')
                {
                    if (text[i] == '"') throw new FormatException($"line {line}: a quote inside an unquoted cell (quote the whole cell and double the quote)");
                    cell.Append(text[i++]);
                }
                cells.Add(cell.ToString());
                cell.Clear();
                // A comma leaves done false, so a trailing comma adds one more empty cell: "a,"
                // gives two cells, even at the end of the text.
                if (i >= text.Length) done = true;
                else if (text[i] == ',') i++;
                else
                {
                    if (text[i] == '\r') i++;
                    if (i < text.Length && text[i] == '\n') { i++; line++; }
                    done = true;
                }
            }
            records.Add(new Record(startLine, cells));
        }
        return records;
    }
}
