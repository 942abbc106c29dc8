namespace Qo.Content;

// The true/false questions before the procedures: one worksheet per scenario type with the columns
// "answer", "quiz.ko", "quiz.en", "comment.ko" and "comment.en".
public static class QuizSheets
{
    public static readonly IReadOnlyList<string> Columns = ["answer", "quiz.ko", "quiz.en", "comment.ko", "comment.en"];

    // Checks a worksheet and returns it unchanged; the message names the file and the row.
    public static string Check(string file, string csv)
    {
        var table = CsvTable.Parse(csv);
        if (!table.Header.SequenceEqual(Columns))
            throw new ContentException($"{file}: the header must be \"{string.Join(',', Columns)}\", not \"{string.Join(',', table.Header)}\"");
        if (table.RowCount == 0) throw new ContentException($"{file}: no questions");
        for (int row = 0; row < table.RowCount; row++)
        {
            string answer = table[row, "answer"] ?? "";
            if (answer is not ("TRUE" or "FALSE")) throw new ContentException($"{file}: row {row + 2} has answer \"{answer}\", not TRUE or FALSE");
            foreach (var column in Columns.Skip(1))
            {
                if (string.IsNullOrWhiteSpace(table[row, column]))
                    throw new ContentException($"{file}: row {row + 2} has no text in column \"{column}\"");
            }
        }
        return csv;
    }
}
