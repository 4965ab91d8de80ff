/*
 * Gives the tests components that log the engine's calls. Each overridden step goes through Note,
 * which writes to the journal and then runs the OnStep hook. The Add extension attaches a recorder
 * and hands it the shared journal and a label.
 */
namespace Engine.Tests.Core;

/// <summary>A shared journal that test components write their steps into.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = [];

    public void Write(string entry) => Entries.Add(entry);

    /// <summary>
    /// A suffix such as ":Awake" collects that step for all labels, while "box:OnDisable" picks one
    /// label and not "box-child". The result is a new list, unaffected by later writes.
    /// </summary>
    public List<string> Matching(string suffix) => Entries.Where(e => e.EndsWith(suffix, StringComparison.Ordinal)).ToList();
}

/// <summary>Writes every step it receives as "label:Step".</summary>
public class Recorder : Behaviour
{
    public Journal? Journal;
    public string Label = "?";
    public Action<Recorder, string>? OnStep;

    private void Note(string step)
    {
        // Written before the hook runs, so the entry exists even when the hook throws.
        Journal?.Write($"{Label}:{step}");
        OnStep?.Invoke(this, step);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

[StepOrder(-70)]
public sealed class EarlyRecorder : Recorder;

[StepOrder(100)]
public sealed class LateRecorder : Recorder;

public sealed class DefaultRecorder : Recorder;

internal static class Fixtures
{
    public static T Add<T>(this GameObject target, Journal journal, string label) where T : Recorder, new()
    {
        var recorder = target.AddComponent<T>();
        // Set after AddComponent returns, so a step that runs inside that call finds no journal
        // and leaves no entry.
        recorder.Journal = journal;
        recorder.Label = label;
        return recorder;
    }
}
