/*
 * Checks the engine's frame loop, object lifetime, lookups, scene loading and random ranges. Most
 * tests build a small scene through Run, step it by frames of known length and compare a Probe's
 * log with the expected calls. A default frame lasts 0.02 s, the same as one fixed step, so each
 * such frame normally gives one fixed call and then one frame call. Other scenes a test needs are
 * registered before Run.
 */
using System.Collections;
using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Tests.Runtime;

public sealed class RuntimeTests : IDisposable
{
    private readonly SceneRegistry registry = new();
    private Harness? harness;

    /// <summary>
    /// Keeps the harness in the field so that Dispose can release it when the test ends, whether it
    /// passed or not.
    /// </summary>
    private Harness Run(Action<Scene> build, string name = "Test")
    {
        registry.Add(name, build);
        harness = new Harness(registry);
        harness.Boot(name, systemObject: false);
        return harness;
    }

    public void Dispose() => harness?.Dispose();

    [Fact]
    public void Call_order_and_delta_time_follow_the_frame()
    {
        Probe? p = null;
        var h = Run(s => p = s.Create("A").AddComponent<Probe>());

        // 0.05 s holds two fixed steps; the remaining 0.01 carries into the next frame.
        h.Frames(1, 0.05f).Frames(1, 0.01f);

        // Fixed steps see 0.020 whatever the frame's length, while the frame call sees the whole
        // frame. In the second frame the carried 0.01 and the new 0.01 make one more step.
        Assert.Equal(new[] { "start", "fixed 0.020", "fixed 0.020", "frame 0.050", "fixed 0.020", "frame 0.010" }, p!.Calls);
    }

    [Fact]
    public void A_long_frame_runs_at_most_five_fixed_steps()
    {
        Probe? p = null;
        var h = Run(s => p = s.Create("A").AddComponent<Probe>());
        // One second holds 50 steps, but only five run and the rest are dropped. The next 0.02 s
        // adds one, which makes six; a kept backlog would have run five again and made ten. The
        // clock still counts the full 1.02 s.
        h.Frames(1, 1.0f).Frames(1, 0.02f);
        Assert.Equal(6, p!.Calls.Count(c => c.StartsWith("fixed")));
        Assert.InRange(h.Engine.Time.Elapsed, 1.019f, 1.021f);
    }

    [Fact]
    public void Objects_made_during_a_step_start_before_their_first_call_and_are_found_at_once()
    {
        var template = new Template("Rival", new Vector3(1, 2, 0), () =>
        {
            var o = new SceneObject("Rival") { Tag = "OjamaObject" };
            o.AddComponent<Probe>();
            return o;
        });
        SceneObject? made = null;
        var foundAtOnce = false;
        var h = Run(s => s.Create("Spawner").AddComponent(new Probe
        {
            OnFixed = p =>
            {
                if (made is null)
                {
                    made = s.Instantiate(template);
                    foundAtOnce = s.FindWithTag("OjamaObject") == made;
                }
            },
        }));

        h.Frames(1);

        Assert.True(foundAtOnce);
        Assert.Equal("Rival(Clone)", made!.Name);
        Assert.Equal(new Vector3(1, 2, 0), made.Transform.Position);
        // There is no fixed entry: the object was made during the frame's only step and joins in
        // from the frame call on, with its start before that.
        Assert.Equal(new[] { "start", "frame 0.020" }, made.GetComponent<Probe>()!.Calls);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_the_template_local_placement()
    {
        var template = new Template("Heart", new Vector3(10, 20, 0), () => new SceneObject("Heart"));
        var h = Run(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Transform.LocalPosition = new Vector3(375, 667, 0);
        });
        var copy = h.Scene.Instantiate(template, h.Scene.Get("Canvas").Transform);
        Assert.Equal("Canvas/Heart(Clone)", copy.Path);
        // The template's placement is taken as local to the parent: 375 + 10 and 667 + 20.
        Assert.Equal(new Vector3(385, 687, 0), copy.Transform.Position);
    }

    [Fact]
    public void Destroy_stops_calls_and_lookups_at_once_and_removes_at_the_end_of_the_frame()
    {
        var h = Run(s =>
        {
            var a = s.Create("A");
            a.Tag = "T";
            a.AddComponent<Probe>();
            s.Create("Child", a).AddComponent<Probe>();
        });
        h.Frames(1);
        var a = h.Scene.Get("A");
        var child = h.Scene.Get("A/Child");

        // Starts at a value no count can have, so the test fails if the hook never runs.
        var countDuringFrame = -1;
        h.Scene.Create("Killer").AddComponent(new Probe
        {
            OnFrame = _ =>
            {
                if (!a.IsDestroyed)
                {
                    h.Scene.Destroy(a);
                    countDuringFrame = h.Scene.Objects.Count;
                }
            },
        });
        var callsBefore = child.GetComponent<Probe>()!.Calls.Count;
        h.Frames(2);

        Assert.Null(h.Scene.Find("A"));
        Assert.Null(h.Scene.Find("A/Child"));
        Assert.Null(h.Scene.FindWithTag("T"));
        // A, its child and Killer are all still listed right after the call, since removal waits
        // for the end of the frame.
        Assert.Equal(3, countDuringFrame);
        Assert.DoesNotContain(a, h.Scene.Objects);
        Assert.DoesNotContain(child, h.Scene.Objects);
        // The child may get its fixed and frame calls in the frame that destroys its parent,
        // depending on the order, but nothing in the second frame. Undisturbed, two frames would
        // add four.
        Assert.InRange(child.GetComponent<Probe>()!.Calls.Count - callsBefore, 0, 2);
    }

    [Fact]
    public void Lookups_by_path_name_tag_and_type()
    {
        var h = Run(s =>
        {
            var canvas = s.Create("Canvas");
            var status = s.Create("StatusObj", canvas);
            s.Create("Heart1", status).AddComponent<UIImage>();
            s.Create("Heart2", status).Tag = "HeartTag";
            var hidden = s.Create("Hidden", canvas);
            hidden.SetActive(false);
            s.Create("Inner", hidden);
            // A second Heart1, at the root and made later, so the search by bare name has two
            // candidates and must return the one under StatusObj.
            s.Create("Heart1").Tag = "Other";
        });
        var scene = h.Scene;

        Assert.Equal("Canvas/StatusObj/Heart1", scene.Find("Canvas/StatusObj/Heart1")!.Path);
        Assert.Equal("Canvas/StatusObj/Heart1", scene.Find("Heart1")!.Path);
        Assert.Equal("Heart2", scene.FindWithTag("HeartTag")!.Name);
        Assert.Same(scene.Find("Canvas/StatusObj/Heart1")!.GetComponent<UIImage>(), scene.FindComponent<UIImage>());
        Assert.Null(scene.Find("Canvas/StatusObj/Heart3"));
        // A scene search skips what lies under an inactive object, while a search from a transform
        // still reaches it.
        Assert.Null(scene.Find("Canvas/Hidden/Inner"));
        Assert.NotNull(scene.Get("Canvas").Transform.Find("Hidden/Inner"));
        Assert.Same(scene.Find("Canvas/StatusObj/Heart1")!.GetComponent<UIImage>(), scene.Get("Canvas").GetComponentInChildren<UIImage>());
        // Get throws where Find returns null, and names the path it missed.
        var ex = Assert.Throws<InvalidOperationException>(() => scene.Get("Canvas/Nothing"));
        Assert.Contains("Canvas/Nothing", ex.Message);
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_keeps_kept_alive_objects()
    {
        // Loader asks for this scene in the middle of a frame. The old scene must stay searchable
        // until that frame ends, and then only the kept object crosses over, as the same instance
        // and without a second start.
        registry.Add("Next", s => s.Create("NextThing"));
        Probe? kept = null;
        var h = Run(s =>
        {
            var sys = s.Create("SystemController");
            kept = sys.AddComponent<Probe>();
            s.KeepAlive(sys);
            s.Create("Old");
        });
        var sawOldAfterRequest = false;
        h.Scene.Create("Loader").AddComponent(new Probe
        {
            OnFrame = _ =>
            {
                h.Engine.LoadScene("Next");
                sawOldAfterRequest = h.Engine.Scene.Find("Old") is not null;
            },
        });
        h.Frames(1);

        Assert.True(sawOldAfterRequest);
        Assert.Equal("Next", h.Scene.Name);
        Assert.Null(h.Scene.Find("Old"));
        Assert.NotNull(h.Scene.Find("NextThing"));
        Assert.Same(kept, h.Scene.Find("SystemController")!.GetComponent<Probe>());
        var startsBefore = kept!.Calls.Count(c => c == "start");
        h.Frames(2);
        Assert.Equal(1, startsBefore);
        Assert.Equal(1, kept.Calls.Count(c => c == "start"));
        // The last two entries belong to the last frame, so a fixed call among them shows that the
        // kept object is still being stepped in the new scene.
        Assert.Contains("fixed 0.020", kept.Calls.Skip(kept.Calls.Count - 2));
    }

    [Fact]
    public void An_unknown_scene_is_a_clear_message_not_a_crash()
    {
        var h = Run(s => s.Create("Here"));
        // Two requests for the same missing scene within one frame must leave one log line and the
        // current scene in place. Booting straight into an unknown scene throws instead, and the
        // message also lists a scene that does exist.
        h.Engine.LoadScene("Score");
        h.Engine.LoadScene("Score");
        h.Frames(1);
        Assert.Equal("Test", h.Scene.Name);
        Assert.Single(h.LogLines, l => l.Contains("\"Score\""));
        var ex = Assert.Throws<UnknownSceneException>(() => new Engine(registry).Boot("Nope"));
        Assert.Contains("Nope", ex.Message);
        Assert.Contains("Test", ex.Message);
    }

    [Fact]
    public void Running_time_is_not_reset_by_a_scene_load()
    {
        registry.Add("B", s => s.Create("B"));
        var h = Run(s => s.Create("A"));
        h.Frames(10);
        h.Engine.LoadScene("B");
        h.Frames(10);
        // Ten frames on each side of the load make 20 x 0.02 = 0.4 s; the margin allows for float
        // rounding.
        Assert.InRange(h.Engine.Time.Elapsed, 0.399f, 0.401f);
    }

    [Fact]
    public void Random_range_keeps_the_lower_bound_and_excludes_the_upper()
    {
        // The fixed seed makes the run repeatable, and 2000 draws over five values are plenty to
        // meet each one. With equal bounds the range is empty, and the lower bound comes back.
        var random = new GameRandom(new SystemRandomSource(7));
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(-2, 3));
        }

        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.Order());
        Assert.Equal(4, random.Range(4, 4));
    }
}
