/*
 * Checks which buttons of a scene carry a KeyButton and that each of their keys leads to a click.
 * Screens lists the expected buttons as "path=keys" strings; the test compares the whole set with
 * what the booted scene holds, so an unlisted keyed button fails just as a missing one does. It
 * then puts one root panel at a time on top and presses the keys of its button.
 */
using Floorcraft.Tests.Support;
using Floorcraft.App;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;

namespace Floorcraft.Tests.Screens;

/// <summary>Every screen's keyed buttons: Esc backs out or pauses, Enter decides a name, and no other button answers a key.</summary>
public sealed class KeyBindingTests
{

    /// <summary>
    /// Several keys must be written in the order of the Control enum's values, joined by a comma,
    /// because Flags yields them so and the strings are compared. An empty array demands that the
    /// scene has no keyed button.
    /// </summary>
    public static TheoryData<string, string[]> Screens() => new()
    {
        { "Load", ["InitNameDialogCanvas/panel/decide_btn=Confirm"] },
        { "Title", ["SettingsDialogCanvas/panel/close_btn=Back"] },
        { "Game", ["Canvas/pause_btn=Back,Pause", "PauseDialogCanvas/resume_btn=Back,Pause", "LeaveDialogCanvas/cancel_btn=Back"] },
        { "Score", ["Canvas/title_btn=Back"] },
        { "MyPage", ["Canvas/back_btn=Back", "NameDialogCanvas/decide_btn=Confirm", "NameDialogCanvas/cancel_btn=Back"] },
        { "Ranking", ["Canvas/back_btn=Back"] },
        { "Collection", ["Canvas/back_btn=Back", "CharaDialogCanvas/close_btn=Back"] },
        { "Check", [] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_keyed_button_answers_its_keys_once_when_its_panel_is_on_top_and_no_other_button_has_keys(string scene, string[] bindings)
    {
        using var h = new Harness(SceneCatalog.Create(), services: Wiring.Defaults() with { Scores = new FakeScoreStore() });
        h.Boot(scene, systemObject: SceneCatalog.NeedsSystemObject(scene)).Frames(1);

        var expected = bindings.Select(b => b.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // ToDictionary throws on a repeated key, so two keyed buttons with the same path also fail
        // here.
        var keyed = h.Scene.Objects
            .Where(o => o.GetComponent<KeyButton>() is not null)
            .ToDictionary(PathOf, o => string.Join(",", Flags(o.GetComponent<KeyButton>()!.Keys)));
        Assert.Equal(expected.OrderBy(p => p.Key), keyed.OrderBy(p => p.Key));

        foreach (var path in expected.Keys)
        {
            // Only this button's panel on show and taking taps, its click counted instead of done.
            var root = RootOf(h.Scene.Get(path));
            foreach (var o in h.Scene.Objects)
            {
                // In Game, Back belongs to buttons on three different root canvases, so the other
                // roots must be switched off for a press to reach just the one under test.
                if (o.Transform.Parent is null && o.GetComponent<CanvasGroup>() is { } group)
                {
                    group.Set(ReferenceEquals(o, root) ? 1f : 0f, ReferenceEquals(o, root), ReferenceEquals(o, root));
                }
            }

            var clicks = 0;
            h.Get<UIButton>(path).OnClick = () => clicks++;
            var keys = Flags(h.Scene.Get(path).GetComponent<KeyButton>()!.Keys).ToList();
            foreach (var key in keys)
            {
                h.PressKey(key).Frames(2);
            }

            Assert.True(keys.Count == clicks, $"{scene}: {path} took {clicks} of {keys.Count} key presses");
        }
    }

    /// <summary>
    /// None has to be left out by hand, because HasFlag is true for a zero value whatever the keys
    /// are.
    /// </summary>
    private static IEnumerable<Control> Flags(Control keys) => Enum.GetValues<Control>().Where(c => c != Control.None && keys.HasFlag(c));

    private static SceneObject RootOf(SceneObject o) => o.Transform.Parent is { } p ? RootOf(p.SceneObject) : o;

    private static string PathOf(SceneObject o) => o.Transform.Parent is { } p ? PathOf(p.SceneObject) + "/" + o.Name : o.Name;
}
