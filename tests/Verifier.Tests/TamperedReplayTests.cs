/*
 * Runs ReplayCheck directly on recorded plays, without a server or worker process. The unchanged
 * plays are checked first as a baseline; then each row of Tampered makes one changed copy of a
 * shared recording, and the theory expects a refusal. The changes build new replays with Tampering
 * and leave the recordings as they were, so the rows can share them in whatever order they run.
 */
using Replays;
using RopeDelivery;

namespace Verifier.Tests;

/// <summary>
/// A recorded win changed in one way each: every change is refused, with the reason of the claim that failed. The
/// untouched win and loss check as they are, so a refusal is the change's doing.
/// </summary>
public sealed class TamperedReplayTests
{
    [Fact]
    public void The_recorded_plays_check_as_recorded()
    {
        Assert.True(ReplayCheck.Check(RecordedPlays.Win).Verified);
        var loss = ReplayCheck.Check(RecordedPlays.Loss);
        Assert.True(loss.Verified, loss.Reason);
        // The end state comes out of the check's own run of the replay, so equality shows that the
        // simulation repeats the recorded play.
        Assert.Equal(RecordedPlays.Loss.Header.FinalState, loss.FinalState);
    }

    [Fact]
    public void A_level_past_the_catalogue_checks_as_recorded_and_its_template_is_the_one_its_seed_draws()
    {
        // Two past the number of templates, so the level number alone cannot stand for a template
        // of its own.
        var past = RecordedPlays.Record(LevelTemplates.ReadAll().Count() + 2, losing: false);
        var verdict = ReplayCheck.Check(past);
        Assert.True(verdict.Verified, verdict.Reason);
        // The remainder keeps the changed template within the catalogue: with 10 templates, 9
        // becomes 0. The refusal is then about a wrong template and not about one that does not
        // exist.
        var otherTemplate = Tampering.With(past, h => h with { Template = (h.Template + 1) % LevelTemplates.ReadAll().Count() });
        Assert.Equal("The level's spawn differs from what the replay claims (its template, box or obstacles).", ReplayCheck.Check(otherTemplate).Reason);
    }

    /// <summary>
    /// Each row holds a name, the change and the expected reason. The change is a function so that
    /// the plays are recorded when a row runs, not when the rows are listed. The flag that
    /// Tampering.Drag passes is true for the last move of the drag, so the altered drag differs in
    /// its release point only.
    /// </summary>
    public static TheoryData<string, Func<Replay>, string> Tampered => new()
    {
        { "an altered drag", () => Tampering.Drag(RecordedPlays.Win, (input, first) => first ? input with { X = input.X + 30f } : input), "" },
        { "the drag pulled past its clamp", () => Tampering.Drag(RecordedPlays.Win, (input, first) => first ? input with { X = 0f, Y = RecordedPlays.Win.Header.ScreenHeight } : input), "" },
        { "inputs shifted two steps later", () => Tampering.Shift(RecordedPlays.Win, 2), "" },
        { "time slowed for a moment", () => Tampering.Insert(RecordedPlays.Win, new ReplayEvent(RecordedPlays.Win.Header.Ticks / 2, (byte)AttemptInput.TimeScale, 0.5f, 0f)), "" },
        { "another step rate", () => Tampering.With(RecordedPlays.Win, h => h with { TickRate = 50 }), "The replay steps at another rate than the game." },
        { "another level", () => Tampering.With(RecordedPlays.Win, h => h with { Level = h.Level + 1 }), "" },
        { "another seed", () => Tampering.With(RecordedPlays.Win, h => h with { Seed = h.Seed + 1 }), "" },
        { "a loss presented as a win", () => Tampering.With(RecordedPlays.Loss, h => h with { Outcome = ReplayOutcome.Won }), "The recorded attempt ends in a loss, not a win as claimed." },
        { "cut short", () => Tampering.Cut(RecordedPlays.Win, RecordedPlays.Win.Header.Ticks * 2 / 3), "" },
        { "an end state of its own", () => Tampering.With(RecordedPlays.Win, h => h with { FinalState = new string('7', 64) }), "The recorded attempt ends in another state than it claims." },
        { "another build", () => Tampering.With(RecordedPlays.Win, h => h with { Build = new string('b', 64) }), "The replay was played by another build of the game." },
        { "a press outside the window", () => Tampering.Insert(RecordedPlays.Win, new ReplayEvent(5, (byte)AttemptInput.PointerDown, -4f, 10f)), "An input at step 5 lies outside the window." },
        { "an input of no kind the game records", () => Tampering.Insert(RecordedPlays.Win, new ReplayEvent(5, 99, 0f, 0f)), "An input at step 5 is of a kind the game does not record." },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_changed_replay_is_refused(string _, Func<Replay> tamper, string reason)
    {
        // The change is made here, outside the check, so a failure to build the changed replay
        // fails the test instead of passing as a refusal.
        var verdict = ReplayCheck.Check(tamper());
        Assert.False(verdict.Verified);
        // Where the change leaves the replay well-formed, the simulation itself tells it apart: some claim about its
        // spawn or its end then fails, whichever comes first.
        if (reason.Length > 0) Assert.Equal(reason, verdict.Reason);
        else Assert.StartsWith("The ", verdict.Reason);
    }
}
