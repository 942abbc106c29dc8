/*
 * Exercises LocalizationManager: cleaning of cell texts, lookup per language, sequential reading
 * of worksheets, and change notifications. The manager is static, so the class runs in the
 * static-state collection and resets it before and after each test. Most texts are loaded directly
 * from CSV; the reading tests go through FakeSheets, which can answer at once or hold its replies
 * until ReplyNext. Tests that do not choose a language rely on Reset leaving English selected.
 */
using Assets.Parlowen;

namespace Qo.Tests.Framework;

[Collection(StaticStateCollection.Name)]
public sealed class LocalizationManagerTests : IDisposable
{
    private readonly FakeSheets m_Sheets = new();

    public LocalizationManagerTests()
    {
        LocalizationManager.Reset();
        LocalizationManager.SheetSource = m_Sheets;
    }

    public void Dispose()
    {
        LocalizationManager.Reset();
        LocalizationManager.SheetSource = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The expected results fix the order of the steps: newline markers are replaced before
    /// trimming and space markers after it. For "[space] [newline] " the newline becomes a blank
    /// that is trimmed away, leaving "[space]", which then turns into one kept blank. Trimming last
    /// would lose the blank in " yrs".
    /// </summary>
    [Theory]
    [InlineData("a[comma] b[newline]c ", "a, b\nc")]
    [InlineData("  [newline]x[comma][comma]", "x,,")]
    [InlineData("", "")]
    [InlineData(" [space]yrs ", " yrs")]
    [InlineData("My name is[space]", "My name is ")]
    [InlineData("[space] [newline] ", " ")]
    public void StoredTextsReplaceMarkersAndTrimBlanks(string cell, string stored)
    {
        // Both language columns hold the same cell, so the second lookup shows that cleaning is
        // not limited to the selected language.
        LocalizationManager.LoadSheet(CsvTable.Parse($"Key,Korean,English\nK,\"{cell}\",\"{cell}\""));
        Assert.Equal(stored, LocalizationManager.Localize("K"));
        LocalizationManager.Language = "Korean";
        Assert.Equal(stored, LocalizationManager.Localize("K"));
    }

    // The shipped texts joined to a number or a name keep their space in English and stay joined in Korean.
    [Theory]
    [InlineData("English", "78 yrs", "6 mo")]
    [InlineData("Korean", "78세", "6개월")]
    public void ShippedAgeTextsReadAsWritten(string language, string years, string months)
    {
        Qo.Tests.Shell.ShippedTexts.Load(language);
        // An age below one year is shown in months: 0.06 reads as 6 months, not as 0.06 × 12 =
        // 0.72.
        Assert.Equal((years, months), (QoUtil.GetPatientAge(78), QoUtil.GetPatientAge(0.06f)));
    }

    [Fact]
    public void MissingTextsAreEmptyNeverAnotherLanguageOrTheKey()
    {
        // OnlyEnglish has an empty Korean cell, and ShortRow ends before its English cell. Both
        // kinds of gap must read as an empty string.
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\nOnlyEnglish,,Hello\nShortRow,짧음"));
        Assert.Equal("Hello", LocalizationManager.Localize("OnlyEnglish"));
        Assert.Equal("", LocalizationManager.Localize("ShortRow"));
        Assert.Equal("", LocalizationManager.Localize("Absent"));
        Assert.Equal("", LocalizationManager.Localize(null));

        LocalizationManager.Language = "Korean";
        Assert.Equal("", LocalizationManager.Localize("OnlyEnglish"));
        Assert.Equal("짧음", LocalizationManager.Localize("ShortRow"));

        // No column exists for this language, so even a key that has a Korean text gives an empty
        // string.
        LocalizationManager.Language = "Japanese";
        Assert.Equal("", LocalizationManager.Localize("ShortRow"));
    }

    [Fact]
    public void FormattedTextsTakeArgumentsAndSurviveABadFormat()
    {
        // The unclosed brace makes the second text an invalid format string; the lookup must then
        // return the raw text instead of throwing.
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,English\nCount,{0} of {1}\nBroken,{0 of"));
        Assert.Equal("3 of 5", LocalizationManager.Localize("Count", 3, 5));
        Assert.Equal("{0 of", LocalizationManager.Localize("Broken", 3));
    }

    [Fact]
    public void WorksheetsAreReadInOrderOneAfterTheOther()
    {
        // Holding the replies lets the test look at the state between two requests.
        m_Sheets.Deferred = true;
        m_Sheets.Csv["A"] = "Key,English\nA1,first";
        m_Sheets.Csv["B"] = "Key,English\nB1,second";
        int calls = 0;

        LocalizationManager.LocalizationSetting("sheet-id", ["A", "B"], () => calls++);
        Assert.Equal(["sheet-id/A"], m_Sheets.Requested);

        // Answering A is what triggers the request for B, inside this same call. The callback has
        // to wait for the last worksheet.
        m_Sheets.ReplyNext();
        Assert.Equal(["sheet-id/A", "sheet-id/B"], m_Sheets.Requested);
        Assert.Equal(0, calls);

        m_Sheets.ReplyNext();
        Assert.Equal(1, calls);
        Assert.Equal(("first", "second"), (LocalizationManager.Localize("A1"), LocalizationManager.Localize("B1")));
    }

    [Fact]
    public void ASecondSettingReadsOnlyTheWorksheetsNotReadYet()
    {
        m_Sheets.Csv["A"] = "Key,English\nA1,first";
        m_Sheets.Csv["B"] = "Key,English\nB1,second";
        LocalizationManager.LocalizationSetting("id", ["A"], null);

        int calls = 0;
        LocalizationManager.LocalizationSetting("id", ["A", "B"], () => calls++);
        // A appears once although both settings name it, since a worksheet that was read is
        // remembered.
        Assert.Equal(["id/A", "id/B"], m_Sheets.Requested);
        Assert.Equal(1, calls);

        // Nothing is left to read here, but the caller still gets its callback.
        LocalizationManager.LocalizationSetting("id", ["A", "B"], () => calls++);
        Assert.Equal(2, m_Sheets.Requested.Count);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AWorksheetThatCannotBeReadIsSkippedAndTriedAgainLater()
    {
        // A failed worksheet must neither stop the ones after it nor be remembered as read. The
        // later setting therefore asks for A again and not for B, which gives the request order A,
        // B, A.
        m_Sheets.Failing.Add("A");
        m_Sheets.Csv["B"] = "Key,English\nB1,second";
        int calls = 0;

        LocalizationManager.LocalizationSetting("id", ["A", "B"], () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal("second", LocalizationManager.Localize("B1"));

        m_Sheets.Failing.Clear();
        m_Sheets.Csv["A"] = "Key,English\nA1,first";
        LocalizationManager.LocalizationSetting("id", ["A", "B"], () => calls++);
        Assert.Equal(["id/A", "id/B", "id/A"], m_Sheets.Requested);
        Assert.Equal(2, calls);
        Assert.Equal("first", LocalizationManager.Localize("A1"));
    }

    [Fact]
    public void WithoutAReaderStartUpStillGetsItsCallback()
    {
        LocalizationManager.SheetSource = null;
        int calls = 0;
        LocalizationManager.LocalizationSetting("id", ["A"], () => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AReplyArrivingAfterResetIsDropped()
    {
        m_Sheets.Deferred = true;
        m_Sheets.Csv["A"] = "Key,English\nA1,first";
        int calls = 0;
        LocalizationManager.LocalizationSetting("id", ["A"], () => calls++);

        // The queued reply still holds the callback from before the reset. Running it must neither
        // fill the cleared dictionary nor call back.
        LocalizationManager.Reset();
        m_Sheets.ReplyNext();

        Assert.Equal(0, calls);
        Assert.Empty(LocalizationManager.Dictionary);
    }

    [Fact]
    public void EverySetOfTheLanguageNotifiesWithOldAndNewNames()
    {
        var seen = new List<(string, string)>();
        // The throwing handler is registered first, so the second one records anything only if
        // each handler's exception is contained.
        LocalizationManager.LocalizationChanged += (_, _) => throw new InvalidOperationException("a broken label");
        LocalizationManager.LocalizationChanged += (old, now) => seen.Add((old, now));

        LocalizationManager.Language = "Korean";
        LocalizationManager.Language = "Korean";
        // Setting the same name again still notifies, with equal old and new names.
        Assert.Equal([("English", "Korean"), ("Korean", "Korean")], seen);

        // Reset also drops the handlers: the switch after it leaves the count at 2.
        LocalizationManager.Reset();
        Assert.Equal("English", LocalizationManager.Language);
        LocalizationManager.Language = "Korean";
        Assert.Equal(2, seen.Count);
    }

    // Serves worksheets by name; any name it was not given fails the test.
    private sealed class FakeSheets : ISheetSource
    {
        public readonly Dictionary<string, string> Csv = [];
        public readonly HashSet<string> Failing = [];
        public readonly List<string> Requested = [];
        public bool Deferred;
        private readonly Queue<Action> m_Pending = new();

        /// <summary>
        /// Logs the request before answering and fixes the reply at request time, so changing Csv
        /// or Failing later does not alter a reply already queued.
        /// </summary>
        public void ReadWorksheet(string spreadsheetId, string worksheetName, Action<SheetReply> onDone)
        {
            Requested.Add($"{spreadsheetId}/{worksheetName}");
            SheetReply reply;
            if (Failing.Contains(worksheetName)) reply = SheetReply.Fail("HTTP 404");
            else if (Csv.TryGetValue(worksheetName, out string? csv)) reply = SheetReply.Ok(csv);
            else
            {
                Assert.Fail($"unexpected worksheet {worksheetName}");
                return;
            }
            if (Deferred) m_Pending.Enqueue(() => onDone(reply));
            else onDone(reply);
        }

        /// <summary>
        /// Runs the oldest held reply and throws if none is waiting. The reply may itself cause a
        /// new request, which then joins the queue.
        /// </summary>
        public void ReplyNext() => m_Pending.Dequeue()();
    }
}
