using System.Globalization;
using System.Text;

namespace Floorcraft.Services;

/// <summary>
/// A player's name as the board keeps it: the same cleaning as the online server's
/// (server/names.js), applied when a name is decided, so the name the game saves is the one the
/// server stores and no honest name is refused. Removed: controls (C0, C1), line and paragraph
/// separators, format characters (bidirectional marks, overrides and isolates, zero-width
/// spaces, the byte-order mark...), unpaired surrogates; a zero-width joiner or non-joiner is kept
/// only alone between two visible characters; a combining mark only after a visible character,
/// at most four in a row. Spaces stay as typed; a name that is only spaces is blank.
/// </summary>
public static class NameText
{
    public const int MarksMax = 4;

    public static string Clean(string text)
    {
        var out_ = new List<Rune>(text.Length);
        var marks = 0;
        var visible = false;
        for (var i = 0; i < text.Length; i++)
        {
            Rune r;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                r = new Rune(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                visible = false;
                continue;
            }
            else
            {
                r = new Rune(text[i]);
            }

            if (IsJoiner(r))
            {
                if (visible && out_.Count > 0 && !IsJoiner(out_[^1]))
                {
                    out_.Add(r);
                }

                visible = false;
                marks = 0;
                continue;
            }

            var cat = Rune.GetUnicodeCategory(r);
            if (cat is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format)
            {
                visible = false;
                continue;
            }

            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                if (visible && marks < MarksMax)
                {
                    out_.Add(r);
                    marks++;
                }

                continue;
            }

            var space = cat == UnicodeCategory.SpaceSeparator;
            if (space && out_.Count > 0 && IsJoiner(out_[^1]))
            {
                out_.RemoveAt(out_.Count - 1);
            }

            out_.Add(r);
            visible = !space;
            marks = 0;
        }

        while (out_.Count > 0 && IsJoiner(out_[^1]))
        {
            out_.RemoveAt(out_.Count - 1);
        }

        var sb = new StringBuilder(text.Length);
        foreach (var r in out_)
        {
            sb.Append(r.ToString());
        }

        var clean = sb.ToString();
        return clean == text ? text : clean;
    }

    /// <summary>Empty or only spaces: not a name.</summary>
    public static bool IsBlank(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(r) != UnicodeCategory.SpaceSeparator)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsJoiner(Rune r) => r.Value is 0x200C or 0x200D;
}
