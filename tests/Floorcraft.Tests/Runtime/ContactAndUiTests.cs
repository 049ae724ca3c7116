/*
 * Drives collider contacts, canvas drawing, pointer input, text entry, tasks and audio through
 * scenes booted in a harness, not through components called on their own. Each test gives Run a
 * builder for its scene, then moves objects or feeds input, steps frames and reads the outcome
 * from Probe logs, click lists, audio events or the draw list. Contacts and input show only after
 * frames have run, so the order is change, step, assert. Pointer positions count y up from the
 * bottom of a 750 x 1334 screen, while draw rectangles count y down from the top, so a centre at y
 * becomes 1334 - y.
 */
using System.Collections;
using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Contacts;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Tests.Runtime;

/// <summary>
/// xUnit builds a new instance for each test case, so the registry and harness are not shared
/// between tests, nor between the rows of a theory.
/// </summary>
public sealed class ContactAndUiTests : IDisposable
{
    private readonly SceneRegistry registry = new();
    /// <summary>
    /// Stays null until Run assigns it, which is why Dispose uses a null-conditional call: a test
    /// may fail before it boots anything.
    /// </summary>
    private Harness? harness;

    public void Dispose() => harness?.Dispose();

    /// <summary>
    /// Registers the builder before the boot, because the boot looks the scene up by name. Call it
    /// once per test: Dispose reaches only the harness stored last.
    /// </summary>
    private Harness Run(Action<Scene> build)
    {
        registry.Add("Test", build);
        harness = new Harness(registry);
        return harness.Boot("Test", systemObject: false);
    }

    /// <summary>
    /// Runs the same movements for solid and trigger colliders. The kind is the prefix that Probe
    /// writes for each handler, so a solid pair reported as a trigger, or the reverse, would leave
    /// the count at 0.
    /// </summary>
    [Theory]
    [InlineData(false, "contact")]
    [InlineData(true, "trigger")]
    public void A_contact_begins_once_per_new_overlap_to_both_sides(bool trigger, string kind)
    {
        var h = Run(s =>
        {
            var a = s.Create("Rival");
            a.AddComponent(new CircleCollider2D { Radius = 0.5f, IsTrigger = trigger });
            a.AddComponent<Probe>();
            var b = s.Create("Player");
            b.Transform.LocalPosition = new Vector3(3, 0, 0);
            b.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1) });
            b.AddComponent<Probe>();
        });
        var rival = h.Scene.Get("Rival");
        var player = h.Scene.Get("Player");
        // Counts by prefix because a Probe entry goes on with the other object's name, and its
        // list also holds start, fixed and frame entries.
        int Begins(SceneObject o) => o.GetComponent<Probe>()!.Calls.Count(c => c.StartsWith(kind));

        // The circle reaches x = 0.5 and the box, centred at 3 with half width 0.5, starts at 2.5,
        // so nothing touches yet.
        h.Frames(3);
        Assert.Equal(0, Begins(rival));

        // The box now starts at 0.9 - 0.5 = 0.4, inside the circle's 0.5. Five frames pass with
        // the overlap held, and the count must still be 1: staying in contact is not a new
        // beginning.
        player.Transform.LocalPosition = new Vector3(0.9f, 0, 0);
        h.Frames(5);
        Assert.Equal(1, Begins(rival));
        Assert.Equal(1, Begins(player));
        Assert.Contains(rival.GetComponent<Probe>()!.Calls, c => c.StartsWith(kind + " Player"));

        // At 2.0 the box starts at 1.5, clear of the circle. The single frame here lets the
        // overlap end; without it the move from 0.9 to 0.5 would be one unbroken overlap and no
        // second begin would come.
        player.Transform.LocalPosition = new Vector3(2.0f, 0, 0);
        h.Frames(1);
        player.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        h.Frames(3);
        Assert.Equal(2, Begins(rival));
        // Probe writes the time step after the name only for contacts, so the trigger row has no
        // such entry to look for.
        if (!trigger)
        {
            Assert.Contains("contact Player 0.020", rival.GetComponent<Probe>()!.Calls);
        }
    }

    /// <summary>
    /// Moves its object in Start, so a collider's place before and after Start differs and a
    /// contact test run too early would show.
    /// </summary>
    private sealed class PlaceOnStart : SceneComponent
    {
        public override void Start() => Transform.LocalPosition = new Vector3(5, 5, 0);
    }

    /// <summary>
    /// Template and player both sit at the origin, so their circles would overlap fully if contacts
    /// were tested before the new object's Start. Start moves it to (5, 5), about 7.07 away against
    /// a radius sum of 1, so the player must log no contact at all.
    /// </summary>
    [Fact]
    public void An_object_made_during_a_step_meets_others_only_after_its_start_has_placed_it()
    {
        var template = new Template("Rival", Vector3.Zero, () =>
        {
            var o = new SceneObject("Rival");
            o.AddComponent(new CircleCollider2D { Radius = 0.5f });
            o.AddComponent<PlaceOnStart>();
            return o;
        });
        var made = false;
        var h = Run(s =>
        {
            var player = s.Create("Player");
            player.AddComponent(new CircleCollider2D { Radius = 0.5f });
            player.AddComponent(new Probe
            {
                OnFixed = _ =>
                {
                    // OnFixed runs at every fixed step, so the flag keeps five frames from making
                    // five copies.
                    if (!made)
                    {
                        made = true;
                        s.Instantiate(template);
                    }
                },
            });
        });
        h.Frames(5);
        Assert.DoesNotContain(h.Scene.Get("Player").GetComponent<Probe>()!.Calls, c => c.StartsWith("contact"));
        Assert.Equal(new Vector3(5, 5, 0), h.Scene.Get("Rival(Clone)").Transform.Position);
    }

    /// <summary>
    /// The scaled radius is 0.35 x 1 = 0.35, which with B's 0.1 gives a reach of 0.45. B at 0.5 is
    /// outside it and at 0.4 inside. With the scale ignored the reach would be 1.1 and the first
    /// check would fail.
    /// </summary>
    [Fact]
    public void Collider_size_follows_the_object_scale()
    {
        var h = Run(s =>
        {
            var a = s.Create("A");
            a.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1);
            a.AddComponent(new CircleCollider2D { Radius = 1f });
            a.AddComponent<Probe>();
            var b = s.Create("B");
            b.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            b.AddComponent(new CircleCollider2D { Radius = 0.1f });
        });
        h.Frames(2);
        Assert.DoesNotContain(h.Scene.Get("A").GetComponent<Probe>()!.Calls, c => c.StartsWith("contact"));
        h.Scene.Get("B").Transform.LocalPosition = new Vector3(0.4f, 0, 0);
        h.Frames(1);
        Assert.Contains(h.Scene.Get("A").GetComponent<Probe>()!.Calls, c => c.StartsWith("contact B"));
    }

    /// <summary>A canvas with a button behind a dialog panel; the dialog's group decides what the pointer reaches.</summary>
    private static void ButtonBehindDialog(Scene s, List<string> clicks)
    {
        // This button lies at the centre of the screen, spanning 100 points either side and 50 up
        // and down, so a tap at the centre hits it whenever nothing above takes the pointer.
        var canvas = s.Create("Canvas");
        canvas.Transform.LocalPosition = Canvas.Center;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasGroup>();
        var button = s.Create("pause_btn", canvas);
        button.AddComponent(new UIImage { Size = new Vector2(200, 100) });
        button.AddComponent(new UIButton { OnClick = () => clicks.Add("pause") });
        button.AddComponent<Probe>();

        // The higher sorting order puts the dialog in front. Set takes alpha, interactable and
        // blocking in that order, so the dialog starts invisible, inert and open to the pointer.
        var dialog = s.Create("PauseDialogCanvas");
        dialog.Transform.LocalPosition = Canvas.Center;
        dialog.AddComponent(new Canvas { SortingOrder = 10 });
        dialog.AddComponent<CanvasGroup>().Set(0f, false, false);
        var panel = s.Create("panel", dialog);
        panel.AddComponent(new UIImage { Size = new Vector2(600, 600) });
        var resume = s.Create("resume_btn", panel);
        // Sits 200 below the centre, covering 160 to 240 down: still on the 600 x 600 panel but
        // clear of the pause button, so a tap there cannot be mistaken for one on the button
        // behind.
        resume.Transform.LocalPosition = new Vector3(0, -200, 0);
        resume.AddComponent(new UIImage { Size = new Vector2(200, 80) });
        resume.AddComponent(new UIButton { OnClick = () => clicks.Add("resume") });
    }

    [Fact]
    public void Panel_groups_decide_which_control_takes_the_pointer()
    {
        // The click list is never cleared, so each later assertion also proves that the steps
        // since the last one added nothing more than expected.
        var clicks = new List<string>();
        var h = Run(s => ButtonBehindDialog(s, clicks));
        var center = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        // Hidden dialog that does not block: the click reaches the button behind.
        h.Tap(center);
        Assert.Equal(new[] { "pause" }, clicks);

        // Shown and blocking: the panel swallows the tap; its own button works.
        h.Get<CanvasGroup>("PauseDialogCanvas").Set(1f, true, true);
        // The centre is covered by the panel's image, which has no button of its own. A tap there
        // must end at the panel and not fall through to the pause button.
        h.Tap(center);
        h.Tap(center + new Vector2(0, -200));
        Assert.Equal(new[] { "pause", "resume" }, clicks);

        // Blocking but not interactable: nothing clicks at all.
        h.Get<CanvasGroup>("PauseDialogCanvas").Set(1f, false, true);
        // The first tap is on the resume button and the second on bare panel over the pause
        // button. The group keeps its own button from clicking yet still hides what lies behind
        // it.
        h.Tap(center + new Vector2(0, -200));
        h.Tap(center);
        Assert.Equal(new[] { "pause", "resume" }, clicks);

        // The main panel shown but not interactable while a dialog is open (and not blocking).
        h.Get<CanvasGroup>("PauseDialogCanvas").Set(0f, false, false);
        h.Get<CanvasGroup>("Canvas").Set(1f, false, false);
        h.Tap(center);
        Assert.Equal(new[] { "pause", "resume" }, clicks);
    }

    /// <summary>
    /// Follows one press through its stages: holding for three frames gives nothing, and the
    /// release gives the click. The later steps expect the count to stay at one, so press and
    /// release must both land on the button.
    /// </summary>
    [Fact]
    public void A_button_clicks_on_release_inside_and_not_when_disabled()
    {
        var clicks = new List<string>();
        var h = Run(s => ButtonBehindDialog(s, clicks));
        var center = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        h.Press(center).Frames(3);
        Assert.Empty(clicks);
        h.Release().Frames(1);
        Assert.Single(clicks);

        // Pressed inside, released outside: no click.
        h.Press(center).Frames(1).MovePointer(new Vector2(10, 10)).Release().Frames(1);
        Assert.Single(clicks);

        // Pressed outside and released inside: no click either.
        h.Press(new Vector2(10, 10)).Frames(1).MovePointer(center).Release().Frames(1);
        Assert.Single(clicks);

        // Switches off the button itself and leaves its groups alone, so this covers a different
        // condition from the group test.
        h.Get<UIButton>("Canvas/pause_btn").Interactable = false;
        h.Tap(center);
        Assert.Single(clicks);
    }

    /// <summary>
    /// The pointer first rests at (10, 10), off the button, so that arriving at the centre is a
    /// real change. It then stays two frames, and only one enter may be logged. The filter drops
    /// the start, fixed and frame entries that Probe adds meanwhile.
    /// </summary>
    [Fact]
    public void Controls_get_pointer_enter_and_leave()
    {
        var h = Run(s => ButtonBehindDialog(s, []));
        var probe = h.Get<Probe>("Canvas/pause_btn");
        h.MovePointer(new Vector2(10, 10)).Frames(1);
        h.MovePointer(new Vector2(Screen.Width / 2f, Screen.Height / 2f)).Frames(2);
        h.MovePointer(new Vector2(10, 10)).Frames(1);
        Assert.Equal(new[] { "enter", "leave" }, probe.Calls.Where(c => c is "enter" or "leave"));
    }

    /// <summary>
    /// The two groups and the image's own alpha multiply: 0.5 x 0.5 x 0.8 = 0.2. A group that
    /// replaced its parent's alpha would give 0.4 instead.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_the_tree_into_what_is_drawn()
    {
        var h = Run(s =>
        {
            new Camera().GetType();
            var canvas = s.Create("Canvas");
            canvas.Transform.LocalPosition = Canvas.Center;
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var inner = s.Create("Inner", canvas);
            inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
            inner.Transform.LocalPosition = new Vector3(-100, 300, 0);
            inner.AddComponent(new UIImage { Size = new Vector2(50, 40), Color = new Color(1, 1, 1, 0.8f) });
        });
        // The list is built directly, without stepping a frame, and the entry is picked by the
        // name of the object it came from.
        var list = h.Engine.BuildDrawList();
        var item = Assert.Single(list.Items.ToArray(), i => i.Source?.Name == "Inner");
        Assert.Equal(0.2f, item.Color.A, 3);

        // y down in the draw list: centre (275, 967) in screen points is (275, 367) from the top.
        Assert.Equal(new RectF(250, 347, 50, 40), item.Dest);
    }

    /// <summary>
    /// Within one frame the key must be handled before hover is settled. If hover were worked out
    /// first, the pause button would log an enter and stay hovered under a dialog that already
    /// covers it.
    /// </summary>
    [Fact]
    public void A_key_that_opens_a_blocking_dialog_takes_the_pointer_from_what_lies_behind_in_the_same_frame()
    {
        var clicks = new List<string>();
        var h = Run(s =>
        {
            ButtonBehindDialog(s, clicks);
            // Lies at (125, 117) on the screen, away from both pointer positions used below, so
            // only the key can set it off. Its click opens the dialog as visible, interactable and
            // blocking.
            var back = s.Create("back_btn", s.Get("Canvas"));
            back.Transform.LocalPosition = new Vector3(-250, -550, 0);
            back.AddComponent(new UIImage { Size = new Vector2(150, 80) });
            back.AddComponent(new KeyButton { Keys = Control.Back });
            back.AddComponent(new UIButton { OnClick = () => s.Get("PauseDialogCanvas").GetComponent<CanvasGroup>()!.Set(1f, true, true) });
        });
        var center = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // Lets a frame pass with the pointer elsewhere, so that its arrival over the button falls
        // in the same frame as the key press.
        h.MovePointer(new Vector2(10, 10)).Frames(1);

        // The pointer arrives over the button as the key's handler opens the dialog over it.
        h.MovePointer(center).PressKey(Control.Back).Frames(1);
        Assert.DoesNotContain("enter", h.Get<Probe>("Canvas/pause_btn").Calls);
        Assert.False(h.Get<UIButton>("Canvas/pause_btn").IsHovered);
        h.Tap(center);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Draws three rows under two nested masks and taps them, so that the clip used for drawing and
    /// the one used for the pointer are checked against the same numbers.
    /// </summary>
    [Fact]
    public void Masks_clip_drawing_and_the_pointer_to_their_overlap_and_groups_above_the_canvas_count()
    {
        var clicks = new List<string>();
        var h = Run(s =>
        {
            // The canvas under a faded, moved holder: what lies above a canvas counts too.
            var holder = s.Create("Holder");
            holder.Transform.LocalPosition = new Vector3(0, 100, 0);
            holder.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var canvas = s.Create("Canvas", holder);
            canvas.Transform.LocalPosition = Canvas.Center;
            canvas.AddComponent<Canvas>();
            canvas.AddComponent(new RectMask { Size = new Vector2(400, 400) });
            var list = s.Create("list", canvas);
            // Narrower but taller than the canvas mask, so neither mask alone gives the answer:
            // the width comes from this one (300) and the height from the other (400).
            list.AddComponent(new RectMask { Size = new Vector2(300, 1000) });
            // The loop variables are new on each pass, so every click handler keeps its own row's
            // name. The rows lie wholly inside the clip, across its upper edge at 200, and wholly
            // beyond it at 350 to 450.
            foreach (var (name, y) in new[] { ("inside", 0f), ("edge", 180f), ("outside", 400f) })
            {
                var row = s.Create(name, list);
                row.Transform.LocalPosition = new Vector3(0, y, 0);
                row.AddComponent(new UIImage { Size = new Vector2(100, 100) });
                row.AddComponent(new UIButton { OnClick = () => clicks.Add(name) });
            }
        });

        // The clip is the two masks' overlap, 300 x 400 about (375, 767), y down in the draw list.
        var items = h.Engine.BuildDrawList().Items.ToArray();
        // The outside row is left out of the list altogether, while the edge row stays in and
        // carries the clip. In draw coordinates the centre is 1334 - 767 = 567 down, so the clip
        // starts at 567 - 200 = 367 and, across, at 375 - 150 = 225.
        Assert.Equal(new[] { "inside", "edge" }, items.Select(i => i.Source!.Name));
        Assert.All(items, i =>
        {
            Assert.True(i.Clipped);
            Assert.Equal(new RectF(225, 367, 300, 400), i.Clip);
            Assert.Equal(0.5f, i.Color.A);
        });

        // Points above the canvas's centre (375, 767): the edge row spans 130 to 230 of them, the clip ends at 200.
        var cases = new (float Up, string? Clicked)[] { (0f, "inside"), (190f, "edge"), (210f, null), (400f, null) };
        foreach (var (up, clicked) in cases)
        {
            clicks.Clear();
            // At 190 the tap is on the edge row and inside the clip. At 210 it is still on the row
            // but past the clip, so it must click nothing.
            h.Tap(new Vector2(375, 767 + up));
            Assert.Equal(clicked is null ? [] : new[] { clicked }, clicks);
        }
    }

    /// <summary>
    /// A still screen is not walked again; each kind of change made between two frames (by a
    /// test, a task or a step) must still reach the next frame's drawing and pointer.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("scale the parent")]
    [InlineData("reparent")]
    [InlineData("deactivate the parent")]
    [InlineData("disable")]
    [InlineData("fade the group")]
    [InlineData("group stops blocking")]
    [InlineData("shrink the mask")]
    [InlineData("resize")]
    [InlineData("destroy")]
    [InlineData("add a component")]
    [InlineData("create")]
    [InlineData("raise the other canvas")]
    public void Changes_between_frames_reach_the_next_frames_drawing_and_pointer(string change)
    {
        // Builds one item in a masked group on the lower canvas and a same-sized cover on another
        // canvas behind it. Each case makes a single change, then says where to tap, who should be
        // clicked, what should be drawn and how the item's entry should look.
        var clicks = new List<string>();
        var h = Run(s =>
        {
            Canvas(s, "Lower", 0);
            var holder = s.Create("Holder", s.Get("Lower"));
            holder.AddComponent<CanvasGroup>();
            holder.AddComponent(new RectMask { Size = new Vector2(600, 600) });
            var item = s.Create("Item", holder);
            item.AddComponent(new UIImage { Size = new Vector2(100, 100) });
            item.AddComponent(new UIButton { OnClick = () => clicks.Add("item") });
            var faded = s.Create("Faded", s.Get("Lower"));
            faded.AddComponent<CanvasGroup>().Alpha = 0.5f;

            // The upper canvas covers the item's place only once it is raised above the lower one.
            Canvas(s, "Upper", -1);
            var cover = s.Create("Cover", s.Get("Upper"));
            cover.AddComponent(new UIImage { Size = new Vector2(100, 100) });
            cover.AddComponent(new UIButton { OnClick = () => clicks.Add("cover") });
        });
        var center = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // Lets the screen settle before the change. Changing it in the first frame would prove
        // little, since everything has to be walked then anyway.
        h.Frames(3);
        var before = Drawn(h);
        // The list runs back to front: Cover's canvas has order -1 and Item's has 0. Item is on
        // top, so it takes the pointer at the centre unless a case says otherwise.
        Assert.Equal(new[] { "Cover", "Item" }, before.Select(i => i.Source!.Name));

        var scene = h.Scene;
        var item = scene.Get("Lower/Holder/Item");
        // These defaults describe an unchanged screen; a case overrides only what its change
        // affects.
        var tapAt = center;
        string[] expected = ["Cover", "Item"];
        Action<DrawItem> check = _ => { };
        string? clicked = "item";
        switch (change)
        {
            case "move":
                item.Transform.LocalPosition = new Vector3(150, 0, 0);
                // The item now spans 100 to 200 right of the centre, so the tap misses both its
                // old place and the cover.
                tapAt = center + new Vector2(150, 0);
                check = i => Assert.Equal(new RectF(475, 617, 100, 100), i.Dest);
                break;
            case "scale the parent":
                scene.Get("Lower/Holder").Transform.LocalScale = new Vector3(2, 2, 1);
                // The item's half width grows from 50 to 100, so 90 lies on it only if the
                // parent's scale has reached the pointer test.
                tapAt = center + new Vector2(90, 0);
                check = i => Assert.Equal(new RectF(275, 567, 200, 200), i.Dest);
                break;
            case "reparent":
                // Holder and Faded share the same place, so the item does not move; the alpha of
                // its new group is what tells the two apart.
                item.Transform.SetParent(scene.Get("Lower/Faded").Transform);
                check = i => Assert.Equal(0.5f, i.Color.A);
                break;
            case "deactivate the parent":
                scene.Get("Lower/Holder").SetActive(false);
                (expected, clicked) = (["Cover"], "cover");
                break;
            case "disable":
                item.GetComponent<UIImage>()!.Enabled = false;
                (expected, clicked) = (["Cover"], "cover");
                break;
            case "fade the group":
                scene.Get("Lower/Holder").GetComponent<CanvasGroup>()!.Alpha = 0.25f;
                check = i => Assert.Equal(0.25f, i.Color.A);
                break;
            case "group stops blocking":
                // The item is still drawn as before but lets the pointer through, so the drawn
                // list stays the same while the click goes to the cover.
                scene.Get("Lower/Holder").GetComponent<CanvasGroup>()!.Set(1f, true, false);
                clicked = "cover";
                break;
            case "shrink the mask":
                scene.Get("Lower/Holder").GetComponent<RectMask>()!.Size = new Vector2(50, 50);
                // The mask now reaches 25 from the centre. A tap at 40 is on the item's rectangle
                // but clipped away, and still on the cover, whose half width is 50.
                tapAt = center + new Vector2(40, 0);
                (clicked, check) = ("cover", i => Assert.Equal(new RectF(350, 642, 50, 50), i.Clip));
                break;
            case "resize":
                item.GetComponent<UIImage>()!.Size = new Vector2(300, 100);
                // 120 is inside the new half width of 150 and outside the old 50.
                tapAt = center + new Vector2(120, 0);
                check = i => Assert.Equal(new RectF(225, 617, 300, 100), i.Dest);
                break;
            case "destroy":
                scene.Destroy(item);
                (expected, clicked) = (["Cover"], "cover");
                break;
            case "add a component":
                // The new image lies over the centre, so it must not be a raycast target or it
                // would take the tap meant for the item. Faded comes after Holder among the
                // children and is therefore drawn last.
                scene.Get("Lower/Faded").AddComponent(new UIImage { Size = new Vector2(10, 10), RaycastTarget = false });
                expected = ["Cover", "Item", "Faded"];
                break;
            case "create":
                var late = scene.Create("Late", scene.Get("Lower"));
                late.AddComponent(new UIImage { Size = new Vector2(10, 10), RaycastTarget = false });
                expected = ["Cover", "Item", "Late"];
                break;
            case "raise the other canvas":
                // Swaps the canvases, so the drawing order turns round and the cover takes the
                // pointer.
                scene.Get("Upper").GetComponent<Canvas>()!.SortingOrder = 1;
                (expected, clicked) = (["Item", "Cover"], "cover");
                break;
        }

        // The pointer meets the change first (the frame's first walk), then what the frame drew is read.
        h.Tap(tapAt);
        Assert.Equal(clicked is null ? [] : new[] { clicked }, clicks);
        var after = Drawn(h);
        Assert.Equal(expected, after.Select(i => i.Source!.Name));
        // Some cases remove the item, and Single would throw if there were no entry to check.
        if (after.Any(i => i.Source!.Name == "Item"))
        {
            check(after.Single(i => i.Source!.Name == "Item"));
        }

        // Inside this method the name hides the Canvas type wherever a value is expected, so the
        // centre is reached through the longer name. As a type argument, Canvas still means the
        // component.
        static void Canvas(Scene s, string name, int order)
        {
            var canvas = s.Create(name);
            canvas.Transform.LocalPosition = Platform.UI.Canvas.Center;
            canvas.AddComponent<Canvas>().SortingOrder = order;
        }

        static DrawItem[] Drawn(Harness h) => h.Engine.BuildDrawList().Items.ToArray();
    }

    /// <summary>
    /// Feeds keys and text and then steps a frame, because the field takes them up when the frame
    /// runs. The first text comes before the click that gives focus, so it must be lost and not
    /// kept for later.
    /// </summary>
    [Fact]
    public void Text_fields_take_committed_text_backspace_paste_and_a_maximum_length()
    {
        var h = Run(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Transform.LocalPosition = Canvas.Center;
            canvas.AddComponent<Canvas>();
            s.Create("NameInputField", canvas).AddComponent(new UIInputField { Size = new Vector2(400, 80), MaxLength = 6 });
        });
        var field = h.Get<UIInputField>("Canvas/NameInputField");
        h.Keyboard.FeedText("ignored");
        h.Frames(1);
        Assert.Equal("", field.Text);

        h.Click("Canvas/NameInputField");
        Assert.True(field.IsFocused);
        // The backspace character inside the text must be dropped and not acted on. Four
        // characters remain, and the single Backspace key leaves three; had both counted, two
        // would be left.
        h.Keyboard.FeedText("ダンサー\b");
        h.Frames(1);
        h.Keyboard.FeedKey(EditKey.Backspace);
        h.Frames(1);
        Assert.Equal("ダンサ", field.Text);

        // Three of the six places are taken, so the paste can add only ABC, and neither the line
        // break nor what follows it gets in.
        h.Engine.Clipboard.SetText("ABC\nDEF");
        h.Keyboard.FeedKey(EditKey.Paste);
        h.Frames(1);
        Assert.Equal("ダンサABC", field.Text);

        // The field is full, so the emoji is refused whole. After two deletions four chars remain,
        // and the emoji's two UTF-16 chars bring it to exactly six. One Backspace then removes
        // both, leaving no half of a surrogate pair.
        h.Keyboard.FeedText("😀");
        h.Frames(1);
        Assert.Equal("ダンサABC", field.Text);
        h.Keyboard.FeedKey(EditKey.Backspace);
        h.Keyboard.FeedKey(EditKey.Backspace);
        h.Keyboard.FeedText("😀");
        h.Frames(1);
        Assert.Equal("ダンサA😀", field.Text);
        h.Keyboard.FeedKey(EditKey.Backspace);
        h.Frames(1);
        Assert.Equal("ダンサA", field.Text);

        // Clicking elsewhere ends the edit; typing no longer reaches the field.
        h.Tap(new Vector2(5, 5));
        h.Keyboard.FeedText("X");
        h.Frames(1);
        Assert.Equal("ダンサA", field.Text);
    }

    /// <summary>
    /// Compares this thread's allocation counter before and after 60 idle frames, so work on other
    /// threads does not disturb it. The second reading comes before the assertions, which allocate
    /// themselves.
    /// </summary>
    [Fact]
    public void A_focused_text_field_that_nobody_types_in_allocates_nothing_per_frame()
    {
        var h = Run(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Transform.LocalPosition = Canvas.Center;
            canvas.AddComponent<Canvas>();
            s.Create("NameInputField", canvas).AddComponent(new UIInputField { Size = new Vector2(400, 80) });
        });
        var field = h.Get<UIInputField>("Canvas/NameInputField");
        h.Click("Canvas/NameInputField");
        h.Keyboard.FeedText("ダンサー");
        h.Frames(60); // the caret blinks on and off, and every path of the frame has run once

        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(field.IsFocused);
        // Shows that the measured frames really had the text to draw; a field that drew nothing
        // could pass the zero check for the wrong reason.
        Assert.Equal("ダンサー", h.Engine.DrawList.Items.ToArray().Single(i => i.Kind == DrawKind.Text).Text);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Notes the frame number or the time at each stage of one task, so the test can tell in which
    /// frame and when it was resumed.
    /// </summary>
    private sealed class TaskProbe : SceneComponent
    {
        public List<string> Marks { get; } = [];

        public override void Start() => StartTask(Run());

        private IEnumerator Run()
        {
            Marks.Add($"begin {Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Marks.Add($"end-of-frame {Time.FrameCount}");
            yield return Wait.ForSeconds(1f);
            Marks.Add($"after-1s {Time.Elapsed:0.00}");
        }
    }

    /// <summary>
    /// Follows one task to its natural end and cuts a second one off by destroying its object.
    /// </summary>
    [Fact]
    public void Tasks_resume_after_the_end_of_the_frame_and_after_seconds_and_end_with_their_object()
    {
        var h = Run(s => s.Create("T").AddComponent<TaskProbe>());
        var t = h.Get<TaskProbe>("T");
        h.Frames(1);

        // Resumed in the same frame's end phase, before the frame counter moved on.
        Assert.Equal(new[] { "begin 0", "end-of-frame 0" }, t.Marks);
        // One frame and 0.9 s make about 0.92 s, too early for the third mark; another 0.2 s takes
        // the clock past 1.02.
        h.Seconds(0.9f);
        Assert.Equal(2, t.Marks.Count);
        h.Seconds(0.2f);
        Assert.Equal("after-1s 1.02", t.Marks[2]);

        // This task reaches its one-second wait before the object goes. Two more seconds would
        // have been enough to finish it, so a count still at 2 means it was dropped, and no task
        // may remain in the engine.
        var h2 = h.Scene.Create("U");
        var u = h2.AddComponent<TaskProbe>();
        h.Frames(1);
        h.Scene.Destroy(h2);
        h.Seconds(2f);
        Assert.Equal(2, u.Marks.Count);
        Assert.Equal(0, h.Engine.Tasks.Count);
    }

    /// <summary>
    /// Compares the source's own position with the commands the audio backend received. Volume is
    /// set before Play because the play event records it.
    /// </summary>
    [Fact]
    public void Audio_pause_and_resume_keep_the_position_and_play_restarts()
    {
        var clip = new AudioClip("ac_bgm_2", "Audio/ac_bgm_2", null, 10f);
        var h = Run(s => s.Create("Sys").AddComponent(new AudioSource { Clip = clip, Loop = true }));
        var src = h.Get<AudioSource>("Sys");
        src.Volume = 0.1f;
        src.Play();
        h.Seconds(1f);
        src.Pause();
        var at = src.Position;
        h.Seconds(1f);
        Assert.Equal(at, src.Position);
        // Pausing again while paused must send nothing: the event list below holds a single pause.
        src.Pause();
        src.UnPause();
        h.Seconds(0.5f);
        Assert.Equal(at + 0.5f, src.Position, 2);
        Assert.True(src.IsPlaying);
        src.Play();
        Assert.Equal(0f, src.Position);
        Assert.Equal(new[] { "0:play ac_bgm_2 loop 0.1", "0:pause", "0:resume", "0:play ac_bgm_2 loop 0.1" }, h.Audio.Events);

        // A clip that does not loop ends by itself; a stopped one does not resume.
        src.Loop = false;
        src.Play();
        // Just over the clip's 10 seconds, so it has run out, and UnPause must not bring it back.
        h.Seconds(10.1f);
        Assert.False(src.IsPlaying);
        src.UnPause();
        Assert.False(src.IsPlaying);
    }
}
