/*
 * Holds the edited text in a StringBuilder with a caret counted in UTF-16 units, and turns
 * characters and edit keys into changes to it. UISystem calls Apply on the focused field, which
 * hands characters to Type and keys to Key; a paste and the Text setter also end in Type, so the
 * length limit is enforced in one place. Whatever alters the builder must null the cached string,
 * or readers keep seeing the old text.
 */
using System.Text;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;

namespace Floorcraft.Platform.UI;

/// <summary>
/// A one-line text field: click to focus, committed text is inserted at the caret,
/// Backspace and Delete remove, Ctrl+V pastes, Enter ends the edit. Text never exceeds MaxLength.
/// </summary>
public sealed class UIInputField : UIElement
{
    private readonly StringBuilder text = new();

    // The draw list reads the text every frame; it is built once per edit, not once per read.
    private string? shown;

    public string Text
    {
        get => shown ??= text.ToString();
        set
        {
            // Caret is stale once the builder is emptied, so Insert resets it before typing.
            // MaxLength applies here too, but only as text goes in: a limit set later does not
            // shorten what is already held.
            text.Clear();
            shown = null;
            Insert(0, value);
            Caret = text.Length;
        }
    }

    /// <summary>Most characters (UTF-16 units, surrogate pairs kept whole); 0 means no limit.</summary>
    public int MaxLength { get; set; }

    public float FontSize { get; set; } = 32f;
    public Color TextColor { get; set; } = Color.Black;
    public string Placeholder { get; set; } = "";

    public bool IsFocused { get; internal set; }
    public int Caret { get; private set; }

    /// <summary>Applies this frame's typing and keys in their order.</summary>
    internal void Apply(List<Keyboard.Input> events, IClipboard clipboard)
    {
        // Characters are batched until a key arrives, so the key acts on what was typed before it:
        // in an empty field a, Left, b gives "ba".
        var run = new StringBuilder();
        foreach (var e in events)
        {
            if (e.Key is { } key)
            {
                Type(run);
                run.Clear();
                Key(key, clipboard);
            }
            else
            {
                run.Append(e.Char);
            }
        }

        Type(run);
    }

    internal void Type(StringBuilder typed)
    {
        for (var i = 0; i < typed.Length; i++)
        {
            var ch = typed[i];
            if (char.IsHighSurrogate(ch) && i + 1 < typed.Length)
            {
                // What does not fit is skipped and the loop goes on: with MaxLength 5 and 4 units
                // held, a pair is dropped but a later single unit still goes in.
                if (Fits(2))
                {
                    text.Insert(Caret, ch);
                    text.Insert(Caret + 1, typed[i + 1]);
                    shown = null;
                    Caret += 2;
                }

                i++;
            }
            else if (!char.IsSurrogate(ch) && Fits(1))
            {
                text.Insert(Caret, ch);
                shown = null;
                Caret++;
            }
        }
    }

    internal void Key(EditKey key, IClipboard clipboard)
    {
        switch (key)
        {
            case EditKey.Backspace when Caret > 0:
                // A low surrogate before the caret ends a pair, so both halves go: after "a" and
                // one emoji, Caret drops from 3 to 1.
                var n = Caret >= 2 && char.IsLowSurrogate(text[Caret - 1]) ? 2 : 1;
                text.Remove(Caret - n, n);
                shown = null;
                Caret -= n;
                break;
            case EditKey.Delete when Caret < text.Length:
                text.Remove(Caret, char.IsHighSurrogate(text[Caret]) && Caret + 1 < text.Length ? 2 : 1);
                shown = null;
                break;
            case EditKey.Left when Caret > 0:
                Caret--;
                break;
            case EditKey.Right when Caret < text.Length:
                Caret++;
                break;
            case EditKey.Home:
                Caret = 0;
                break;
            case EditKey.End:
                Caret = text.Length;
                break;
            case EditKey.Enter:
                // UISystem finds the flag cleared on its next Process and lets go of the field.
                IsFocused = false;
                break;
            case EditKey.Paste:
                var pasted = clipboard.GetText();
                if (!string.IsNullOrEmpty(pasted))
                {
                    var sb = new StringBuilder();
                    foreach (var ch in pasted)
                    {
                        // Line breaks are control characters, so a paste of several lines joins
                        // into one.
                        if (!char.IsControl(ch))
                        {
                            sb.Append(ch);
                        }
                    }

                    Type(sb);
                }

                break;
        }
    }

    private bool Fits(int units) => MaxLength <= 0 || text.Length + units <= MaxLength;

    private void Insert(int at, string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var ch in value)
        {
            if (!char.IsControl(ch))
            {
                sb.Append(ch);
            }
        }

        Caret = at;
        Type(sb);
    }
}
