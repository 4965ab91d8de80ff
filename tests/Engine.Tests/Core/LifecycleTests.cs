/*
 * Pins down the order in which components receive their steps, from creation to the frame loop,
 * and how activity and enabled flags gate them. Tests define a scene whose builder adds recorders,
 * load it, advance the host by frames and compare the journal. Waking happens after the builder
 * returns, so flags and hooks set inside it are in place before Awake. OnStep hooks let a recorder
 * act in the middle of a frame.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Journal _journal = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Scene_start_runs_creation_and_enable_in_step_order_then_first_frame_then_frame_steps()
    {
        SceneManager.Define("Order", () =>
        {
            // Added in the reverse of their step order, on separate objects and one shared object.
            new GameObject("late").Add<LateRecorder>(_journal, "late");
            var shared = new GameObject("shared");
            shared.Add<DefaultRecorder>(_journal, "default");
            shared.Add<EarlyRecorder>(_journal, "early");
        });
        _host.LoadScene("Order");
        // Awake and OnEnable run as a pair for one component before the next wakes. Order -70 goes
        // first, a recorder with no StepOrder comes next, and 100 goes last.
        Assert.Equal(["early:Awake", "early:OnEnable", "default:Awake", "default:OnEnable", "late:Awake", "late:OnEnable"], _journal.Entries);

        _journal.Entries.Clear();
        _host.Step();
        // Physics steps follow accumulated time and not frames, so they are left out of the
        // comparison.
        var frame = _journal.Entries.Where(e => !e.EndsWith("FixedUpdate")).ToList();
        Assert.Equal([
            "early:Start", "default:Start", "late:Start",
            "early:Update", "default:Update", "late:Update",
            "early:LateUpdate", "default:LateUpdate", "late:LateUpdate"], frame);
    }

    [Fact]
    public void Object_instantiated_during_play_wakes_at_once_and_starts_before_its_first_frame_step()
    {
        var template = new Template("spawned", root => root.Add<DefaultRecorder>(_journal, "spawned"));
        SceneManager.Define("Spawner", () =>
        {
            var spawner = new GameObject("spawner").Add<DefaultRecorder>(_journal, "spawner");
            spawner.OnStep = (_, step) =>
            {
                // Lets the spawn happen in one Update only; without the journal check every later
                // frame would instantiate another copy.
                if (step != "Update" || _journal.Entries.Contains("spawned:Awake")) return;
                EngineObject.Instantiate(template);
                // Marks the moment Instantiate returned. Awake and OnEnable directly before this
                // entry show that both ran inside the call.
                _journal.Write("after-instantiate");
            };
        });
        _host.LoadScene("Spawner");
        _host.RunFrames(2);

        var e = _journal.Entries;
        Assert.Equal(e.IndexOf("spawned:Awake") + 1, e.IndexOf("spawned:OnEnable"));
        Assert.Equal(e.IndexOf("spawned:OnEnable") + 1, e.IndexOf("after-instantiate"));
        Assert.True(e.IndexOf("spawned:Start") < e.IndexOf("spawned:Update"));
        Assert.DoesNotContain("spawned:Update", e.Take(e.IndexOf("after-instantiate")));
    }

    [Fact]
    public void An_exception_in_one_step_is_logged_and_the_loop_goes_on()
    {
        var logged = new List<string>();
        // The sink is shared static state, so the previous one is kept and put back in the finally
        // block even if the test fails.
        var previous = Log.SetSink((_, line) => logged.Add(line));
        try
        {
            SceneManager.Define("Faulty", () =>
            {
                var faulty = new GameObject("faulty").Add<EarlyRecorder>(_journal, "faulty");
                // The early order makes this throw before the healthy component's Update in each
                // frame, so the healthy entries prove that the loop carried on past it.
                faulty.OnStep = (_, step) => { if (step == "Update") throw new InvalidOperationException("boom"); };
                new GameObject("healthy").Add<DefaultRecorder>(_journal, "healthy");
            });
            _host.LoadScene("Faulty");
            _host.RunFrames(3);
        }
        finally
        {
            Log.SetSink(previous);
        }
        Assert.Equal(3, _journal.Matching("healthy:Update").Count);
        Assert.Equal(3, _journal.Matching("healthy:LateUpdate").Count);
        Assert.Equal(3, logged.Count(l => l.Contains("boom") && l.Contains("EarlyRecorder.Update")));
    }

    [Fact]
    public void Inactive_template_wakes_only_when_activated_and_deactivation_disables_without_destroying()
    {
        var template = new Template("rope", root => root.Add<DefaultRecorder>(_journal, "rope"), storedActive: false);
        SceneManager.Define("Empty", () => { });
        _host.LoadScene("Empty");

        var rope = EngineObject.Instantiate(template);
        _host.Step();
        // An instance stored inactive gets no step at all, not even Awake.
        Assert.Empty(_journal.Entries);
        Assert.False(rope.ActiveInHierarchy);

        rope.SetActive(true);
        // Both steps have run by the time SetActive returns; no frame is needed in between.
        Assert.Equal(["rope:Awake", "rope:OnEnable"], _journal.Entries);
        _host.Step();
        // Switching off and on between frames costs one OnDisable and a second OnEnable, but Awake
        // and Start are not repeated.
        rope.SetActive(false);
        rope.SetActive(true);
        _host.Step();
        Assert.Single(_journal.Matching(":Awake"));
        Assert.Single(_journal.Matching(":Start"));
        Assert.Equal(2, _journal.Matching(":OnEnable").Count);
        Assert.Single(_journal.Matching(":OnDisable"));
        Assert.Empty(_journal.Matching(":OnDestroy"));
    }

    [Fact]
    public void Disabled_component_gets_creation_but_no_enable_or_first_frame_until_enabled()
    {
        // The flag is cleared inside the builder, before the component wakes, so OnEnable is not
        // recorded even once.
        SceneManager.Define("Disabled", () => new GameObject("holder").Add<DefaultRecorder>(_journal, "c").Enabled = false);
        _host.LoadScene("Disabled");
        _host.RunFrames(2);
        Assert.Equal(["c:Awake"], _journal.Entries);

        EngineObject.FindFirstObjectByType<DefaultRecorder>()!.Enabled = true;
        _host.Step();
        // Awake keeps its single entry from the load; enabling adds OnEnable, and Start follows
        // ahead of the first Update.
        Assert.Equal(["c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:LateUpdate"], _journal.Entries.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Disabling_a_later_component_from_an_earlier_frame_step_skips_it_in_the_same_frame()
    {
        SceneManager.Define("Skip", () =>
        {
            // Created before the other object, so it is the step order and not the creation order
            // that puts its Update second.
            var second = new GameObject("second").Add<LateRecorder>(_journal, "second");
            var first = new GameObject("first").Add<EarlyRecorder>(_journal, "first");
            // In frame 2 this runs ahead of the late component's turn, which leaves that one with
            // the Update of frame 1 alone.
            first.OnStep = (_, step) => { if (step == "Update" && Time.FrameCount == 2) second.Enabled = false; };
        });
        _host.LoadScene("Skip");
        _host.RunFrames(3);
        Assert.Single(_journal.Matching("second:Update"));
        Assert.Equal(3, _journal.Matching("first:Update").Count);
    }
}
