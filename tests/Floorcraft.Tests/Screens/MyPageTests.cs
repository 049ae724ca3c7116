/*
 * Tests the player's page: figures from the local save, places asked from the score store, the
 * name dialog, and requests that fail or are answered too late. BoardScreen joins a running engine
 * with a store; a test typically adds records, registers one id as the player, opens the page and
 * reads digits and canvas states. Theories over BoardScreen.Stores want the same result from each
 * store, while tests that count requests, hold answers or queue faults use FakeScoreStore. Records
 * and registration come before Open, because the places are asked for when the page opens.
 */
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;

namespace Floorcraft.Tests.Screens;

public sealed class MyPageTests
{
    /// <summary>
    /// Reads a figure as the digits on show, leading zeros included: 250 over 4 places comes back
    /// as "0250".
    /// </summary>
    private static string Page(BoardScreen b, string figure, int places) => b.Digits("Canvas/" + figure, places);

    /// <summary>A board where the player is third by best score and tenth by total score.</summary>
    private static string ThirdAndTenth(BoardScreen b)
    {
        string own = "";
        for (var i = 0; i < 12; i++)
        {
            // Best scores 1200, 1100, ... put index 2 third; totals are highest for index 11 down, so index 2 is tenth.
            var id = b.Add("p" + i, 1200 - i * 100, 1000 + i * 10);
            // Index 2 has a best of 1000, with 1200 and 1100 above it, and a total of 1020, with
            // the nine totals from 1030 to 1110 above it.
            if (i == 2)
            {
                own = id;
            }
        }

        return own;
    }

    [Theory]
    [MemberData(nameof(BoardScreen.Stores), MemberType = typeof(BoardScreen))]
    public void The_page_shows_the_local_figures_and_both_places_then_opens(string store)
    {
        using var b = new BoardScreen(store);
        b.Register(ThirdAndTenth(b), "ワルツの星");
        // These figures differ from the record's 1000 and 1020 on purpose of the check: the page
        // has to take them from the local save and only the places from the store.
        b.H.Prefs.SaveHighScore1(250);
        b.H.Prefs.SaveTotalScore(7);
        b.H.Prefs.SavePlayCount(12);
        b.Open("MyPage");

        Assert.Equal("ワルツの星", b.H.Get<UIText>("Canvas/name/name_text").Text);
        Assert.Equal("0250", Page(b, "highScoreObj", 4));
        Assert.Equal("000007", Page(b, "totalScoreObj", 6));
        Assert.Equal("0012", Page(b, "playCountObj", 4));
        Assert.Equal("0003", Page(b, "rankingObj", 4));
        Assert.Equal("0010", Page(b, "totalRankingObj", 4));
        Assert.True(b.Usable("Canvas"));
        Assert.True(b.Hidden("ReconnectDialogCanvas"));
        Assert.True(b.Hidden("NameDialogCanvas"));
    }

    [Theory]
    [InlineData("memory", "heading_local")]
    [InlineData("sqlite", "heading_local")]
    [InlineData("online", "heading_online")]
    public void The_heading_over_the_places_names_the_board_they_come_from(string store, string heading)
    {
        // An online board nobody answers at: the heading follows the wiring, not an answer.
        var folder = Directory.CreateTempSubdirectory("floorcraft-heading-").FullName;
        try
        {
            using var b = store == "online"
                ? new BoardScreen(new ParseScoreStore(new CloudSettings { ServerUrl = "http://127.0.0.1:9/parse" }, folder))
                : new BoardScreen(store);
            // One frame only, so the heading must be right as the page opens, without waiting for
            // a request to succeed or fail.
            b.Open("MyPage", frames: 1);
            Assert.Equal(heading, b.H.Get<UIImage>("Canvas/board_heading").Sprite!.Name);
        }
        finally
        {
            // The using declaration ends with the try block, so the screen is disposed before its
            // folder is deleted.
            TempFolder.Delete(folder);
        }
    }

    [Theory]
    [MemberData(nameof(BoardScreen.Stores), MemberType = typeof(BoardScreen))]
    public void A_player_not_on_the_board_gets_the_number_of_records_and_an_empty_board_gives_zero(string store)
    {
        using var b = new BoardScreen(store);
        // The id matches no record, so the store cannot place the player and the page falls back
        // to the number of records.
        b.Register("not-a-record", "ひとり");
        b.Open("MyPage");
        Assert.Equal("0000", Page(b, "rankingObj", 4));
        Assert.Equal("0000", Page(b, "totalRankingObj", 4));

        for (var i = 0; i < 5; i++)
        {
            b.Add("p" + i, 100, 100);
        }

        // The places are loaded on opening, so the page has to be left and entered again to see
        // the five new records.
        b.Open("Title").Open("MyPage");
        Assert.Equal("0005", Page(b, "rankingObj", 4));
        Assert.Equal("0005", Page(b, "totalRankingObj", 4));
    }

    [Theory]
    [MemberData(nameof(BoardScreen.Stores), MemberType = typeof(BoardScreen))]
    public void A_place_past_9999_shows_9999_not_a_wrapped_number(string store)
    {
        using var b = new BoardScreen(store);
        // With the last record added below there are 12345, and that one is lowest in both lists.
        // Keeping just the last four digits of its place would show 2345.
        b.AddMany(12344, i => ("p" + i, 500, 5000));
        b.Register(b.Add("last", 1, 1), "しんがり");
        b.Open("MyPage");
        Assert.Equal("9999", Page(b, "rankingObj", 4));
        Assert.Equal("9999", Page(b, "totalRankingObj", 4));
    }

    [Theory]
    [MemberData(nameof(BoardScreen.Stores), MemberType = typeof(BoardScreen))]
    public void Three_equal_best_scores_keep_the_stores_order_as_their_places(string store)
    {
        using var b = new BoardScreen(store);
        // The totals rise from a to c, so a tie broken by the higher total would turn the expected
        // places round.
        var ids = new[] { b.Add("a", 700, 1), b.Add("b", 700, 2), b.Add("c", 700, 3) };
        var places = new List<string>();
        foreach (var id in ids)
        {
            // The same board is read three times, each time with another of the tied records as
            // the player.
            b.Register(id, "x");
            b.Open("Title").Open("MyPage");
            places.Add(Page(b, "rankingObj", 4));
        }

        Assert.Equal(["0001", "0002", "0003"], places);
    }

    /// <summary>
    /// The second name has blanks at both ends: it must be stored, shown and sent exactly as typed,
    /// not trimmed.
    /// </summary>
    [Theory]
    [InlineData("フォックストロット")]
    [InlineData(" ワルツ ")]
    public void Decide_stores_the_name_at_once_and_sends_only_the_name_field(string typed)
    {
        var store = new FakeScoreStore();
        using var b = new BoardScreen(store);
        var own = b.Add("まえのなまえ", 900, 9000);
        b.Register(own, "まえのなまえ");
        b.Open("MyPage");

        b.H.Click("Canvas/edit_btn");
        Assert.True(b.Usable("NameDialogCanvas"));
        // Behind the dialog the page stays visible but takes no taps, which is a different state
        // from hidden.
        Assert.Equal((1f, false, false), (b.Group("Canvas").Alpha, b.Group("Canvas").Interactable, b.Group("Canvas").BlocksPointer));
        var field = b.H.Get<UIInputField>("NameInputField");
        Assert.Equal("まえのなまえ", field.Text);

        field.Text = typed;
        // Set before the click, so that the request stays unanswered while the local effects are
        // checked.
        store.Hold = true;
        b.H.Click("NameDialogCanvas/decide_btn");

        // Stored and shown before the board has answered.
        Assert.Equal(typed, b.H.Prefs.LoadPlayerName());
        Assert.Equal(typed, b.H.Get<UIText>("name_text").Text);
        Assert.True(b.Hidden("NameDialogCanvas"));
        Assert.True(b.Usable("Canvas"));
        Assert.Empty(store.Updates);

        store.Hold = false;
        store.Release();
        // The update is sent only once the find has answered, so the frames after the release let
        // both steps run.
        b.H.Frames(2);
        Assert.Equal([(own, ScoreFields.Name)], store.Updates);
        var record = store.ById(own)!;
        // The scores are as they were added, which shows that the update touched nothing but the
        // name.
        Assert.Equal((typed, 900, 9000), (record.Name, record.HighScore, record.TotalScore));
        Assert.True(b.Hidden("ReconnectDialogCanvas"));
    }

    /// <summary>
    /// The last name is a combining accent and a zero-width space. Its length is 2 and neither
    /// character is white space, so a plain test for empty or blank text would let it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("\u0301\u200B")]
    public void Decide_on_a_name_with_nothing_visible_keeps_the_dialog_and_sends_nothing(string typed)
    {
        // The board refuses such a name (server/names.js), so the dialog does too, without a sound.
        var store = new FakeScoreStore();
        using var b = new BoardScreen(store);
        b.Register(b.Add("ルンバ", 1, 1), "ルンバ");
        b.Open("MyPage");
        b.H.Click("Canvas/edit_btn");
        b.H.Get<UIInputField>("NameInputField").Text = typed;
        // Taken just before the click, so sounds made while opening the page and the dialog do not
        // matter.
        var sounds = b.Count("ac_se_decide");
        b.H.Click("NameDialogCanvas/decide_btn");
        b.H.Frames(3);

        Assert.Equal("ルンバ", b.H.Prefs.LoadPlayerName());
        Assert.True(b.Usable("NameDialogCanvas"));
        Assert.Empty(store.Updates);
        Assert.Equal(sounds, b.Count("ac_se_decide"));
    }

    [Fact]
    public void Cancel_keeps_the_stored_name_and_sends_nothing()
    {
        var store = new FakeScoreStore();
        using var b = new BoardScreen(store);
        b.Register(b.Add("ルンバ", 1, 1), "ルンバ");
        b.Open("MyPage");
        // Opening the page has already made requests, so the cancel is checked against this sum
        // and not against zero.
        var requests = store.Requests.Values.Sum();

        b.H.Click("Canvas/edit_btn");
        b.H.Get<UIInputField>("NameInputField").Text = "ちがう";
        b.H.Click("NameDialogCanvas/cancel_btn");
        b.H.Frames(3);

        Assert.Equal("ルンバ", b.H.Prefs.LoadPlayerName());
        Assert.Equal("ルンバ", b.H.Get<UIText>("name_text").Text);
        Assert.True(b.Hidden("NameDialogCanvas"));
        Assert.True(b.Usable("Canvas"));
        Assert.Equal(requests, store.Requests.Values.Sum());
        Assert.Empty(store.Updates);
        Assert.Equal(1, b.Count("ac_se_cansel"));
    }

    [Fact]
    public void A_find_with_no_record_shows_the_reconnect_dialog_and_the_retry_does_not_send_the_name()
    {
        var store = new FakeScoreStore();
        using var b = new BoardScreen(store);
        b.Add("ほかのひと", 10, 10);
        // An id without a record still lets the page open, since the places fall back to the
        // count. Only the find behind the decide button notices that the record is missing.
        b.Register("gone", "きえた");
        b.Open("MyPage");

        b.H.Click("Canvas/edit_btn");
        b.H.Get<UIInputField>("NameInputField").Text = "あたらしい";
        b.H.Click("NameDialogCanvas/decide_btn");
        b.H.Frames(2);
        Assert.True(b.Usable("ReconnectDialogCanvas"));
        // The local name is kept although the board could not take it.
        Assert.Equal("あたらしい", b.H.Prefs.LoadPlayerName());

        b.H.Click("ReconnectDialogCanvas/reconnect_btn");
        b.H.Frames(3);
        Assert.True(b.Hidden("ReconnectDialogCanvas"));
        Assert.Equal("0001", Page(b, "rankingObj", 4));
        // Still the single find from the decide button: the retry reloads the places and does not
        // repeat the rename.
        Assert.Equal(1, store.Requests["find"]);
        Assert.Empty(store.Updates);
    }

    /// <summary>
    /// The number is the zero-based position of the place request that fails: 0 for best score, 1
    /// for total score.
    /// </summary>
    public static TheoryData<string, int> Faults => new()
    {
        { "refused", 0 }, { "timeout", 0 }, { "500", 0 }, { "badjson", 0 },
        { "refused", 1 }, { "timeout", 1 }, { "500", 1 }, { "badjson", 1 },
    };

    /// <summary>
    /// RankingTests uses this mapping too. A name other than the first three gives BadJson.
    /// </summary>
    public static StoreError Fault(string name) => name switch
    {
        "refused" => FakeScoreStore.Refused,
        "timeout" => FakeScoreStore.TimedOut,
        "500" => FakeScoreStore.ServerError,
        _ => FakeScoreStore.BadJson,
    };

    /// <summary>Either place failing (the first or the second request) shows the dialog; the retry loads the whole page.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_place_shows_the_reconnect_dialog_and_the_retry_loads_both_places(string fault, int failing)
    {
        var store = new FakeScoreStore();
        using var b = new BoardScreen(store);
        b.Add("top", 9000, 90000);
        b.Register(b.Add("me", 10, 20), "me");
        if (failing == 1)
        {
            // The first place is asked for before the fault is queued, so only the second fails.
            store.Hold = true;
            b.Open("MyPage", 2);
            store.Fail(Fault(fault));
            store.Hold = false;
            store.Release();
            b.H.Frames(3);
            // The first answer is already in the digits although the page stays hidden; one failed
            // place is enough to hold back the whole page.
            Assert.Equal("0002", Page(b, "rankingObj", 4));
        }
        else
        {
            // Queued before the page opens, so the fault meets the first request.
            store.Fail(Fault(fault));
            b.Open("MyPage");
        }

        Assert.True(b.Usable("ReconnectDialogCanvas"));
        Assert.True(b.Hidden("Canvas"));

        b.H.Click("ReconnectDialogCanvas/reconnect_btn");
        b.H.Frames(3);
        Assert.True(b.Hidden("ReconnectDialogCanvas"));
        Assert.True(b.Usable("Canvas"));
        Assert.Equal("0002", Page(b, "rankingObj", 4));
        Assert.Equal("0002", Page(b, "totalRankingObj", 4));
        // The only decide sound comes from the reconnect button; the failure and the reload add
        // none.
        Assert.Equal(1, b.Count("ac_se_decide"));
    }

    [Fact]
    public void Leaving_while_a_place_or_a_find_is_in_flight_drops_its_answer()
    {
        var store = new FakeScoreStore();
        using var b = new BoardScreen(store);
        b.Register(b.Add("me", 10, 20), "me");
        b.Open("MyPage");
        b.H.Click("Canvas/edit_btn");
        // Holds two answers in turn: the find of the rename, then a place request from opening the
        // page again. The scene is left each time before its answer comes.
        store.Hold = true;
        b.H.Click("NameDialogCanvas/decide_btn");
        b.Open("Title");
        b.Open("MyPage", 2);
        // A hidden page shows that the place request is still waiting, so leaving now really
        // happens in mid-load.
        Assert.True(b.Hidden("Canvas"));
        b.Open("Title");

        store.Hold = false;
        store.Release();
        b.H.Frames(3);
        Assert.Equal("Title", b.H.Scene.Name);
        // Had the find's late answer been acted on, an update with the name would follow it.
        Assert.Empty(store.Updates);
    }

    [Fact]
    public void The_name_field_keeps_its_length_and_drops_control_characters_typed_or_pasted()
    {
        var clipboard = new MemoryClipboard();
        using var b = new BoardScreen(new FakeScoreStore(), clipboard);
        b.Register(b.Add("", 0, 0), "");
        b.Open("MyPage");
        b.H.Click("Canvas/edit_btn");
        // The field must have the focus before typed text and the paste key reach it.
        b.H.Click("NameDialogCanvas/NameInputField");
        var field = b.H.Get<UIInputField>("NameInputField");
        Assert.True(field.IsFocused);

        // The tab and the bell are dropped, which leaves "abc". The paste loses its control
        // characters and has room for nine more letters, "defghijkl", before the limit of 12 is
        // reached.
        b.H.Keyboard.FeedText("ab\tc\u0007");
        b.H.Frames(1);
        clipboard.SetText("d\r\ne\u001bf\u0000ghijklmnopqrstuvwxyz");
        b.H.Keyboard.FeedKey(EditKey.Paste);
        b.H.Frames(1);

        Assert.Equal("abcdefghijkl", field.Text);
        Assert.Equal(Floorcraft.Services.GameLimits.NameMaxLength, field.Text.Length);
        b.H.Click("NameDialogCanvas/decide_btn");
        Assert.Equal("abcdefghijkl", b.H.Prefs.LoadPlayerName());
    }
}
