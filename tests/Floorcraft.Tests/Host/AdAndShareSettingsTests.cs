/*
 * Checks the advertisement and share values of Settings from both sides: Load with defaults and
 * environment values, then Set with single bad values.
 */
using System.Collections;
using Floorcraft.App;
using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Share;

namespace Floorcraft.Tests.Host;

public sealed class AdAndShareSettingsTests
{
    [Fact]
    public void The_advertisement_and_share_settings_have_working_defaults_and_take_good_values()
    {
        var warnings = new List<string>();
        // No file and an empty table leave only the defaults.
        var s = Settings.Load(null, new Hashtable(), warnings.Add);
        Assert.Equal((Settings.DefaultAdGameId, Settings.DefaultShareAddress, 6f, 3f), (s.AdGameId, s.ShareAddress, s.AdLength, s.AdSkipAfter));
        Assert.True(AdPlayer.IsGameId(s.AdGameId));

        // Values arrive as text. A skip time of 0 is accepted here, while a length of 0 is refused
        // below.
        var env = new Hashtable { ["FLOORCRAFT_AD_GAME_ID"] = "7654321", ["FLOORCRAFT_SHARE_ADDRESS"] = "https://example.org/floor", ["FLOORCRAFT_AD_LENGTH"] = "10", ["FLOORCRAFT_AD_SKIP_AFTER"] = "0" };
        s = Settings.Load(null, env, warnings.Add);
        Assert.Equal(("7654321", "https://example.org/floor", 10f, 0f), (s.AdGameId, s.ShareAddress, s.AdLength, s.AdSkipAfter));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The game ids are one digit short, one digit long, and seven full-width digits, which are not
    /// ASCII.
    /// </summary>
    [Theory]
    [InlineData("adGameId", "123456")]
    [InlineData("adGameId", "12345678")]
    [InlineData("adGameId", "１２３４５６７")]
    [InlineData("shareAddress", "floorcraft.example")]
    [InlineData("shareAddress", "javascript:alert(1)")]
    [InlineData("shareAddress", "file:///etc/passwd")]
    [InlineData("adLength", "0")]
    [InlineData("adLength", "six")]
    [InlineData("adSkipAfter", "-1")]
    public void A_bad_value_is_named_in_a_warning_and_the_default_kept(string key, string value)
    {
        var s = new Settings();
        // Set returns the reason instead of throwing. All four values are compared afterwards, so
        // a bad value may not disturb another key either.
        var error = s.Set(key, value);
        Assert.NotNull(error);
        Assert.Contains(key, error);
        Assert.Equal((Settings.DefaultAdGameId, Settings.DefaultShareAddress, 6f, 3f), (s.AdGameId, s.ShareAddress, s.AdLength, s.AdSkipAfter));
    }
}
