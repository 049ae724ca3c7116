using System.Numerics;
using Floorcraft.Tests.Screens;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Soak;

/// <summary>
/// A player who never reads the screen: every few frames it taps one of the buttons or fields a
/// player could tap now (found by walking the scene's UI), or anywhere, double-taps, presses a key,
/// steers, turns the wheel or lets the window lose the focus; into a focused name field it types
/// or pastes odd names. It plays from the start-up scene on, with its own seeded random source, and
/// notes every run that reaches the result screen with the score the play scene handed over.
/// </summary>
public sealed class SoakBot
{
    private static readonly Control[] Keys = [Control.Back, Control.Confirm, Control.Appeal, Control.Pause, Control.Mute];

    private readonly Harness h;
    private readonly MemoryClipboard clipboard;
    private readonly Random random;
    private readonly List<(Vector2 At, bool Field)> targets = new(32);
    private readonly List<SceneObject> rivals = new(16);
    private string lastScene = "";

    public SoakBot(Harness h, MemoryClipboard clipboard, int seed)
    {
        this.h = h;
        this.clipboard = clipboard;
        random = new Random(seed);
    }

    /// <summary>The score of every run that reached the result screen, in order.</summary>
    public List<int> Runs { get; } = [];

    /// <summary>Frames spent in each scene.</summary>
    public Dictionary<string, long> FramesIn { get; } = [];

    /// <summary>Names typed or pasted into a field, by scene.</summary>
    public Dictionary<string, int> NamesEntered { get; } = [];

    public long Frames { get; private set; }

    /// <summary>Plays on for the given number of frames.</summary>
    public void Play(long frames)
    {
        var end = Frames + frames;
        while (Frames < end)
        {
            Act();
            Idle(random.Next(1, 25));
        }
    }

    private void Act()
    {
        var ui = h.Engine.UI;
        var roll = random.NextDouble();
        if (ui.Focused is not null && roll < 0.6)
        {
            EnterName();
            return;
        }

        if (roll < 0.2 && h.Scene.Name == "Game" && RivalAt() is { } rival)
        {
            // A careless player runs into the others on the floor, so runs end and the menus get their share.
            h.Press(rival);
            Idle(random.Next(10, 60));
            h.Release();
        }
        else if (roll < 0.5 && FindTargets() > 0)
        {
            // Fields are few beside the buttons: give them a fair share, so the name dialogs see odd names.
            var fields = targets.FindAll(t => t.Field);
            var (at, _) = fields.Count > 0 && random.Next(2) == 0 ? fields[random.Next(fields.Count)] : targets[random.Next(targets.Count)];
            Tap(at);
        }
        else if (roll < 0.62)
        {
            Tap(AnyPoint());
        }
        else if (roll < 0.72)
        {
            // A double tap: where the dancer is in play, anywhere elsewhere.
            var at = h.Scene.Find("Player") is { } dancer && h.Scene.Name == "Game" && h.MainCamera is not null
                ? h.ScreenOf(dancer.Transform.Position)
                : AnyPoint();
            Tap(at);
            Tap(at);
        }
        else if (roll < 0.84)
        {
            h.PressKey(Keys[random.Next(Keys.Length)]);
        }
        else if (roll < 0.92)
        {
            h.Steer(random.Next(3) == 0 ? Vector2.Zero : new Vector2(random.Next(-1, 2), random.Next(-1, 2)));
        }
        else if (roll < 0.96)
        {
            h.Wheel(random.Next(-3, 4));
        }
        else if (roll < 0.98)
        {
            // A press held a while: a drag on the floor, a long press on a button.
            h.Press(AnyPoint());
            Idle(random.Next(2, 40));
            h.MovePointer(AnyPoint());
            Idle(random.Next(1, 10));
            h.Release();
        }
        else
        {
            h.LoseFocus();
        }
    }

    /// <summary>Clears the field, then types or pastes one odd name, and confirms it half of the time.</summary>
    private void EnterName()
    {
        for (var i = 0; i < 16; i++)
        {
            h.Keyboard.FeedKey(EditKey.Backspace);
        }

        var name = StrangeNames.All[random.Next(StrangeNames.All.Length)];
        if (random.Next(2) == 0)
        {
            h.Keyboard.FeedText(name);
        }
        else
        {
            // The clipboard may hold anything, control characters too.
            clipboard.SetText(name);
            h.Keyboard.FeedKey(EditKey.Paste);
        }

        NamesEntered[h.Scene.Name] = NamesEntered.GetValueOrDefault(h.Scene.Name) + 1;
        Idle(1);
        if (random.Next(2) == 0)
        {
            h.PressKey(Control.Confirm);
            Idle(1);
        }
    }

    /// <summary>The centres of every button that would click now and every field that takes typing.</summary>
    private int FindTargets()
    {
        targets.Clear();
        var elements = h.Engine.UI.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var o = e.SceneObject;
            var field = o.GetComponent<UIInputField>() is { } f && f.GroupState.Interactable;
            if (o.GetComponent<UIButton>() is { CanClick: true } || field)
            {
                var r = e.ScreenRect;
                targets.Add((new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), field));
            }
        }

        return targets.Count;
    }

    private Vector2? RivalAt()
    {
        h.Scene.FindAllWithTag(GameController.OjamaTag, rivals);
        return rivals.Count == 0 || h.MainCamera is null ? null : h.ScreenOf(rivals[random.Next(rivals.Count)].Transform.Position);
    }

    private Vector2 AnyPoint() => new(random.NextSingle() * Screen.Width, random.NextSingle() * Screen.Height);

    private void Tap(Vector2 at)
    {
        h.Press(at);
        Idle(1);
        h.Release();
        Idle(1);
    }

    private void Idle(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            h.Frames(1);
            Frames++;
            var name = h.Scene.Name;
            FramesIn[name] = FramesIn.GetValueOrDefault(name) + 1;
            if (name != lastScene)
            {
                if (name == "Score")
                {
                    Runs.Add(h.Get<SystemController>("SystemController").endScore);
                }

                lastScene = name;
            }
        }
    }
}
