namespace Floorcraft.Tests.Screens;

/// <summary>Names other players may have sent: every one must lay out in a row without breaking it.</summary>
public static class StrangeNames
{
    public static readonly string[] All =
    [
        new string('ダ', 100) + new string('x', 100),               // 200 characters
        "🕺💃👨‍👩‍👧‍👦🏳️‍🌈👍🏽",                                         // emoji, surrogate pairs, joiners, modifiers
        "رقص الفالس",                                                // Arabic, right to left
        "ריקוד סלוני",                                               // Hebrew
        "Z\u0351\u0352\u0357\u0358\u0359\u035A\u035B\u035C\u035D\u035Ealgo e\u0301", // a pile of combining marks
        "a\u200Db\u200Cc\u200B",                                    // zero-width joiner, non-joiner, space
        "line\nbreak\ttab\u0007bell\u0000nul",                     // control characters
        "\u202Eevil override",                                     // a bidirectional override
        "lone \uD83D surrogate \uDE00",                             // unpaired surrogates
        "",                                                          // empty
        "      ",                                                    // blanks
    ];
}
