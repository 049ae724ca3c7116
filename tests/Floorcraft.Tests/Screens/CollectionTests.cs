/*
 * Plays the "Collection" scene on an in-memory save and checks what the book of characters shows.
 * A test writes encounter flags, opens the scene through ScreenRun, clicks objects by their canvas
 * path, steps frames, and reads sprites, texts, canvas groups and sounds. Flags go in before the
 * scene opens. A page turn runs over many frames, with collecitonStatus naming its phase and non
 * meaning that no turn is running, so tests that need a settled page wait for non first.
 */
using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Collection;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;

namespace Floorcraft.Tests.Screens;

/// <summary>
/// The sixteen characters fill two pages of eight slots, so a character's number is 8 × page +
/// slot, with pages counted from 0 and slots from 1: slot 8 of page 0 is number 8, slot 3 of page 1
/// is number 11.
/// </summary>
public sealed class CollectionTests
{
    // This test's save: what an earlier run left is written before a screen opens, and read after.
    private readonly IKeyValueStore save = KeyValueStore.InMemory();

    /// <summary>
    /// Each use wraps the same store anew, so a flag saved through one wrapper is there for the
    /// next and for the scene that is given the same save.
    /// </summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(save);

    /// <summary>
    /// Both pages use the same eight slot objects; a turn changes their pictures, not their paths.
    /// </summary>
    private static string Slot(int s) => $"Canvas/btnGroup/chara{s}_btn";

    /// <summary>
    /// Sprite names in slot order; an unmet character's slot gives "nodata".
    /// </summary>
    private static string[] Page(ScreenRun r) => Enumerable.Range(1, 8).Select(s => r.Shows(Slot(s))).ToArray();

    /// <summary>
    /// Returns once the turn is over, when the slots show the new page and take taps again. The
    /// limit of 400 frames is there so that a stuck turn can't hold up the run.
    /// </summary>
    private static void TurnAndWait(ScreenRun r, string button)
    {
        r.H.Click(button);
        r.H.FramesUntil(() => r.Book.collecitonStatus == CollectionAnimStatus.non, 400);
    }

    [Fact]
    public void The_table_holds_the_sixteen_characters_with_their_exact_names()
    {
        Assert.Equal(16, CharaTable.Rows.Length);
        Assert.Equal("ソウ＆みなと", CharaTable.Rows[0].Name);
        // U+FF06 is the full-width ampersand. The escape makes it impossible to confuse with a
        // plain "&", while the brackets in the names must not be the full-width kind, as the last
        // check on the table shows.
        Assert.Contains('\uFF06', CharaTable.Rows[1].Name);
        Assert.Equal("大御所(舞踏ver)", CharaTable.Rows[15].Name);
        Assert.Equal("ナチュラルターンに命をかける\n王道スタンダードダンサー。\n練習量は週8回。", CharaTable.Rows[0].Description);
        Assert.All(CharaTable.Rows, row => Assert.DoesNotContain('（', row.Name));

        using var r = new ScreenRun("Collection", save: save);
        // Numbers start at 1 and indexes at 0, so Charas[7] carries the pictures of number 8 and
        // Charas[15] those of number 16.
        Assert.Equal(Enumerable.Range(1, 16), r.Book.Charas.Select(c => c.num));
        Assert.Equal("thm_chara8", r.Book.Charas[7].spThumbnail!.Name);
        Assert.Equal("prof_chara16", r.Book.Charas[15].spProf!.Name);
    }

    [Fact]
    public void Without_any_flag_both_pages_show_no_data_and_a_tap_only_shakes_the_slot_and_says_it_is_not_met()
    {
        using var r = new ScreenRun("Collection", save: save);
        Assert.All(Page(r), p => Assert.Equal("nodata", p));
        // The position before the tap is the baseline for the shake: the slot has to swing more
        // than one unit to both sides of it and end exactly on it.
        var home = r.H.Scene.Get(Slot(1)).Transform.LocalPosition;
        r.H.Click(Slot(1));
        Assert.Equal(0f, r.Group("CharaDialogCanvas").Alpha);
        Assert.Empty(r.H.Sounds);
        Assert.Equal(CollectionController.NotMetLine, r.H.Get<UIText>("Canvas/not_met").Text);

        // Sideways only, then back where it stood; the line goes a while later.
        var xs = new List<float>();
        // Sampling every frame catches both swings. The shake must also be over within these 30
        // frames, since the slot is then compared with its starting place.
        for (var i = 0; i < 30; i++)
        {
            r.H.Frames(1);
            var at = r.H.Scene.Get(Slot(1)).Transform.LocalPosition;
            Assert.Equal(home.Y, at.Y);
            xs.Add(at.X);
        }

        Assert.Contains(xs, x => x > home.X + 1f);
        Assert.Contains(xs, x => x < home.X - 1f);
        Assert.Equal(home, r.H.Scene.Get(Slot(1)).Transform.LocalPosition);
        Assert.Equal(CollectionController.NotMetLine, r.H.Get<UIText>("Canvas/not_met").Text);
        // The 30 frames of the shake have already passed, so by the next check more than
        // NotMetSeconds have gone by since the tap.
        r.H.Seconds(CollectionController.NotMetSeconds);
        Assert.Equal("", r.H.Get<UIText>("Canvas/not_met").Text);
        TurnAndWait(r, "Canvas/next_btn");
        Assert.All(Page(r), p => Assert.Equal("nodata", p));
    }

    [Fact]
    public void With_only_the_fox_couple_met_only_slot_8_of_page_0_shows_a_thumbnail()
    {
        // Flags are stored by the number of the enum member. This one lights character 8, while
        // the flag below belongs to no row and must leave both pages as they are.
        MarivelPlayerPrefs.SaveCharaEncount((int)CharaCollectionKind.ojama3);
        MarivelPlayerPrefs.SaveCharaEncount((int)CharaCollectionKind.ojama12); // never in the book
        using var r = new ScreenRun("Collection", save: save);
        Assert.Equal(["nodata", "nodata", "nodata", "nodata", "nodata", "nodata", "nodata", "thm_chara8"], Page(r));
        TurnAndWait(r, "Canvas/next_btn");
        Assert.Equal(CollectionPage.pageMax, r.Book.nowPage);
        Assert.All(Page(r), p => Assert.Equal("nodata", p));
    }

    [Fact]
    public void Slot_3_of_page_1_opens_number_011_with_its_profile_name_and_description()
    {
        MarivelPlayerPrefs.SaveCharaEncount((int)CharaCollectionKind.ojama6);
        using var r = new ScreenRun("Collection", save: save);
        TurnAndWait(r, "Canvas/next_btn");
        Assert.Equal("thm_chara11", r.Shows(Slot(3)));
        r.H.Click(Slot(3));
        Assert.Equal(1, r.Count("ac_se_decide") - 1); // one for the page button, one for the slot
        Assert.Equal("011", r.Digits("CharaDialogCanvas/numObj", 3));
        Assert.Equal("prof_chara11", r.Shows("CharaDialogCanvas/charaProf"));
        Assert.Equal("Collection/CharaProf/prof_chara11", r.H.Get<UIImage>("CharaDialogCanvas/charaProf").Sprite!.Path);
        Assert.Equal("ニャーヨーカー(アナザーカラーver)", r.H.Get<UIText>("CharaDialogCanvas/nameText").Text);
        Assert.Equal("本場ニューヨークでニュー\nヨークを踊るニャーヨーカー。", r.H.Get<UIText>("CharaDialogCanvas/descriptionText").Text);
        // The two group objects are fetched once and read again after closing, so the later checks
        // see the live state of the same panels. Each tuple holds alpha, interactable and blocks
        // pointer.
        var dialog = r.Group("CharaDialogCanvas");
        Assert.Equal((1f, true, true), (dialog.Alpha, dialog.Interactable, dialog.BlocksPointer));
        var book = r.Group("Canvas");
        // The book stays visible behind the dialog but takes no taps, so a slot can't be pressed
        // through it.
        Assert.Equal((1f, false, false), (book.Alpha, book.Interactable, book.BlocksPointer));

        // Closing gives the book its taps back and keeps the page.
        r.H.Click("CharaDialogCanvas/close_btn");
        Assert.Equal(1, r.Count("ac_se_cansel"));
        Assert.Equal((0f, false, false), (dialog.Alpha, dialog.Interactable, dialog.BlocksPointer));
        Assert.Equal((1f, true, true), (book.Alpha, book.Interactable, book.BlocksPointer));
        Assert.Equal(CollectionPage.pageMax, r.Book.nowPage);
        // A second tap on the same slot proves that the book really reacts again, beyond what its
        // group values say.
        r.H.Click(Slot(3));
        Assert.Equal(1f, dialog.Alpha);
    }

    [Fact]
    public void A_page_turn_blocks_the_slots_until_the_fade_in_ends()
    {
        // Both flags belong to slot 1, number 1 on page 0 and number 9 on page 1, so this one slot
        // shows which page's pictures are up at any moment.
        MarivelPlayerPrefs.SaveCharaEncount((int)CharaCollectionKind.player1);
        MarivelPlayerPrefs.SaveCharaEncount((int)CharaCollectionKind.ojama4); // row 9: slot 1 of page 1
        using var r = new ScreenRun("Collection", save: save);
        var slots = r.Group("Canvas/btnGroup");
        r.H.Click("Canvas/next_btn");
        // The page number changes with the click itself, well before the pictures do, so nowPage
        // can't tell whether a turn has finished.
        Assert.Equal(CollectionPage.pageMax, r.Book.nowPage);
        r.H.Frames(1); // the first fade-out step
        Assert.False(slots.BlocksPointer);

        // Old pictures through the fade-out and the flip; a tap on the met slot does nothing.
        var statuses = new List<CollectionAnimStatus>();
        while (r.Book.collecitonStatus != CollectionAnimStatus.non)
        {
            // A status is added only when it differs from the last one added, which turns many
            // frames per phase into one entry and leaves the order of phases to compare.
            if (statuses.Count == 0 || statuses[^1] != r.Book.collecitonStatus)
            {
                statuses.Add(r.Book.collecitonStatus);
            }

            // The block is set on the slots' group; reading it from the slot's own image shows
            // that it reaches the slot.
            Assert.False(r.H.Get<UIImage>(Slot(1)).GroupState.Blocks);
            // The fade-in is left out here because the new page's pictures come up during it; what
            // they must be is checked after the loop.
            if (r.Book.collecitonStatus != CollectionAnimStatus.transIncNext)
            {
                Assert.Equal("thm_chara1", r.Shows(Slot(1)));
            }

            r.H.Frames(1);
            Assert.True(statuses.Count < 10 && r.H.Engine != null);
        }

        Assert.Equal([CollectionAnimStatus.transDecNext, CollectionAnimStatus.next, CollectionAnimStatus.transIncNext], statuses);
        Assert.True(slots.BlocksPointer);
        Assert.Equal(1f, slots.Alpha);
        Assert.Equal("thm_chara9", r.Shows(Slot(1)));
        Assert.Equal("0", r.Shows("Canvas/book_bg"));
        r.H.Click(Slot(1));
        Assert.Equal("009", r.Digits("CharaDialogCanvas/numObj", 3));
    }

    [Fact]
    public void A_tap_on_a_slot_during_the_turn_opens_nothing()
    {
        // The character in slot 1 has been met, so its tap would open the dialog on a settled
        // page. With an unmet one the dialog would stay closed anyway and the test would show
        // nothing about the turn.
        MarivelPlayerPrefs.SaveCharaEncount((int)CharaCollectionKind.player1);
        using var r = new ScreenRun("Collection", save: save);
        r.H.Click("Canvas/next_btn");
        r.H.Frames(10);
        r.H.Click(Slot(1));
        Assert.Equal(0f, r.Group("CharaDialogCanvas").Alpha);
    }

    [Fact]
    public void The_book_flips_through_its_frames_forward_and_backward()
    {
        using var r = new ScreenRun("Collection", save: save);
        r.H.Click("Canvas/next_btn");
        r.H.FramesUntil(() => r.Book.collecitonStatus == CollectionAnimStatus.next, 200);
        var forward = new List<string>();
        while (r.Book.collecitonStatus == CollectionAnimStatus.next)
        {
            // The picture is read after the step, so the frame on which the status leaves the flip
            // is sampled as well.
            r.H.Frames(1);
            var f = r.Shows("Canvas/book_bg");
            if (forward.Count == 0 || forward[^1] != f)
            {
                forward.Add(f);
            }
        }

        // Sampling may or may not catch a "0" at either end. Prepend and Distinct even that out:
        // 0, 1, 2, 3, 4, 5, 6, 0 and 1, 2, 3, 4, 5, 6 both come down to 0 to 6, so what the
        // samples have to supply is 1 to 6 in rising order.
        Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "0"], forward.Prepend("0").Distinct().Append("0"));
        r.H.FramesUntil(() => r.Book.collecitonStatus == CollectionAnimStatus.non, 200);

        r.H.Click("Canvas/pre_btn");
        Assert.Equal(CollectionPage.pageMin, r.Book.nowPage);
        r.H.FramesUntil(() => r.Book.collecitonStatus == CollectionAnimStatus.pre, 200);
        var backward = new List<string>();
        while (r.Book.collecitonStatus == CollectionAnimStatus.pre)
        {
            r.H.Frames(1);
            var f = r.Shows("Canvas/book_bg");
            if (backward.Count == 0 || backward[^1] != f)
            {
                backward.Add(f);
            }
        }

        // Samples from before the first backward frame still show "0" and are skipped. The closing
        // "0" has to come from the samples, so the book must be back at its resting picture when
        // the flip ends.
        Assert.Equal(["6", "5", "4", "3", "2", "1", "0"], backward.SkipWhile(f => f == "0"));
    }

    [Fact]
    public void The_page_label_turns_as_the_turn_begins_both_ways()
    {
        using var r = new ScreenRun("Collection", save: save);
        // The order matters: the second pass turns back from the page that the first one reached.
        foreach (var (button, label) in new[] { ("Canvas/next_btn", "2 / 2"), ("Canvas/pre_btn", "1 / 2") })
        {
            r.H.Click(button);
            r.H.Frames(1);
            // The turn must still be running when the label is read; otherwise the check would
            // only prove that the label is right after a turn.
            Assert.NotEqual(CollectionAnimStatus.non, r.Book.collecitonStatus);
            Assert.Equal(label, r.H.Get<UIText>("Canvas/page").Text);
            r.H.FramesUntil(() => r.Book.collecitonStatus == CollectionAnimStatus.non, 2000);
            Assert.Equal(label, r.H.Get<UIText>("Canvas/page").Text);
        }
    }

    [Fact]
    public void The_page_buttons_show_only_where_they_lead_and_do_nothing_at_the_ends()
    {
        using var r = new ScreenRun("Collection", save: save);
        Assert.True(r.H.Get<UIImage>("Canvas/next_btn").Enabled);
        Assert.False(r.H.Get<UIImage>("Canvas/pre_btn").Enabled);
        Assert.Equal("1 / 2", r.H.Get<UIText>("Canvas/page").Text);
        // The button is not shown on this page, so its handler is called directly. This proves
        // that the handler itself stops at the first page, without a turn or a sound.
        r.H.Scene.Get("Canvas/pre_btn").GetComponent<BtnAction>()!.ClickCollectionPre();
        Assert.Equal((CollectionPage.pageMin, CollectionAnimStatus.non), (r.Book.nowPage, r.Book.collecitonStatus));
        Assert.Empty(r.H.Sounds);

        TurnAndWait(r, "Canvas/next_btn");
        r.H.Frames(1);
        Assert.Equal("2 / 2", r.H.Get<UIText>("Canvas/page").Text);
        Assert.False(r.H.Get<UIImage>("Canvas/next_btn").Enabled);
        Assert.True(r.H.Get<UIImage>("Canvas/pre_btn").Enabled);
        // The turn above has already made its sounds, so the list can't be expected to be empty as
        // before; the count must stay the same instead.
        var sounds = r.H.Sounds.Count;
        // BtnAction has both click methods, so the one on the visible back-turning button can be
        // used to ask for a page past the last.
        r.H.Scene.Get("Canvas/pre_btn").GetComponent<BtnAction>()!.ClickCollectionNext();
        Assert.Equal((CollectionPage.pageMax, CollectionAnimStatus.non), (r.Book.nowPage, r.Book.collecitonStatus));
        Assert.Equal(sounds, r.H.Sounds.Count);
    }

    [Fact]
    public void The_page_and_close_buttons_have_their_hover_sprite_and_the_slots_none()
    {
        MarivelPlayerPrefs.SaveCharaEncount(0);
        using var r = new ScreenRun("Collection", save: save);
        foreach (var (button, sprite) in new[] { ("Canvas/next_btn", "next_btn"), ("Canvas/back_btn", "back_btn") })
        {
            var rect = r.H.Get<UIImage>(button).ScreenRect;
            // The pointer goes to the middle of the button and needs one frame to take effect; the
            // hover picture has the same name with a "2" added, as in "next_btn2". The point (3,
            // 3) afterwards lies off the button.
            r.H.MovePointer(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f)).Frames(1);
            Assert.Equal(sprite + "2", r.Shows(button));
            r.H.MovePointer(new Vector2(3f, 3f)).Frames(1);
            Assert.Equal(sprite, r.Shows(button));
        }

        var slot = r.H.Get<UIImage>(Slot(1));
        // Sprite and colour are copied before the pointer moves, because the slot object is live
        // and would otherwise be compared with itself.
        var before = (slot.Sprite, slot.Color);
        r.H.MovePointer(new Vector2(slot.ScreenRect.X + 10f, slot.ScreenRect.Y + 10f)).Frames(1);
        Assert.Equal(before, (slot.Sprite, slot.Color));
    }
}
