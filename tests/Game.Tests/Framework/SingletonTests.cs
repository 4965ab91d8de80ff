/*
 * Checks how singleton managers register, get created on demand, and survive scene loads, plus the
 * component that keeps objects by key. Probe is a minimal manager that records the name of its
 * object whenever its awake hook runs, and EarlyReader asks for it ahead of its creation step. The
 * tests load small scenes and compare the recorded names with the objects still alive. The record
 * is static and shared between tests, so the constructor clears it before each one.
 */
using Engine;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

public sealed class Probe : Singleton<Probe>
{
    public static readonly List<string> Awakened = [];

    protected override void OnAwakeEvent() => Awakened.Add(GameObject.Name);
}

/// <summary>Reaches the probe manager in its own creation step, before the probe's creation step has run.</summary>
[Engine.StepOrder(-100)]
public sealed class EarlyReader : Behaviour
{
    public Probe? Found;

    protected override void Awake() => Found = Probe.Instance;
}

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SingletonTests() => Probe.Awakened.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_instance_keeps_the_registration_and_a_duplicate_destroys_its_object_without_its_hook()
    {
        SceneManager.Define("Two", () =>
        {
            new GameObject("first").AddComponent<Probe>();
            new GameObject("second").AddComponent<Probe>();
        });
        _host.LoadScene("Two");
        // A frame runs before the checks so that a destruction put off until the end of a frame
        // has taken place when Find looks for the duplicate.
        _host.Step();

        Assert.Equal(["first"], Probe.Awakened);
        Assert.Equal("first", Probe.Instance!.GameObject.Name);
        Assert.Null(GameObject.Find("second"));
    }

    [Fact]
    public void The_accessor_finds_a_manager_before_its_creation_step_and_creates_one_only_when_none_exists()
    {
        SceneManager.Define("Early", () =>
        {
            new GameObject("holder").AddComponent<Probe>();
            new GameObject("reader").AddComponent<EarlyReader>();
        });
        _host.LoadScene("Early");
        // The reader is added second, but its step order of -100 puts its Awake first. It must
        // still get the holder's probe, and the single recorded name shows that no extra one was
        // created.
        var foundEarly = EngineObject.FindFirstObjectByType<EarlyReader>()!.Found;
        Assert.Equal("holder", foundEarly!.GameObject.Name);
        Assert.Equal(["holder"], Probe.Awakened);

        EngineObject.DestroyImmediate(foundEarly.GameObject);
        // IsInstanceNull only looks and creates nothing, as the empty search after it shows.
        // Reading Instance is what builds a new manager, named after the full type name, whose
        // hook makes the second record.
        Assert.True(Probe.IsInstanceNull);
        Assert.Empty(EngineObject.FindObjectsByType<Probe>());

        var created = Probe.Instance!;
        Assert.Equal("[Singleton] Game.Tests.Framework.Probe", created.GameObject.Name);
        Assert.Equal(2, Probe.Awakened.Count);
        Assert.False(Probe.IsInstanceNull);
    }

    [Fact]
    public void A_manager_kept_across_loads_loses_its_parent_survives_a_reload_and_the_reloaded_copy_destroys_itself()
    {
        SceneManager.Define("Kept", () =>
        {
            var parent = new GameObject("parent");
            var child = new GameObject("kept");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Probe>().DontDestroyLoad = true;
        });
        _host.LoadScene("Kept");
        var first = Probe.Instance!;
        Assert.Null(first.Transform.Parent);

        // The reload builds parent and child again. The new probe finds the kept one registered
        // and goes away without running its hook, so one record remains.
        SceneManager.ReloadActiveScene();
        _host.RunFrames(2);
        Assert.True(first.IsAlive());
        Assert.Same(first, Probe.Instance);
        Assert.Single(EngineObject.FindObjectsByType<Probe>());
        Assert.Single(Probe.Awakened);
    }

    [Fact]
    public void Objects_kept_by_key_survive_once_and_a_later_copy_with_the_same_name_and_index_is_destroyed()
    {
        SceneManager.Define("Keys", () => new GameObject("music").AddComponent<DontDestroyOnLoad>());
        _host.LoadScene("Keys");
        var first = GameObject.Find("music")!;
        SceneManager.ReloadActiveScene();
        _host.RunFrames(2);
        Assert.True(first.IsAlive());
        // Inactive objects are included, so a copy that was merely hidden instead of destroyed
        // would fail the check.
        Assert.Equal([first], EngineObject.FindObjectsByType<DontDestroyOnLoad>(includeInactive: true).Select(k => k.GameObject));
    }
}
