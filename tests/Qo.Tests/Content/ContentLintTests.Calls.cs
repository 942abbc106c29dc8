/*
 * Finds text keys that reach the interface through ordinary method parameters, using regular
 * expressions and small scanners instead of a compiler. KeyParameters first collects, over all
 * sources, which argument positions take a key. LiteralKeysPassed then goes through the calls,
 * asks PositionsFor which positions apply, cuts the arguments apart and yields the literals found
 * there. ClassAt ties both passes together, since declarations and bare calls are matched by the
 * class name it returns. SplitArguments and MatchingParen rely on SkipString to ignore brackets
 * and commas inside strings.
 */
using System.Text.RegularExpressions;

namespace Qo.Tests.Content;

// Keys handed to the builders of alerts, popups, buttons and labels: every method of the application whose
// parameter is a text key is found from its declaration, and every literal passed in that place must have texts.
public sealed partial class ContentLintTests
{
    [Fact]
    public void Every_literal_key_passed_to_a_key_parameter_is_in_the_text_tables()
    {
        var root = RepoRoot();
        var files = Directory.EnumerateFiles(Path.Combine(root, "src", "Qo"), "*.cs", SearchOption.AllDirectories)
            // The gallery registers its own texts at run time.
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "gallery" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path: Path.GetRelativePath(root, f), Code: File.ReadAllText(f)))
            .ToList();
        // All declarations must be known before any call is judged, because a call may stand in a
        // file read earlier than its declaration.
        var keyed = KeyParameters(files.Select(f => f.Code));
        // Guards the search itself: if the declaration pattern stopped matching, no key would be
        // checked and the test would pass on nothing.
        Assert.Contains("QoUtil.ShowAlertPopup", keyed.Keys);
        var missing = new List<string>();
        foreach (var (path, code) in files)
            foreach (var (method, key) in LiteralKeysPassed(code, keyed))
                if (Content.Texts.Text("Korean", key) == null || Content.Texts.Text("English", key) == null)
                    missing.Add($"{path}: {method}(… \"{key}\" …)");
        Assert.True(missing.Count == 0, "keys without texts:\n" + string.Join("\n", missing.Distinct()));
    }

    /// <summary>
    /// The cases cover a key in second place, two classes with a method of the same name, a nested
    /// call whose comma must not split, arguments that are not plain literals, and a string
    /// parameter that is no key.
    /// </summary>
    [Theory]
    [InlineData("class A { static void Show(string message, string buttonKey = \"\") { }  void F() { Show(\"hi\", \"Yes\"); } }", "Yes")]
    [InlineData("class A { static void Show(string label) { } } class B { static void Show(string key) { } void F() { A.Show(\"i\"); B.Show(\"Home\"); } }", "Home")]
    [InlineData("void Row(Transform t, int i, string labelKey, string? buttonKey = null) { } void F() { Row(card, Pick(1, 2), \"A.Label\", \"Modify\"); }", "A.Label,Modify")]
    [InlineData("void Tab(string key) { } void F() { Tab($\"x{y}\"); Tab(name); Tab(\"Home.Tab\"); }", "Home.Tab")]
    [InlineData("void Caption(string text) { } void F() { Caption(\"Not.Key\"); }", "")]
    public void Key_arguments_are_found_by_the_parameter_they_land_in(string code, string expected)
    {
        var keyed = KeyParameters([code]);
        Assert.Equal(expected, string.Join(",", LiteralKeysPassed(code, keyed).Select(k => k.Key)));
    }

    // "Class.Method" → positions of its parameters that take a text key (named key, …Key, or the alert's button text).
    private static Dictionary<string, HashSet<int>> KeyParameters(IEnumerable<string> sources)
    {
        // Overloads share one entry and their positions are merged. Show(string message, string
        // buttonKey = "") in class A gives "A.Show" with position 1.
        var keyed = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        foreach (var code in sources)
        {
            foreach (Match m in Declaration().Matches(code))
            {
                string qualified = ClassAt(code, m.Index) + "." + m.Groups["name"].Value;
                var parameters = SplitArguments(m.Groups["params"].Value);
                for (int i = 0; i < parameters.Count; i++)
                {
                    // Only a parameter that begins with its string type counts; the index i still
                    // runs over all parameters, so positions match those of the call.
                    var p = Regex.Match(parameters[i], @"^string\??\s+(?<name>\w+)");
                    if (!p.Success) continue;
                    string name = p.Groups["name"].Value;
                    // The suffix test is case-sensitive: "labelKey" counts and "monkey" does not.
                    // "buttonText" is a key only for ShowAlertPopup.
                    bool isKey = name == "key" || name.EndsWith("Key", StringComparison.Ordinal) || (m.Groups["name"].Value == "ShowAlertPopup" && name == "buttonText");
                    if (!isKey) continue;
                    if (!keyed.TryGetValue(qualified, out var set)) keyed[qualified] = set = [];
                    set.Add(i);
                }
            }
        }
        return keyed;
    }

    private static IEnumerable<(string Method, string Key)> LiteralKeysPassed(string code, Dictionary<string, HashSet<int>> keyed)
    {
        foreach (Match m in Call().Matches(code))
        {
            string method = m.Groups["name"].Value;
            // The receiver is just the word before the last dot, so in a.B.Show( it is B.
            var positions = PositionsFor(keyed, m.Groups["receiver"].Success ? m.Groups["receiver"].Value : null, ClassAt(code, m.Index), method);
            if (positions == null) continue;
            // The call pattern ends with the opening parenthesis, so the last matched character is
            // where the scan starts. A call that never closes is skipped.
            int close = MatchingParen(code, m.Index + m.Length - 1);
            if (close < 0) continue;
            var args = SplitArguments(code[(m.Index + m.Length)..close]);
            // A declaration reads like a call; its parameters start with a type, never with a literal.
            foreach (int i in positions.Order())
            {
                // Optional arguments may be left out at the call.
                if (i >= args.Count) continue;
                // The literal must be the whole argument. Empty strings, escapes, braces,
                // interpolated strings and joined texts do not match and are passed over.
                var literal = Regex.Match(args[i], @"^""(?<key>[^""\\{}]+)""$");
                if (literal.Success) yield return (method, literal.Groups["key"].Value);
            }
        }
    }

    // A call on a type names it, a bare call is on its own class; a call on an instance counts where every
    // declaration of that name takes a key in the same place.
    private static HashSet<int>? PositionsFor(Dictionary<string, HashSet<int>> keyed, string? receiver, string enclosing, string method)
    {
        // An unknown method gives null here, and the caller then ignores the call.
        if (receiver == null) return keyed.GetValueOrDefault(enclosing + "." + method);
        // A capital first letter is taken to mean a type, so only that type's method is looked up.
        if (char.IsUpper(receiver[0])) return keyed.GetValueOrDefault(receiver + "." + method);
        // The leading dot keeps "Show" from also matching a method such as "OnShow".
        var all = keyed.Where(k => k.Key.EndsWith("." + method, StringComparison.Ordinal)).Select(k => k.Value).ToList();
        if (all.Count == 0) return null;
        // A copy, because IntersectWith would otherwise shrink the set stored in the table.
        // Positions {1} and {0, 1} leave {1}.
        var common = new HashSet<int>(all[0]);
        foreach (var set in all.Skip(1)) common.IntersectWith(set);
        return common;
    }

    /// <summary>
    /// Returns the nearest type name declared above the position, by text order alone without
    /// following braces. With no type above it is empty, so a bare snippet gets names like ".Row"
    /// on both sides.
    /// </summary>
    private static string ClassAt(string code, int at)
    {
        var classes = ClassDeclaration().Matches(code[..at]);
        return classes.Count == 0 ? "" : classes[^1].Groups["name"].Value;
    }

    /// <summary>
    /// Expects the index of an opening parenthesis and returns that of its partner, or -1 if the
    /// text ends first. For "(a(b)c)" the depth goes 1, 2, 1, 0 and the result is 6.
    /// </summary>
    private static int MatchingParen(string code, int open)
    {
        int depth = 0;
        for (int i = open; i < code.Length; i++)
        {
            char c = code[i];
            if (c == '"') i = SkipString(code, i);
            else if (c == '(') depth++;
            else if (c == ')' && --depth == 0) return i;
        }
        return -1;
    }

    /// <summary>
    /// Returns the index of the closing quote, and the caller's loop then steps past it. A
    /// backslash skips the next character, so \" does not end the string; an unclosed string
    /// returns the length, which ends the caller's loop.
    /// </summary>
    private static int SkipString(string code, int quote)
    {
        for (int i = quote + 1; i < code.Length; i++)
        {
            if (code[i] == '\\') i++;
            else if (code[i] == '"') return i;
        }
        return code.Length;
    }

    /// <summary>
    /// Splits at commas outside brackets and strings. The text card, Pick(1, 2), "A.Label" gives
    /// three parts, as the comma inside Pick sits at depth 1.
    /// </summary>
    private static List<string> SplitArguments(string list)
    {
        var parts = new List<string>();
        int depth = 0, start = 0;
        for (int i = 0; i < list.Length; i++)
        {
            char c = list[i];
            if (c == '"') i = SkipString(list, i);
            else if (c is '(' or '[' or '{' or '<') depth++;
            else if (c is ')' or ']' or '}' or '>') depth--;
            else if (c == ',' && depth == 0)
            {
                parts.Add(list[start..i].Trim());
                start = i + 1;
            }
        }
        // An empty list gives no parts instead of one empty part, so a call without arguments has
        // a count of 0.
        if (list.Trim().Length > 0) parts.Add(list[start..].Trim());
        return parts;
    }

    /// <summary>
    /// Needs at least one string parameter and no parentheses inside the list. What follows must be
    /// an arrow, a brace, "where" or the end of a line, which rules out a call that ends in a
    /// semicolon.
    /// </summary>
    [GeneratedRegex(@"\b(?<name>[A-Z]\w*)\s*\((?<params>[^()]*\bstring\??\s+\w+[^()]*)\)\s*(?:=>|\{|where|$)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    /// <summary>
    /// The receiver is optional, and its absence is what marks a bare call.
    /// </summary>
    [GeneratedRegex(@"(?:\b(?<receiver>\w+)\s*\.\s*)?\b(?<name>[A-Z]\w*)\s*\(")]
    private static partial Regex Call();

    [GeneratedRegex(@"\b(?:class|struct|record)\s+(?<name>\w+)")]
    private static partial Regex ClassDeclaration();
}
