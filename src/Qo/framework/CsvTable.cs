using System.Text;

namespace Qo;

// A comma-separated table whose first row names the columns: quoted cells may hold commas, doubled quotes
// and line breaks; rows end with CRLF, LF or CR.
public sealed class CsvTable
{
    private readonly Dictionary<string, int> m_Columns = new(StringComparer.Ordinal);

    private CsvTable(List<string> header, List<IReadOnlyList<string>> rows)
    {
        Header = header;
        Rows = rows;
        for (int i = 0; i < header.Count; i++)
            m_Columns.TryAdd(header[i], i);
    }

    public IReadOnlyList<string> Header { get; }

    // The rows after the header.
    public IReadOnlyList<IReadOnlyList<string>> Rows { get; }

    public int RowCount => Rows.Count;

    // Index of the first column with this header, -1 when there is none.
    public int ColumnIndex(string column) => m_Columns.GetValueOrDefault(column, -1);

    // False when the column does not exist or the row is too short to reach it.
    public bool TryGetCell(int row, string column, out string value)
    {
        value = "";
        int index = ColumnIndex(column);
        if (index < 0 || row < 0 || row >= Rows.Count || index >= Rows[row].Count) return false;
        value = Rows[row][index];
        return true;
    }

    public string? this[int row, string column] => TryGetCell(row, column, out string value) ? value : null;

    public static CsvTable Parse(string? text)
    {
        var rows = ParseRows(text ?? "");
        var header = rows.Count > 0 ? rows[0] : [];
        return new CsvTable(header, rows.Skip(1).Cast<IReadOnlyList<string>>().ToList());
    }

    private static List<List<string>> ParseRows(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var cell = new StringBuilder();
        bool quoted = false;      // the current cell began with a quote
        bool inQuotes = false;    // inside the quoted part of the cell
        int start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;

        void EndCell()
        {
            row.Add(cell.ToString());
            cell.Clear();
            quoted = false;
        }

        void EndRow()
        {
            EndCell();
            rows.Add(row);
            row = [];
        }

        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (inQuotes)
            {
                if (c != '"')
                    cell.Append(c);
                else if (i + 1 < text.Length && text[i + 1] == '"')
                {
                    cell.Append('"');
                    i++;
                }
                else
                    inQuotes = false;
                continue;
            }
            switch (c)
            {
                case '"' when cell.Length == 0 && !quoted:
                    quoted = inQuotes = true;
                    break;
                case ',':
                    EndCell();
                    break;
                case '\r':
                    if (i + 1 < text.Length && text[i + 1] == '\n') i++;
                    EndRow();
                    break;
                case '\n':
                    EndRow();
                    break;
                default:
                    cell.Append(c);
                    break;
            }
        }
        // A last line without a line break still counts; a final line break adds no empty row.
        if (row.Count > 0 || cell.Length > 0 || quoted) EndRow();
        return rows;
    }
}
