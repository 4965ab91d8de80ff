/*
 * Covers the object tree: transforms under parents, rotation, child order, searches, scene loading
 * and templates. The constructor loads an empty scene so that objects made in a test have a scene
 * to live in. Pure transform tests read their results at once, while the loading tests must step
 * the host, because a requested load is carried out by the frame loop.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class SceneGraphTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneGraphTests()
    {
        SceneManager.Define("Empty", () => { });
        _host.LoadScene("Empty");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Allows a distance of 0.0001 for the rounding that rotation and scale bring in.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_the_parent_chain_and_reparenting_keeps_world_or_local_values()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.FromEuler(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(1, 0, 0);

        // Keeping the world position means solving for the local one: (1,0,0) less the parent's
        // (10,0,0) is (-9,0,0), turned back by 90° is (0,9,0), and halved for the scale is
        // (0,4.5,0).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 4.5f, 0), child.Transform.LocalPosition);

        // The local values stay as they are and, with no parent above, become the world position.
        child.Transform.SetParent(null, worldPositionStays: false);
        AssertNear(new Vector3(0, 4.5f, 0), child.Transform.Position);

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Local (0, 4.5) scaled by 2 and turned 90° about z lands at x = 10 - 9.
        AssertNear(new Vector3(1, 0, 0), child.Transform.Position);
        parent.Transform.Position += new Vector3(0, 5, 0);
        AssertNear(new Vector3(1, 5, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 15f, 5f)]
    [InlineData(80f, 200f, 300f)]
    public void Euler_angles_round_trip_and_compose_roll_then_pitch_then_yaw(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        // In System.Numerics the right-hand factor of a quaternion product is applied first, so
        // this turns about z, then x, then y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);
        Assert.True(MathUtil.Angle(expected, q) < 0.01f);
        // Compares rotations and not the angles, since different Euler triples can describe the
        // same rotation.
        Assert.True(MathUtil.Angle(q, MathUtil.FromEuler(MathUtil.ToEuler(q))) < 0.01f);
    }

    [Fact]
    public void Rotate_about_own_axes_look_at_and_direction_vectors()
    {
        var o = new GameObject("o").Transform;
        o.Rotate(new Vector3(0, 0, 90));
        AssertNear(Vector3.UnitY, o.Right);
        // The second turn is about the object's own x axis, which now points up the world y axis.
        o.Rotate(new Vector3(90, 0, 0));
        AssertNear(Vector3.UnitY, o.Right);
        AssertNear(Vector3.UnitX, o.Forward);

        o.Position = new Vector3(1, 1, 1);
        // The target lies straight down the z axis at the same x and y, so forward must be exactly
        // -z with up unchanged.
        o.LookAt(new Vector3(1, 1, -5));
        AssertNear(-Vector3.UnitZ, o.Forward);
        AssertNear(Vector3.UnitY, o.Up);
    }

    [Fact]
    public void Children_are_ordered_and_found_by_index_name_path_and_deep_search()
    {
        var root = new GameObject("root");
        foreach (var name in new[] { "a", "b", "c" }) new GameObject(name).Transform.SetParent(root.Transform);
        var deep = new GameObject("deep");
        // Index 1 is still "b" here. The reorder on the next line would make it "a", so these two
        // steps cannot be swapped.
        deep.Transform.SetParent(root.Transform.GetChild(1));
        root.Transform.GetChild(2).SetSiblingIndex(0);

        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).GameObject.Name));
        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        // Find follows a path from the direct children and does not look further down; FindDeep
        // does.
        Assert.Null(root.Transform.Find("deep"));
        Assert.Same(deep.Transform, root.Transform.FindDeep("deep"));
        // Putting the root under its own descendant would close a loop in the tree, so the call is
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(deep.Transform));
    }

    [Fact]
    public void Searches_by_tag_name_and_type_respect_activity_unless_asked_otherwise()
    {
        var level = new GameObject("Level A") { Tag = "Level" };
        var hidden = new GameObject("Level B") { Tag = "Level" };
        hidden.AddComponent<Timed>();
        hidden.SetActive(false);
        var child = new GameObject("rope") { Tag = "Rope" };
        child.Transform.SetParent(level.Transform);
        child.AddComponent<Timed>();

        // Two objects carry this tag, and the inactive one is passed over.
        Assert.Same(level, GameObject.FindWithTag("Level"));
        Assert.Equal([level], GameObject.FindGameObjectsWithTag("Level"));
        Assert.Same(child, GameObject.Find("rope"));
        Assert.Null(GameObject.Find("Level B"));
        Assert.Same(child.GetComponent<Timed>(), EngineObject.FindFirstObjectByType<Timed>());
        Assert.Equal(2, EngineObject.FindObjectsByType<Timed>(includeInactive: true).Length);
        Assert.Single(EngineObject.FindObjectsByType<Timed>());
        // The level has no such component itself; it is found on the child.
        Assert.Same(child.GetComponent<Timed>(), level.GetComponentInChildren<Timed>());

        // Hides the child through its parent. The child's own flag stays true, so it would show
        // again with the parent.
        level.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Rope"));
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Scene_load_replaces_the_scene_but_keeps_persistent_objects_and_reload_rebuilds_it()
    {
        var journal = new Journal();
        var builds = 0;
        SceneManager.Define("Game", () =>
        {
            builds++;
            // The build number goes into the label, so entries from the first and second build can
            // be told apart.
            new GameObject("scenery").Add<DefaultRecorder>(journal, $"scenery{builds}");
        });
        var keeper = new GameObject("keeper");
        keeper.Add<DefaultRecorder>(journal, "keeper");
        var holder = new GameObject("holder");
        keeper.Transform.SetParent(holder.Transform);
        // Detaches the object from its parent, which lets the holder go with the old scene while
        // the keeper stays.
        EngineObject.DontDestroyOnLoad(keeper);
        Assert.Null(keeper.Transform.Parent);

        SceneManager.LoadScene("Game");
        // LoadScene only files the request; the builder runs during the next Step.
        Assert.Equal(0, builds);
        _host.Step();
        Assert.Equal(1, builds);
        Assert.False(holder.IsAlive());
        // Held because the reload makes another object of the same name, so a search by name could
        // not show that this one died.
        var firstScenery = GameObject.Find("scenery")!;

        SceneManager.ReloadActiveScene();
        _host.Step();
        Assert.Equal(2, builds);
        Assert.False(firstScenery.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Empty(journal.Matching("keeper:OnDestroy"));
        Assert.Single(journal.Matching("scenery1:OnDestroy"));
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Asynchronous_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        SceneManager.Define("Next", () => new GameObject("next"));
        var load = SceneManager.LoadSceneAsync("Next");
        // Must be set before a frame runs, or the load could activate the scene on its own.
        load.AllowSceneActivation = false;
        _host.RunFrames(10);
        // Ready but held: progress stops at 0.9 and the builder has not run.
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Null(GameObject.Find("next"));

        load.AllowSceneActivation = true;
        _host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.NotNull(GameObject.Find("next"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Asynchronous_load_follows_the_work_its_scene_needs_and_a_failure_does_not_hold_it(bool fails)
    {
        var assets = new LoadingWork("assets");
        var server = new LoadingWork("server");
        SceneManager.Define("Next", () => new GameObject("next"), [assets, server]);
        var load = SceneManager.LoadSceneAsync("Next");
        _host.RunFrames(10);
        // Ten frames alone move nothing, as progress comes from the needed work.
        Assert.Equal(0f, load.Progress);

        assets.Report(1f);
        // The two needs average (1 + 0.5) / 2 = 0.75, which is scaled to the 0.9 share held before
        // activation, about 0.675.
        server.Report(0.5f);
        _host.Step();
        // A need that reports all of its progress still counts as running until it ends.
        Assert.InRange(load.Progress, 0.9f * 0.74f, 0.9f * 0.75f);
        Assert.Null(GameObject.Find("next"));

        assets.Complete();
        // Either ending releases the load, so the scene is built even when a need failed.
        if (fails) server.Fail("no port");
        else server.Complete();
        _host.Step();
        _host.Step();
        Assert.True(load.IsDone);
        Assert.NotNull(GameObject.Find("next"));
        // The failure remains readable on the work itself.
        Assert.Equal(fails, server.Failed);
    }

    [Fact]
    public void Templates_build_fresh_trees_at_a_world_placement_or_keeping_local_placement_under_a_parent()
    {
        // The builder runs again for each Instantiate, which is why the two crates below have
        // separate lids.
        var template = new Template("crate", root =>
        {
            root.Transform.LocalPosition = new Vector3(0, 2, 0);
            new GameObject("lid").Transform.SetParent(root.Transform, worldPositionStays: false);
        });
        var parent = new GameObject("spawn point");
        parent.Transform.Position = new Vector3(5, 0, 0);

        // Without a placement the builder's local (0,2,0) is kept, and under a parent at x = 5
        // this gives (5,2,0).
        var kept = EngineObject.Instantiate(template, parent.Transform);
        // A given position is taken as world space: it replaces the builder's local offset and is
        // not shifted by the parent.
        var placed = EngineObject.Instantiate(template, new Vector3(-3, 1, 0), Quaternion.Identity, parent.Transform);
        AssertNear(new Vector3(5, 2, 0), kept.Transform.Position);
        AssertNear(new Vector3(-3, 1, 0), placed.Transform.Position);
        Assert.NotSame(kept.Transform.GetChild(0), placed.Transform.GetChild(0));
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.True(placed.ActiveInHierarchy);
    }
}
