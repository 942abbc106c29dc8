namespace Qo;

// Reads one worksheet of a public spreadsheet (no sign-in involved).
public interface ISheetSource
{
    // Starts the fetch and returns at once; onDone runs exactly once, on the main thread.
    void ReadWorksheet(string spreadsheetId, string worksheetName, Action<SheetReply> onDone);
}

// The worksheet as CSV text, or why it could not be read.
public readonly record struct SheetReply(string? Csv, string? Error)
{
    public bool Succeeded => Csv != null;

    public static SheetReply Ok(string csv) => new(csv, null);

    public static SheetReply Fail(string error) => new(null, error);
}
