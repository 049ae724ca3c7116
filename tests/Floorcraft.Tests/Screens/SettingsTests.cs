/*
 * Drives the title's settings dialog through pointer, keyboard and frames, then checks what a
 * player would see and hear as well as the stored preferences. Tests that need the dialog open get
 * their run from Opened; the others open it themselves, because they first check the closed state
 * or the opening. Helpers turn a slider value or an element path into a screen point, so input
 * lands by position and whatever lies on top takes it. Input is followed by a frame or two before
 * the checks, since the dialog and the mixer respond as frames run.
 */
using System.Numerics;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Settings;
using Floorcraft.Services;

namespace Floorcraft.Tests.Screens;

/// <summary>The settings dialog of the title, opened by its gear and worked as a player would.</summary>
public sealed class SettingsTests
{
    private const string Dialog = "SettingsDialogCanvas";
    /// <summary>
    /// Ends in a slash so that a child's name can be appended directly, as in Panel + "mute_btn".
    /// </summary>
    private const string Panel = Dialog + "/panel/";
    private const string Gear = "Canvas/settings_btn";
    /// <summary>
    /// The level heard from a clip with the master and the clip's own slider at 1. Expected levels
    /// multiply it: master 0.8 and music 0.25 give 0.1 × 0.8 × 0.25 = 0.02.
    /// </summary>
    private const float Channel = 0.1f;

    private static Preferences Prefs(ScreenRun r) => r.H.Engine.Services.Preferences;

    /// <summary>The screen point at a value along a slider's track.</summary>
    private static Vector2 Along(ScreenRun r, string slider, float value)
    {
        // The slider's position is the middle of its track, so 0.5 maps to it and 0 and 1 map to
        // half a length either side. Values outside 0 to 1 are allowed and give points off the
        // track: -0.5 lies a whole length left of the middle.
        var p = r.H.Scene.Get(Panel + slider).Transform.Position;
        return new Vector2(p.X + (value - 0.5f) * SettingsDialog.SliderLength, p.Y);
    }

    private static Vector2 Centre(ScreenRun r, string path)
    {
        var rect = r.H.Get<UIElement>(path).ScreenRect;
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    /// <summary>
    /// Gives a title run with the dialog open. It is handed over undisposed, so the caller holds it
    /// in a using.
    /// </summary>
    private static ScreenRun Opened()
    {
        var r = new ScreenRun("Title");
        r.H.Click(Gear);
        r.Steps(1);
        return r;
    }

    /// <summary>
    /// Clicks the address field first so that it has the focus, then feeds the text and runs a
    /// frame to take it in. The edit is still open on return; the caller ends it with Enter or by
    /// closing the dialog.
    /// </summary>
    private static void Type(ScreenRun r, string text)
    {
        r.H.Click(Panel + "address");
        r.H.Keyboard.FeedText(text);
        r.Steps(1);
    }

    [Fact]
    public void The_gear_opens_the_dialog_over_a_title_panel_that_stays_shown_but_takes_nothing()
    {
        using var r = new ScreenRun("Title");
        r.H.Click(Gear);
        r.Steps(1);
        Assert.Equal(1, r.Count("ac_se_decide"));
        var dialog = r.Group(Dialog);
        Assert.Equal((1f, true, true), (dialog.Alpha, dialog.Interactable, dialog.BlocksPointer));
        var title = r.Group("Canvas");
        // The title keeps its full alpha and loses just its input, so it stays visible behind the
        // dialog.
        Assert.Equal((1f, false, false), (title.Alpha, title.Interactable, title.BlocksPointer));

        // Where the couple and navigation buttons and the gear lie, the panel or its backdrop takes the tap.
        foreach (var button in new[] { "Canvas/SelectCanvas/mini_player1_btn", "Canvas/mypage_btn", "Canvas/ranking_btn", "Canvas/collection_btn", Gear })
        {
            r.H.Tap(Centre(r, button));
        }

        // A scene load asked for by a click takes effect on a following frame, so frames must pass
        // before the scene's name proves anything.
        r.Steps(2);
        Assert.Equal("Title", r.H.Scene.Name);
        Assert.False(r.Title.isStart);
        // Still the one sound from opening: a navigation button that reacted would have played the
        // same clip again.
        Assert.Equal(1, r.Count("ac_se_decide"));
        Assert.Equal(0, r.Count("ac_se_decide2"));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_volume_at_once_shows_the_percentage_and_follows_the_pointer_off_the_track()
    {
        using var r = new ScreenRun("Title");
        var prefs = Prefs(r);

        // Closed, the sliders take nothing: a drag where one lies reaches the title below.
        r.H.Press(Along(r, "master", 0.9f)).Frames(1).MovePointer(Along(r, "master", 0.1f)).Frames(1).Release().Frames(1);
        // Had the closed slider followed the drag, this would be near 0.1.
        Assert.Equal(1f, prefs.MasterVolume);

        r.H.Click(Gear);
        r.Steps(1);
        Assert.Equal(Channel, r.H.Audio.Heard["ac_bgm_1"], 4);
        Assert.Equal("100", r.Digits(Panel + "master_percent", 3));

        // Press on the knob at the right end, drag to the middle: the music follows while the pointer is still held.
        r.H.Press(Centre(r, Panel + "master/knob")).Frames(1);
        // The knob's centre is the point of the current value, so pressing there must not make the
        // volume jump.
        Assert.Equal(1f, prefs.MasterVolume);
        r.H.MovePointer(Along(r, "master", 0.5f)).Frames(2);
        Assert.Equal(0.5f, prefs.MasterVolume, 3);
        Assert.Equal(Channel * 0.5f, r.H.Audio.Heard["ac_bgm_1"], 4);
        Assert.Equal("050", r.Digits(Panel + "master_percent", 3));
        // Digits reads sprite names and ignores visibility, so "050" says nothing about the
        // leading zero. That place is hidden by its alpha, and the player sees 50.
        Assert.Equal(0f, r.Alpha(Panel + "master_percent/100"));
        Assert.Equal("slider_knob2", r.Shows(Panel + "master/knob"));

        // Far below and left of the track, still held: the value stops at 0, and the release ends the drag there.
        r.H.MovePointer(Along(r, "master", -0.5f) - new Vector2(0f, 300f)).Frames(2);
        // The point stands for -0.5 and is held at the lower bound. The height of the pointer
        // plays no part once the knob is held.
        Assert.Equal(0f, prefs.MasterVolume);
        Assert.Equal(0f, r.H.Audio.Heard["ac_bgm_1"], 4);
        Assert.Equal("000", r.Digits(Panel + "master_percent", 3));
        // The units place stays visible at zero, so a silent slider reads 0 and not a blank.
        Assert.Equal(1f, r.Alpha(Panel + "master_percent/1"));
        r.H.Release().Frames(1).MovePointer(Along(r, "master", 0.8f)).Frames(2);
        // With the drag over, moving to 0.8 leaves the value alone.
        Assert.Equal(0f, prefs.MasterVolume);
        Assert.Equal("slider_knob", r.Shows(Panel + "master/knob"));

        // A click on the track jumps there; the music slider moves only the music, the effects slider only the effects.
        r.H.Tap(Along(r, "master", 0.8f));
        r.H.Tap(Along(r, "music", 0.25f));
        r.H.Tap(Along(r, "effects", 0.5f));
        // Values come from float screen positions, so they are rounded to three places before the
        // exact comparison.
        Assert.Equal((0.8f, 0.25f, 0.5f), (MathF.Round(prefs.MasterVolume, 3), MathF.Round(prefs.MusicVolume, 3), MathF.Round(prefs.EffectsVolume, 3)));
        Assert.Equal(Channel * 0.8f * 0.25f, r.H.Audio.Heard["ac_bgm_1"], 4);
        Assert.Equal("025", r.Digits(Panel + "music_percent", 3));

        // Two clicks leave mute as it was, off, and the second plays the decide sound with the
        // channels open. That gives an effects level to measure: 0.1 × 0.8 × 0.5 = 0.04, with the
        // music slider's 0.25 not in it.
        r.H.Click(Panel + "mute_btn").Click(Panel + "mute_btn");
        Assert.Equal(Channel * 0.8f * 0.5f, r.H.Audio.Heard["ac_se_decide"], 4);
    }

    [Theory]
    [InlineData("mute_btn")]
    [InlineData("fullscreen_btn")]
    [InlineData("flashing_btn")]
    [InlineData("focus_btn")]
    public void A_toggle_flips_its_preference_at_once_and_shows_the_new_state(string toggle)
    {
        using var r = Opened();
        var prefs = Prefs(r);
        // Reads the live preference at each call. The last arm catches whatever is not named above
        // it, so a toggle added to the data needs an arm of its own or it would be checked against
        // PauseOnFocusLoss.
        Func<bool> value = toggle switch
        {
            "mute_btn" => () => prefs.Mute,
            "fullscreen_btn" => () => prefs.Fullscreen,
            "flashing_btn" => () => prefs.ReducedFlashing,
            _ => () => prefs.PauseOnFocusLoss,
        };
        var changes = 0;
        prefs.Changed += () => changes++;
        // The starting value is read, not assumed, so the test holds for preferences that start on
        // and for those that start off.
        var before = value();
        Assert.Equal(before ? "toggle_on" : "toggle_off", r.Shows(Panel + toggle));

        r.H.Click(Panel + toggle);
        r.Steps(1);
        Assert.Equal(!before, value());
        // One click raises one change event; a toggle that set its value twice would show here.
        Assert.Equal(1, changes);

        // The pointer is still over it: the hover look of the new state.
        Assert.Equal(!before ? "toggle_on2" : "toggle_off2", r.Shows(Panel + toggle));
        r.H.MovePointer(new Vector2(10f, 10f)).Frames(1);
        Assert.Equal(!before ? "toggle_on" : "toggle_off", r.Shows(Panel + toggle));

        r.H.Click(Panel + toggle);
        r.Steps(1);
        Assert.Equal(before, value());
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Mute_silences_every_channel_and_a_change_made_by_a_key_shows_on_its_toggle()
    {
        using var r = Opened();
        r.H.Click(Panel + "mute_btn");
        r.Steps(1);
        Assert.Equal(0f, r.H.Audio.Heard["ac_bgm_1"]);

        // The M key and F11 change the preferences from the window, with the dialog open.
        var prefs = Prefs(r);
        prefs.Mute = false;
        prefs.Fullscreen = true;
        // Both properties are set first and applied together; the toggles and the mixer then have
        // to follow a change that did not come from the dialog.
        prefs.Apply();
        // The pointer still rests on the mute toggle after the click and would give it the hover
        // sprite, "toggle_off2".
        r.H.MovePointer(new Vector2(10f, 10f));
        r.Steps(1);
        Assert.Equal("toggle_off", r.Shows(Panel + "mute_btn"));
        Assert.Equal("toggle_on", r.Shows(Panel + "fullscreen_btn"));
        Assert.Equal(Channel, r.H.Audio.Heard["ac_bgm_1"], 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_by_its_button_or_by_Esc_gives_the_title_back_with_the_cancel_sound_and_saves_once(bool esc)
    {
        using var r = new ScreenRun("Title");
        var saves = 0;
        Prefs(r).Saved += () => saves++;

        // Esc with the dialog closed presses nothing.
        r.H.PressKey(Control.Back);
        r.Steps(2);
        Assert.Equal(0, saves);
        Assert.Equal(0, r.Count("ac_se_cansel"));

        r.H.Click(Gear);
        r.Steps(1);
        r.H.Tap(Along(r, "effects", 0.3f));
        // The volume has changed already, but saving waits for the dialog to close.
        Assert.Equal(0, saves);

        if (esc)
        {
            r.H.PressKey(Control.Back);
            r.Steps(2);
        }
        else
        {
            r.H.Click(Panel + "close_btn");
            r.Steps(1);
        }

        Assert.Equal(1, saves);
        Assert.Equal(1, r.Count("ac_se_cansel"));
        Assert.Equal(0.3f, Prefs(r).EffectsVolume, 3);
        var dialog = r.Group(Dialog);
        // A closed dialog is still in the scene: it is transparent and also gives up its input,
        // without which it would go on covering the title.
        Assert.Equal((0f, false, false), (dialog.Alpha, dialog.Interactable, dialog.BlocksPointer));
        var title = r.Group("Canvas");
        Assert.Equal((1f, true, true), (title.Alpha, title.Interactable, title.BlocksPointer));

        // The title answers again, and the hidden sliders no longer do.
        r.H.Tap(Along(r, "effects", 0.9f));
        Assert.Equal(0.3f, Prefs(r).EffectsVolume, 3);
        r.H.Click("Canvas/start_btn");
        r.Steps(1);
        Assert.True(r.Title.isStart);
    }

    /// <summary>
    /// The first address has no scheme and the second has the wrong one, so both leave the
    /// preference empty. The last is kept without the spaces around it.
    /// </summary>
    [Theory]
    [InlineData("board.example", false, "")]
    [InlineData("ftp://board.example/", false, "")]
    [InlineData("https://board.example:1337/parse", true, "https://board.example:1337/parse")]
    [InlineData("  http://192.168.1.20:1337/parse  ", true, "http://192.168.1.20:1337/parse")]
    public void An_address_is_kept_when_its_edit_ends_only_if_it_is_an_http_address(string typed, bool kept, string address)
    {
        using var r = Opened();
        var prefs = Prefs(r);
        Type(r, typed);
        // Typing alone changes nothing: the preference is written when the edit ends.
        Assert.Equal("", prefs.ServerAddress);

        r.H.Keyboard.FeedKey(EditKey.Enter);
        r.Steps(2);
        Assert.Equal(address, prefs.ServerAddress);
        Assert.Equal(!kept, r.H.Get<SettingsPanel>(Dialog).AddressRejected);
        Assert.Equal(kept ? SettingsPanel.AddressNote : SettingsPanel.AddressInvalid, r.H.Get<UIText>(Panel + "note").Text);

        // Reopened, the field shows what was kept.
        r.H.Click(Panel + "close_btn");
        r.Steps(1);
        r.H.Click(Gear);
        r.Steps(1);
        // A rejected text is not brought back: the field is filled from the preference, here the
        // empty string.
        Assert.Equal(address, r.H.Get<UIInputField>(Panel + "address").Text);
        Assert.Equal(SettingsPanel.AddressNote, r.H.Get<UIText>(Panel + "note").Text);
    }

    [Fact]
    public void Closing_while_typing_ends_the_edit_keeps_a_good_address_empties_to_the_local_board_and_types_no_more()
    {
        using var r = Opened();
        var prefs = Prefs(r);
        var saved = "";
        // Copies the address at the moment of saving, which proves that closing ends the edit
        // before it saves. Saving first would record the old, empty address.
        prefs.Saved += () => saved = prefs.ServerAddress;
        Type(r, "https://board.example/parse");
        r.H.PressKey(Control.Back);
        r.Steps(2);
        Assert.Equal("https://board.example/parse", saved);

        // Typing after the close goes nowhere.
        r.H.Keyboard.FeedText("zzz");
        r.Steps(1);
        Assert.Equal("https://board.example/parse", r.H.Get<UIInputField>(Panel + "address").Text);

        // Emptied, the title plays on the board of this computer again.
        r.H.Click(Gear);
        r.Steps(1);
        r.H.Click(Panel + "address");
        // The address has 27 characters, so 40 presses empty the field and the surplus falls on an
        // already empty one.
        for (var i = 0; i < 40; i++)
        {
            r.H.Keyboard.FeedKey(EditKey.Backspace);
        }

        r.Steps(1);
        r.H.Click(Panel + "close_btn");
        r.Steps(1);
        // The first close left the full address in this variable, so an empty value shows that a
        // second save took place.
        Assert.Equal("", saved);
    }
}
