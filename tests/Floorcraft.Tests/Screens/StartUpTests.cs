/*
 * Drives the start-up scene, "Load", up to the title: a known player, a first registration,
 * refused names, failed or delayed creates, and what the name field lets in. Each test opens a
 * StoreScreenRun on a score store, and StartUp boots the scene and runs one frame, so whatever the
 * scene must find on opening has to be saved before that call. The tests then click and type
 * through the harness and run frames so that the store's answer can arrive. Finally they compare
 * the scene, the dialogs, the saved prefs and the requests made.
 */
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Start;
using Floorcraft.Services;

namespace Floorcraft.Tests.Screens;

public sealed class StartUpTests
{
    private const string NameDialog = "InitNameDialogCanvas";
    private const string Reconnect = "ReconnectDialogCanvas";
    private const string Field = "InitNameDialogCanvas/panel/NameInputField";
    private const string Decide = "InitNameDialogCanvas/panel/decide_btn";

    private static UIInputField FieldOf(StoreScreenRun run) => run.H.Get<UIInputField>(Field);

    [Fact]
    public void A_plain_start_opens_the_start_up_scene_which_holds_the_system_object()
    {
        using var run = new StoreScreenRun("memory").StartUp();
        Assert.Equal("Load", run.SceneName);
        Assert.Equal(5, run.System.sources.Length);
        Assert.Equal(10, run.System.numImage.Length);
        // StartUp boots with systemObject false, so the scene itself has to supply the object.
        // Single fails on none and on two, which also catches a duplicate.
        Assert.Single(run.H.Scene.Objects, o => o.Name == "SystemController");
    }

    [Theory]
    [MemberData(nameof(ScoreStores.All), MemberType = typeof(ScoreStores))]
    public void A_registered_player_goes_straight_to_the_title(string store)
    {
        using var run = new StoreScreenRun(store);
        // The id must be in the save before StartUp runs the scene's first frame, or the scene
        // would treat the player as new.
        run.H.Prefs.SaveObjectId("rec-known");
        run.StartUp();
        Assert.Equal("Title", run.SceneName);
        // The name is empty because only the id was saved, so a stored id is enough to skip the
        // name dialog.
        Assert.Equal(("rec-known", ""), run.TitleSaw);
        Assert.Empty(run.H.Sounds);

        // The system object came along.
        Assert.NotNull(run.H.Scene.Find("SystemController"));
    }

    /// <summary>
    /// Pairs each store kind with four cases. Null leaves the field untouched, so the default name
    /// is registered; the others cover outer blanks, Japanese text and a surrogate pair.
    /// </summary>
    public static TheoryData<string, string?> Names()
    {
        var data = new TheoryData<string, string?>();
        foreach (var kind in ScoreStores.Kinds)
        {
            data.Add(kind, null);
            data.Add(kind, " a ");
            data.Add(kind, "  ワルツ  ");
            data.Add(kind, "Zoë 🌹");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_first_launch_registers_the_name_as_typed_and_saves_it_before_the_title(string store, string? typed)
    {
        using var run = new StoreScreenRun(store).StartUp();
        Assert.True(run.Shown(NameDialog));
        Assert.False(run.Shown(Reconnect));
        Assert.Equal("名無しのダンサー", FieldOf(run).Text);

        if (typed is not null)
        {
            FieldOf(run).Text = typed;
        }

        run.H.Click(Decide);
        run.H.FramesUntil(() => run.SceneName == "Title", 500);

        var name = typed ?? "名無しのダンサー";
        // TitleSaw was captured while the title opened, so it proves that the save came before the
        // scene change. Reading the prefs afterwards could not show that order.
        var (id, saved) = run.TitleSaw!.Value;
        Assert.NotEqual("", id);
        Assert.Equal(name, saved);
        Assert.Equal((id, name), (run.H.Prefs.LoadObjectId(), run.H.Prefs.LoadPlayerName()));
        Assert.Equal(1, run.Count("ac_se_decide"));

        // Reads the record back from the store, where the name must be untrimmed: " a " stays " a
        // ".
        var record = run.Read(id)!;
        Assert.Equal((name, 0, 0), (record.Name, record.HighScore, record.TotalScore));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\u200B\u202E")]
    public void A_name_with_nothing_visible_is_refused_without_a_sound_or_a_request(string typed)
    {
        // The board refuses it too (server/names.js): spaces alone, or only invisible characters.
        using var run = new StoreScreenRun("memory").StartUp();
        FieldOf(run).Text = typed;
        run.H.Click(Decide);
        // Gives a wrongly accepted name a few frames in which to send its request or change the
        // scene before the checks.
        run.H.Frames(5);
        Assert.Equal("Load", run.SceneName);
        Assert.True(run.Shown(NameDialog));
        Assert.Empty(run.H.Sounds);
        Assert.Empty(run.Fake.Requests);
        Assert.Equal("", run.H.Prefs.LoadObjectId());
    }

    [Theory]
    [MemberData(nameof(FakeScoreStore.FaultNames), MemberType = typeof(FakeScoreStore))]
    public void A_failed_create_shows_the_reconnect_dialog_and_the_retry_offers_the_default_name(string fault)
    {
        using var run = new StoreScreenRun("memory").StartUp();
        run.Fake.Fail(FakeScoreStore.Fault(fault));
        // Differs from the default name, so the later check can tell a reset field from one that
        // kept the typed text.
        FieldOf(run).Text = "ルンバ";
        run.H.Click(Decide);
        run.H.Frames(3);

        Assert.Equal("Load", run.SceneName);
        Assert.True(run.Shown(Reconnect));
        Assert.Equal(0f, run.Group(NameDialog).Alpha);
        Assert.Equal(("", ""), (run.H.Prefs.LoadObjectId(), run.H.Prefs.LoadPlayerName()));

        run.H.Click("ReconnectDialogCanvas/reconnect_btn");
        run.H.Frames(1);
        // One sound comes from the name dialog's button and one from the reconnect button.
        Assert.Equal(2, run.Count("ac_se_decide"));
        Assert.False(run.Shown(Reconnect));
        Assert.True(run.Shown(NameDialog));
        Assert.Equal("名無しのダンサー", FieldOf(run).Text);

        run.H.Click(Decide);
        run.H.FramesUntil(() => run.SceneName == "Title", 500);
        // The failed attempt counts as a request too, yet the store ends up with a single record,
        // so the failure left nothing behind.
        Assert.Equal(2, run.Fake.Requests["create"]);
        var record = Assert.Single(run.Fake.All);
        Assert.Equal((record.ObjectId, "名無しのダンサー"), run.TitleSaw);
    }

    [Fact]
    public void The_dialog_is_closed_while_the_create_runs_and_takes_no_second_press_or_typing()
    {
        using var run = new StoreScreenRun("memory").StartUp();
        run.Fake.Hold = true;
        // Focus comes first so that the later "x" has a field to land in; without it the typing
        // check would pass for the wrong reason.
        run.H.Click(Field);
        Assert.True(FieldOf(run).IsFocused);
        run.H.Click(Decide);
        Assert.Equal(0f, run.Group(NameDialog).Alpha);

        // The create is still held back here, so a second accepted press would raise the request
        // count to 2.
        run.H.Click(Decide);
        run.H.Keyboard.FeedText("x");
        run.H.Frames(2);
        Assert.Equal(1, run.Fake.Requests["create"]);
        Assert.Equal("名無しのダンサー", FieldOf(run).Text);

        run.Fake.Hold = false;
        run.Fake.Release();
        run.H.FramesUntil(() => run.SceneName == "Title", 50);
        Assert.Equal("名無しのダンサー", run.TitleSaw!.Value.Name);
    }

    [Fact]
    public void A_create_answered_after_the_scene_was_left_stores_nothing()
    {
        using var run = new StoreScreenRun("memory").StartUp();
        run.Fake.Hold = true;
        run.H.Click(Decide);
        // Leaves the scene while the create is unanswered, so the answer arrives when "Load" is no
        // longer the current scene.
        run.H.Engine.LoadScene("Pick");
        run.H.Frames(1);
        run.Fake.Hold = false;
        run.Fake.Release();
        run.H.Frames(3);
        Assert.Equal("Pick", run.SceneName);
        Assert.Equal(("", ""), (run.H.Prefs.LoadObjectId(), run.H.Prefs.LoadPlayerName()));
    }

    [Fact]
    public void The_name_field_keeps_to_its_length_and_drops_control_characters_typed_or_pasted()
    {
        using var run = new StoreScreenRun("memory").StartUp();
        var field = FieldOf(run);
        Assert.Equal(GameLimits.NameMaxLength, field.MaxLength);
        run.H.Click(Field);
        // The default name has eight characters, so eight backspaces empty the field.
        for (var i = 0; i < 8; i++)
        {
            run.H.Keyboard.FeedKey(EditKey.Backspace);
        }

        run.H.Keyboard.FeedText("a\tb\u0007c\u007f");
        run.H.Frames(1);
        Assert.Equal("abc", field.Text);

        // Without its control characters the paste is the 14 letters d to q. The field already
        // holds 3 of its 12, so 9 more fit, d to l. Counting the dropped characters against the
        // limit would leave fewer letters.
        run.H.Engine.Clipboard.SetText("d\r\ne\u001bf\u0000ghijklmnopq");
        run.H.Keyboard.FeedKey(EditKey.Paste);
        run.H.Frames(1);
        Assert.Equal("abcdefghijkl", field.Text);
        Assert.Equal(GameLimits.NameMaxLength, field.Text.Length);

        // Set from code the same way.
        field.Text = "x\ny";
        Assert.Equal("xy", field.Text);
    }
}
