using System.Globalization;
using System.Text;

namespace Floorcraft.Platform.UI;

/// <summary>
/// Text from outside (other players' names) made safe to lay out, and the cut of a line to a
/// width at character boundaries. The host cuts with its font's real widths; EstimateWidth is
/// the stand-in where no font is loaded (headless runs).
/// </summary>
public static class TextFit
{
    public const string Ellipsis = "…";

    /// <summary>Combining marks kept on one character; more stack out of the line's height.</summary>
    public const int MaxMarksPerCharacter = 3;

    /// <summary>
    /// The text without control characters (line breaks and tabs included) or bidirectional
    /// embeddings, overrides and isolates (which reorder what follows them), with an unpaired
    /// surrogate shown as U+FFFD and at most a few combining marks per character. The same
    /// instance when nothing needs changing.
    /// </summary>
    public static string Clean(string text)
    {
        if (IsClean(text))
        {
            return text;
        }

        var sb = new StringBuilder(text.Length);
        var marks = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                var cat = CharUnicodeInfo.GetUnicodeCategory(text, i);
                if (IsMark(cat))
                {
                    if (++marks > MaxMarksPerCharacter)
                    {
                        i++;
                        continue;
                    }
                }
                else
                {
                    marks = 0;
                }

                sb.Append(ch).Append(text[i + 1]);
                i++;
                continue;
            }

            if (char.IsSurrogate(ch))
            {
                sb.Append('\uFFFD');
                marks = 0;
                continue;
            }

            if (char.IsControl(ch) || IsBidiControl(ch))
            {
                continue;
            }

            if (IsMark(CharUnicodeInfo.GetUnicodeCategory(ch)))
            {
                if (++marks > MaxMarksPerCharacter)
                {
                    continue;
                }
            }
            else
            {
                marks = 0;
            }

            sb.Append(ch);
        }

        return sb.ToString();
    }

    /// <summary>
    /// The text as it fits in maxWidth: itself when it fits, else its longest start that ends on a
    /// whole character (surrogate pairs, combining marks and joined emoji kept together) followed
    /// by "…". Only "…" when not even one character fits.
    /// </summary>
    public static string Ellipsize(string text, float maxWidth, Func<string, float> measure)
    {
        if (text.Length == 0 || measure(text) <= maxWidth)
        {
            return text;
        }

        var starts = StringInfo.ParseCombiningCharacters(text);

        // The most whole characters that fit with the ellipsis: widths grow with the count.
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measure(Cut(text, starts, mid)) <= maxWidth)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo == 0 ? Ellipsis : Cut(text, starts, lo);
    }

    /// <summary>
    /// A width estimate in the units of fontSize: wide (East Asian, emoji) characters a full size,
    /// marks and joiners nothing, the rest a little over half.
    /// </summary>
    public static float EstimateWidth(string text, float fontSize)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else
            {
                cp = text[i];
            }

            w += fontSize * Advance(cp);
        }

        return w;
    }

    private static string Cut(string text, int[] starts, int count)
    {
        var end = count < starts.Length ? starts[count] : text.Length;
        return string.Concat(text.AsSpan(0, end).TrimEnd(), Ellipsis);
    }

    private static float Advance(int cp)
    {
        if (cp is 0x200B or 0x200C or 0x200D or 0xFE0F or 0xFE0E)
        {
            return 0f;
        }

        var cat = cp <= 0xFFFF ? CharUnicodeInfo.GetUnicodeCategory((char)cp) : CharUnicodeInfo.GetUnicodeCategory(cp);
        if (IsMark(cat) || cat == UnicodeCategory.Format)
        {
            return 0f;
        }

        var wide = cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x1F000 and <= 0x1FAFF or >= 0x20000;
        return wide ? 1f : 0.6f;
    }

    private static bool IsClean(string text)
    {
        var marks = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsSurrogate(ch))
            {
                if (!char.IsHighSurrogate(ch) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    return false;
                }

                marks = IsMark(CharUnicodeInfo.GetUnicodeCategory(text, i)) ? marks + 1 : 0;
                i++;
            }
            else if (char.IsControl(ch) || IsBidiControl(ch))
            {
                return false;
            }
            else
            {
                marks = IsMark(CharUnicodeInfo.GetUnicodeCategory(ch)) ? marks + 1 : 0;
            }

            if (marks > MaxMarksPerCharacter)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsMark(UnicodeCategory c) =>
        c is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static bool IsBidiControl(char ch) => ch is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
}
