/*
 * Turns a frame's typed text and key presses into edits of m_Text and moves of the selection,
 * whose fixed end is m_Anchor and whose caret is m_Focus. Update hands typed and pasted text to
 * Insert, Backspace and Delete to Erase, and the caret keys to Move. Edits leave both ends at the
 * caret and finish in Changed, which runs the listeners and refreshes the label. Validate judges a
 * character by its arguments and the validation setting alone, so SetText can also run it on a
 * text still being built.
 */
using System.Text;
using Qo.Engine.Input;

namespace Qo.Engine.Ui;

public partial class InputField
{
    /// <summary>
    /// The at sign and the point are absent because Validate gives them rules of their own.
    /// </summary>
    private const string k_EmailSpecials = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>Reads the frame's typed text and editing keys while the field is being edited.</summary>
    protected internal override void Update()
    {
        if (!m_Focused) return;
        if (!IsInteractable() || !IsSelected())
        {
            DeactivateInputField();
            return;
        }
        // The keys of the frame that gave the focus belong to whoever gave it (Enter moving on from the previous field).
        if (m_FocusFrame == gameObject.App.Clocks.FrameCount) return;
        var input = gameObject.App.Input;
        // Typed text goes in before the keys act, so a Backspace in the same frame removes its
        // last character.
        if (input.TypedText.Length > 0) Insert(input.TypedText);
        bool shift = input.GetKey(Key.Shift), ctrl = input.GetKey(Key.Control);
        if (ctrl && input.GetKeyDown(Key.A)) SetSelection(0, m_Text.Length);
        if (ctrl && input.GetKeyDown(Key.C)) Copy(input);
        if (ctrl && input.GetKeyDown(Key.X))
        {
            Copy(input);
            // Copy takes nothing from a masked field, so cutting there would lose the text.
            if (m_InputType != InputType.Password) DeleteSelectionAndNotify();
        }
        if (ctrl && input.GetKeyDown(Key.V)) Insert(input.GetClipboard?.Invoke() ?? "");
        if (input.GetKeyDown(Key.Backspace)) Erase(-1);
        if (input.GetKeyDown(Key.Delete)) Erase(1);
        // Without Shift, a selection collapses to its near end: with anchor 2 and caret 5, Left
        // goes to 2 and Right to 5, while Shift+Left moves the caret to 4.
        if (input.GetKeyDown(Key.Left)) Move(m_Anchor != m_Focus && !shift ? Math.Min(m_Anchor, m_Focus) : m_Focus - 1, shift);
        if (input.GetKeyDown(Key.Right)) Move(m_Anchor != m_Focus && !shift ? Math.Max(m_Anchor, m_Focus) : m_Focus + 1, shift);
        if (input.GetKeyDown(Key.Home) || input.GetKeyDown(Key.Up)) Move(0, shift);
        if (input.GetKeyDown(Key.End) || input.GetKeyDown(Key.Down)) Move(m_Text.Length, shift);
        if (input.GetKeyDown(Key.Tab))
        {
            EventSystem.Of(gameObject.App).MoveFocus(this, shift);
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            if (m_LineType == InputLineType.MultiLineNewline) Insert("\n");
            else
            {
                // Editing ends first, so onEndEdit listeners run before onSubmit, which then gets
                // the text as they left it.
                DeactivateInputField();
                onSubmit.Invoke(m_Text);
            }
        }
    }

    /// <summary>
    /// Callers may pass -1 or one past the end, since SetSelection clamps both ends.
    /// </summary>
    private void Move(int to, bool extend) => SetSelection(extend ? m_Anchor : to, to);

    private void Copy(InputState input)
    {
        if (m_InputType == InputType.Password || m_Anchor == m_Focus) return;
        input.SetClipboard?.Invoke(selectedText);
    }

    /// <summary>
    /// Leaves notifying to the caller: "hello" with anchor 4 and caret 1 becomes "ho" with the
    /// caret at 1, and true means Changed is due.
    /// </summary>
    private bool DeleteSelection()
    {
        if (m_Anchor == m_Focus) return false;
        int from = Math.Min(m_Anchor, m_Focus), to = Math.Max(m_Anchor, m_Focus);
        m_Text = m_Text.Remove(from, to - from);
        m_Anchor = m_Focus = from;
        return true;
    }

    private void DeleteSelectionAndNotify()
    {
        if (readOnly || !DeleteSelection()) return;
        Changed();
    }

    private void Erase(int direction)
    {
        if (readOnly) return;
        // A selection is erased whole, whichever the direction; otherwise one character goes, and
        // at the text's edge nothing changes and no listener runs.
        if (!DeleteSelection())
        {
            int at, len = 1;
            if (direction < 0)
            {
                if (m_Focus == 0) return;
                at = m_Focus - 1;
                // A surrogate pair goes as one character.
                if (at > 0 && char.IsSurrogatePair(m_Text[at - 1], m_Text[at]))
                {
                    at--;
                    len = 2;
                }
            }
            else
            {
                if (m_Focus >= m_Text.Length) return;
                at = m_Focus;
                if (at + 1 < m_Text.Length && char.IsSurrogatePair(m_Text[at], m_Text[at + 1])) len = 2;
            }
            m_Text = m_Text.Remove(at, len);
            m_Anchor = m_Focus = at;
        }
        Changed();
    }

    /// <summary>Inserts text at the caret as if typed: the selection is replaced, each character filtered, the length capped.</summary>
    public void Insert(string typed)
    {
        if (readOnly) return;
        // Removing the selection first frees room under the limit: with a limit of 5 and three of
        // five characters selected, pasting "abcd" inserts "abc". The removal stands even if every
        // new character is refused.
        bool changed = DeleteSelection();
        var sb = new StringBuilder();
        foreach (var ch in typed)
        {
            if (ch == '\n' || ch == '\r')
            {
                // Dropping '\r' turns a pasted "\r\n" into a single line break.
                if (!multiLine || ch == '\r') continue;
            }
            else if (char.IsControl(ch))
            {
                continue;
            }
            if (characterLimit > 0 && m_Text.Length >= characterLimit) break;
            // The filter sees the text and caret as earlier characters of the same string left
            // them. A '\0' from onValidateInput is a refusal and does not fall back to Validate.
            char c = onValidateInput?.Invoke(m_Text, m_Focus, ch) ?? Validate(m_Text, m_Focus, ch);
            if (c == '\0') continue;
            m_Text = m_Text.Insert(m_Focus, c.ToString());
            m_Anchor = ++m_Focus;
            changed = true;
        }
        // A whole paste runs the listeners once.
        if (changed) Changed();
    }

    private void Changed()
    {
        ResetBlink();
        onValueChanged.Invoke(m_Text);
        // Listeners may have set a shorter text, so both ends are clamped again before the label
        // uses them.
        m_Anchor = Math.Min(m_Anchor, m_Text.Length);
        m_Focus = Math.Min(m_Focus, m_Text.Length);
        UpdateLabel();
    }

    /// <summary>The built-in filter: the character to insert at a position, or '\0' to refuse it.</summary>
    protected virtual char Validate(string current, int pos, char ch)
    {
        switch (m_CharacterValidation)
        {
            case CharacterValidation.None:
                return ch;
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
                // Nothing may go before a leading minus, so a digit typed at position 0 of "-5" is
                // refused.
                if (ch is >= '0' and <= '9') return pos == 0 && current.StartsWith('-') ? '\0' : ch;
                if (ch == '-' && pos == 0 && !current.StartsWith('-')) return ch;
                if (ch == '.' && m_CharacterValidation == CharacterValidation.Decimal && !current.Contains('.') && !(pos == 0 && current.StartsWith('-'))) return ch;
                return '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                return ValidateName(current, pos, ch);
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                if (ch == '@') return current.Contains('@') ? '\0' : ch;
                if (k_EmailSpecials.Contains(ch)) return ch;
                if (ch == '.')
                {
                    // A missing neighbour counts as a space, so only adjacent points are refused:
                    // "a.b" takes no point at position 1 or 2.
                    char before = pos > 0 ? current[pos - 1] : ' ', after = pos < current.Length ? current[pos] : ' ';
                    return before != '.' && after != '.' ? ch : '\0';
                }
                return '\0';
        }
        return ch;
    }

    private static char ValidateName(string current, int pos, char ch)
    {
        char before = pos > 0 ? current[pos - 1] : ' ';
        char after = pos < current.Length ? current[pos] : '\n';
        // Case follows the character before, with the start counting as a space: "o'neil" typed in
        // order gives "O'Neil". Letters already there keep their case.
        if (char.IsLetter(ch))
            return before is ' ' or '\'' ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
        // A separator needs a non-separator on both sides, though the text's end will do, and a
        // second apostrophe is refused.
        if (ch is ' ' or '\'')
            return pos > 0 && before is not (' ' or '\'') && after is not (' ' or '\'') && !(ch == '\'' && current.Contains('\'')) ? ch : '\0';
        return '\0';
    }
}
