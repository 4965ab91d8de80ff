/*
 * Checks when destroyed objects leave the scene and which teardown steps their components receive.
 * Spawn builds a parent and child that both record into one journal, and each test then calls
 * Destroy or DestroyImmediate and reads the entries back. The constructor loads an empty scene
 * first, so the spawned pair are the only recorders at work.
 */
namespace Engine.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Journal _journal = new();

    public DestroyTests()
    {
        SceneManager.Define("Empty", () => { });
        _host.LoadScene("Empty");
    }

    public void Dispose() => _host.Dispose();

    private GameObject Spawn(string name)
    {
        var parent = new GameObject(name);
        parent.Add<DefaultRecorder>(_journal, name);
        var child = new GameObject(name + "-child");
        child.Transform.SetParent(parent.Transform);
        child.Add<DefaultRecorder>(_journal, name + "-child");
        return parent;
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_runs_disable_then_destroy_for_the_whole_tree()
    {
        var target = Spawn("box");
        var child = target.Transform.GetChild(0).GameObject;
        _host.Step();
        // The first Step got the pair through its first frame; clearing leaves just the entries of
        // the frame that destroys them.
        _journal.Entries.Clear();

        EngineObject.Destroy(target);
        Assert.True(target.IsAlive());
        Assert.Same(target, GameObject.Find("box"));
        _host.Step();

        Assert.False(target.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(GameObject.Find("box"));
        Assert.Contains("box:Update", _journal.Entries);
        // Drops the frame steps before the first OnDisable. The whole remainder is compared, so a
        // step running after teardown began would fail too.
        var teardown = _journal.Entries.SkipWhile(e => !e.EndsWith("OnDisable")).ToList();
        Assert.Equal(["box:OnDisable", "box-child:OnDisable", "box:OnDestroy", "box-child:OnDestroy"], teardown);
    }

    [Fact]
    public void Delayed_destroy_waits_on_game_time_and_is_frozen_at_time_scale_zero()
    {
        var target = Spawn("level");
        EngineObject.Destroy(target, 0.5f);
        // Game time reaches 0.25 s here, gains nothing in the 2 s at scale zero, and ends at 0.55
        // s, past the 0.5 s delay.
        _host.RunSeconds(0.25f);
        Time.TimeScale = 0f;
        _host.RunSeconds(2f);
        Assert.True(target.IsAlive());
        Time.TimeScale = 1f;
        _host.RunSeconds(0.3f);
        Assert.False(target.IsAlive());
    }

    [Fact]
    public void Destroy_immediate_runs_the_steps_before_returning_and_a_destroyed_component_leaves_its_object()
    {
        var target = Spawn("now");
        var recorder = target.GetComponent<DefaultRecorder>()!;
        EngineObject.DestroyImmediate(recorder);
        Assert.Equal(["now:OnDisable", "now:OnDestroy"], _journal.Matching("now:OnDisable").Concat(_journal.Matching("now:OnDestroy")));
        Assert.Null(target.GetComponent<DefaultRecorder>());
        Assert.True(target.IsAlive());

        EngineObject.DestroyImmediate(target);
        Assert.False(target.IsAlive());
        // The child was never destroyed by name; its single OnDestroy comes from destroying the
        // parent.
        Assert.Single(_journal.Matching("now-child:OnDestroy"));
    }
}
