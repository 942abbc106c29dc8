using System.Globalization;
using Qo;
using Qo.Engine;

namespace Assets.Parlowen;

// The text table of the run: language -> key -> text, filled from worksheets whose header row is "Key"
// followed by one column per language ("Korean", "English").
public static class LocalizationManager
{
    // Language names in the order (old, new); raised on every set, also when the name stays the same.
    public static event Action<string, string>? LocalizationChanged;

    public static readonly Dictionary<string, Dictionary<string, string>> Dictionary = new(StringComparer.Ordinal);

    private static readonly List<string> isRead = [];
    private static string _language = "English";
    private static Action? m_Callback;
    private static string m_LocalizeSheet = "";
    private static string[] m_SheetNames = [];
    private static int m_ReadCount;
    // Bumped by Reset so that a fetch still under way for a previous application is dropped.
    private static int s_Generation;

    // Set by the host before start-up reads the texts.
    public static ISheetSource? SheetSource { get; set; }

    public static string Language
    {
        get => _language;
        set
        {
            string old = _language;
            _language = value ?? "";
            RaiseLocalizationChanged(old, _language);
        }
    }

    // Empty table, "English", no handlers, no reader, no worksheet read: the state of a fresh run.
    public static void Reset()
    {
        s_Generation++;
        SheetSource = null;
        LocalizationChanged = null;
        Dictionary.Clear();
        isRead.Clear();
        _language = "English";
        m_Callback = null;
        m_LocalizeSheet = "";
        m_SheetNames = [];
        m_ReadCount = 0;
        DeviceLanguageCode = SystemLanguageCode();
    }

    // Reads the named worksheets one after the other, skipping those read earlier in this run, then chooses
    // the language and calls back. A worksheet that cannot be read is skipped (and tried again by a later
    // setting), so the callback always comes.
    public static void LocalizationSetting(string spreadsheetId, string[]? sheetNames, Action? callback)
    {
        m_LocalizeSheet = spreadsheetId ?? "";
        m_SheetNames = sheetNames ?? [];
        m_Callback = callback;
        m_ReadCount = 0;
        ReadLocalizeSheet(0);
    }

    // A key missing in the current language gives an empty text, never another language's text or the key.
    public static string Localize(string? key)
    {
        if (key == null || !Dictionary.TryGetValue(_language, out var table)) return "";
        return table.GetValueOrDefault(key, "");
    }

    public static string Localize(string? key, params object?[] args)
    {
        string format = Localize(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A malformed text in the sheet must not take the page down with it.
            Log.Warning($"Localization text of \"{key}\" is not a valid format: {format}");
            return format;
        }
    }

    // Adds a worksheet's rows to the table: every column after "Key" is a language.
    public static void LoadSheet(CsvTable sheet)
    {
        int keyColumn = sheet.ColumnIndex("Key");
        if (keyColumn < 0)
        {
            Log.Warning("Localization worksheet has no \"Key\" column; skipped");
            return;
        }
        var languages = new List<(string name, Dictionary<string, string> table)>();
        for (int i = 0; i < sheet.Header.Count; i++)
        {
            string name = sheet.Header[i];
            if (i == keyColumn || name.Length == 0) continue;
            if (!Dictionary.TryGetValue(name, out var table))
                Dictionary[name] = table = new Dictionary<string, string>(StringComparer.Ordinal);
            languages.Add((name, table));
        }
        for (int row = 0; row < sheet.RowCount; row++)
        {
            string key = sheet[row, "Key"] ?? "";
            if (key.Length == 0) continue;
            if (languages.Count > 0 && languages[0].table.ContainsKey(key))
                Log.Warning($"Localization key \"{key}\" occurs twice; the later text is used");
            foreach (var (name, table) in languages)
                table[key] = sheet.TryGetCell(row, name, out string cell) ? ChangeText(cell) : "";
        }
    }

    // A line break typed inside a cell arrives as CRLF from some exports; labels get "\n" either way.
    // Cells are trimmed, so a text that is joined to a number or a name ("78" + " yrs") writes its edge space as
    // "[space]", which is put back only after the trim.
    public static string ChangeText(string? text) =>
        (text ?? "")
            .Replace("\r\n", "\n", StringComparison.Ordinal)
            .Replace('\r', '\n')
            .Replace("[comma]", ",", StringComparison.Ordinal)
            .Replace("[newline]", "\n", StringComparison.Ordinal)
            .Trim()
            .Replace("[space]", " ", StringComparison.Ordinal);

    // The device's language as a two-letter code; a test stands in for the device by setting it.
    public static string DeviceLanguageCode { get; set; } = SystemLanguageCode();

    // The stored choice wins; without one, Korean devices start in Korean and every other device in English.
    public static void AutoLanguage()
    {
        string language = App.HasCurrent ? App.Current.Prefs.GetString(QoUtil.PREF_LANGUAGE) : "";
        if (string.IsNullOrEmpty(language))
            language = string.Equals(DeviceLanguageCode, "ko", StringComparison.OrdinalIgnoreCase) ? "Korean" : "English";
        QoUtil.SetLanguage(language);
    }

    private static string SystemLanguageCode() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    private static void ReadLocalizeSheet(int index)
    {
        m_ReadCount = index;
        while (m_ReadCount < m_SheetNames.Length)
        {
            string name = m_SheetNames[m_ReadCount];
            if (isRead.Contains(name))
            {
                m_ReadCount++;
                continue;
            }
            isRead.Add(name);
            if (SheetSource is { } source)
            {
                int generation = s_Generation;
                bool answered = false;
                void OnReply(SheetReply reply)
                {
                    if (answered || generation != s_Generation) return;
                    answered = true;
                    ReadGoogleSheet(name, reply);
                }
                try
                {
                    source.ReadWorksheet(m_LocalizeSheet, name, OnReply);
                }
                catch (Exception e) when (!answered)
                {
                    OnReply(SheetReply.Fail(e.Message));
                }
            }
            else
                ReadGoogleSheet(name, SheetReply.Fail("no worksheet reader is set"));
            return;
        }
        AutoLanguage();
        m_Callback?.Invoke();
    }

    private static void ReadGoogleSheet(string name, SheetReply reply)
    {
        // An error page served as a success is no worksheet either.
        var sheet = reply.Succeeded ? CsvTable.Parse(reply.Csv) : null;
        if (sheet != null && sheet.ColumnIndex("Key") < 0)
        {
            sheet = null;
            reply = SheetReply.Fail("the reply has no \"Key\" column");
        }
        if (sheet != null)
            LoadSheet(sheet);
        else
        {
            Log.Warning($"Localization worksheet \"{name}\" could not be read: {reply.Error}; the built-in texts stand in");
            isRead.Remove(name);
            UseBuiltInTexts();
        }
        ReadLocalizeSheet(m_ReadCount + 1);
    }

    // Fills every key the table lacks with the texts shipped inside the application; texts read from the
    // worksheets are kept. Returns how many texts were added.
    public static int UseBuiltInTexts()
    {
        int added = 0;
        foreach (var sheet in BuiltInSheets())
        {
            int keyColumn = sheet.ColumnIndex("Key");
            if (keyColumn < 0) continue;
            for (int i = 0; i < sheet.Header.Count; i++)
            {
                string language = sheet.Header[i];
                if (i == keyColumn || language.Length == 0) continue;
                if (!Dictionary.TryGetValue(language, out var table))
                    Dictionary[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
                for (int row = 0; row < sheet.RowCount; row++)
                {
                    string key = sheet[row, "Key"] ?? "";
                    if (key.Length == 0 || table.ContainsKey(key) || !sheet.TryGetCell(row, language, out string cell)) continue;
                    table[key] = ChangeText(cell);
                    added++;
                }
            }
        }
        return added;
    }

    private static IEnumerable<CsvTable> BuiltInSheets()
    {
        var assembly = typeof(LocalizationManager).Assembly;
        foreach (string resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith("BuiltInTexts/", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(resource);
            if (stream is null) continue;
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
            yield return CsvTable.Parse(reader.ReadToEnd());
        }
    }

    private static void RaiseLocalizationChanged(string old, string language)
    {
        if (LocalizationChanged is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<string, string>>())
        {
            try
            {
                handler(old, language);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Language change handler");
            }
        }
    }
}
