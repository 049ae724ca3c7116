/*
 * Checks how names from other players are made fit for a ranking row: TextFit.Clean removes or
 * limits troublesome characters, then TextFit.Ellipsize shortens the text to the row's width with
 * the measuring function it is given. The samples are picked from StrangeNames.All by index, so
 * reordering that array changes what the tests with a fixed index check.
 */
using System.Globalization;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.UI;

namespace Floorcraft.Tests.Screens;

public sealed class TextFitTests
{
    public static TheoryData<int> Names => new(Enumerable.Range(0, StrangeNames.All.Length));

    private static float Width(string s) => TextFit.EstimateWidth(s, RankingScene.NameFontSize);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_strange_name_is_cleaned_and_cut_to_the_row_on_whole_characters(int index)
    {
        var clean = TextFit.Clean(StrangeNames.All[index]);
        Assert.DoesNotContain(clean, char.IsControl);
        Assert.DoesNotContain(clean, c => c is '\u202E' or '\u202A' or '\u2066');
        for (var i = 0; i < clean.Length; i++)
        {
            // A high surrogate must be followed by its low half, which is then skipped; a low half
            // met on its own therefore has no partner.
            if (char.IsHighSurrogate(clean[i]))
            {
                Assert.True(i + 1 < clean.Length && char.IsLowSurrogate(clean[i + 1]));
                i++;
            }
            else
            {
                Assert.False(char.IsLowSurrogate(clean[i]));
            }
        }

        var width = RankingScene.NameSize.X;
        var shown = TextFit.Ellipsize(clean, width, Width);
        Assert.True(Width(shown) <= width, $"\"{shown}\" is wider than the row's name");
        if (shown != clean)
        {
            // The kept part ends on a character boundary of the clean name.
            Assert.EndsWith(TextFit.Ellipsis, shown);
            var kept = shown[..^TextFit.Ellipsis.Length];
            Assert.StartsWith(kept, clean, StringComparison.Ordinal);
            // Lists where each text element starts, plus the end of the string. TrimEnd allows for
            // blanks dropped before the ellipsis: a cut after "ab " may keep just "ab".
            var boundaries = StringInfo.ParseCombiningCharacters(clean).Append(clean.Length);
            Assert.Contains(boundaries, b => clean[..b].TrimEnd() == kept);
        }
    }

    [Fact]
    public void A_long_name_ends_in_an_ellipsis_and_a_short_one_is_left_alone()
    {
        var longName = StrangeNames.All[0];
        var shown = TextFit.Ellipsize(longName, RankingScene.NameSize.X, Width);
        Assert.EndsWith("…", shown);
        Assert.StartsWith("ダダダ", shown);
        // Same asks for the identical instance, so text that needs no change must come back
        // without a copy.
        Assert.Same("ワルツ", TextFit.Ellipsize("ワルツ", RankingScene.NameSize.X, Width));
        Assert.Same("ワルツ", TextFit.Clean("ワルツ"));
    }

    [Fact]
    public void A_family_emoji_is_kept_whole_or_left_out_whole()
    {
        const string family = "👨‍👩‍👧‍👦";
        var text = "ab" + family + family;
        // Leaves room for one family and the ellipsis, with half a unit to absorb rounding. The
        // second family must then vanish entirely, not shrink to a few of its members.
        var forOne = Width("ab" + family + TextFit.Ellipsis);
        var shown = TextFit.Ellipsize(text, forOne + 0.5f, Width);
        Assert.Equal("ab" + family + TextFit.Ellipsis, shown);
    }

    [Fact]
    public void Combining_marks_are_kept_up_to_three_per_character()
    {
        // Entry 4 starts with a Z carrying ten marks, of which the first three stay. The single
        // mark on the final e is under the limit and survives.
        var clean = TextFit.Clean(StrangeNames.All[4]);
        Assert.StartsWith("Z\u0351\u0352\u0357algo", clean);
        Assert.EndsWith("e\u0301", clean);
    }
}
