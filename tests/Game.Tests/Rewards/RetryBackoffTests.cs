/*
 * Checks the arithmetic of RetryBackoff without a server or a frame loop: how long each wait may
 * be, how a server's Retry-After changes it, how it runs down, and which errors deserve another
 * try. Waits are random, so the tests draw many from a seeded generator and check their ranges
 * instead of exact values.
 */
using Backend.Client;
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class RetryBackoffTests
{
    [Fact]
    public void Each_wait_lies_between_half_and_all_of_a_step_that_doubles_up_to_the_longest_and_a_success_starts_again()
    {
        var random = new Random(11);
        var backoff = new RetryBackoff(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(30), random);
        // The step doubles from 2 to 16; the next would be 32, which the longest wait cuts to 30.
        double[] steps = [2, 4, 8, 16, 30, 30, 30];
        var lowest = new double[steps.Length];
        var highest = new double[steps.Length];
        for (var round = 0; round < 200; round++)
        {
            for (var i = 0; i < steps.Length; i++)
            {
                var wait = backoff.Fail().TotalSeconds;
                Assert.InRange(wait, steps[i] / 2, steps[i]);
                // The seconds left are rounded up, so a wait of 1.2 s counts as 2.
                Assert.Equal((int)Math.Ceiling(wait), backoff.SecondsLeft);
                // The array starts at zero, which Math.Min would keep for good, so the first round
                // stores its wait directly.
                lowest[i] = round == 0 ? wait : Math.Min(lowest[i], wait);
                highest[i] = Math.Max(highest[i], wait);
            }
            backoff.Succeed();
            Assert.Equal((0, false), (backoff.Failures, backoff.IsWaiting));
        }
        // The draws spread over the whole range, not one point of it.
        for (var i = 0; i < steps.Length; i++) Assert.True(highest[i] - lowest[i] > steps[i] * 0.4, $"wait {i} spread only from {lowest[i]} to {highest[i]}");
    }

    /// <summary>
    /// A Retry-After of 3 s gives 3 to 3.3 s, up to a tenth more. Zero leaves the usual first wait
    /// of 1 to 2 s. After three failures the step is 16 s, so its 8 to 16 s outlast the 1 s asked
    /// for. A whole day is cut to 900 s before the tenth is added.
    /// </summary>
    [Theory]
    // failures before, Retry-After in seconds, shortest and longest wait
    [InlineData(0, 3, 3, 3.3)]
    [InlineData(0, 0, 1, 2)]
    [InlineData(3, 1, 8, 16)]
    [InlineData(0, 86_400, 900, 990)]
    public void A_retry_after_is_waited_out_in_full_and_a_little_more_up_to_its_bound(int failuresBefore, int retryAfter, double shortest, double longest)
    {
        var backoff = new RetryBackoff(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(30), new Random(5));
        for (var round = 0; round < 100; round++)
        {
            // Clears the failures of the previous round, which would otherwise lengthen this one's
            // step.
            backoff.Succeed();
            for (var i = 0; i < failuresBefore; i++) backoff.Fail();

            Assert.InRange(backoff.Fail(TimeSpan.FromSeconds(retryAfter)).TotalSeconds, shortest, longest);
        }
    }

    [Fact]
    public void The_wait_runs_down_on_the_time_it_is_given()
    {
        var backoff = new RetryBackoff(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(30), new Random(1));
        var wait = (float)backoff.Fail(TimeSpan.FromSeconds(3)).TotalSeconds;

        // Due takes the time that has passed and subtracts it: 0.01 s is left after this call, and
        // the 0.02 s below uses it up.
        Assert.False(backoff.Due(wait - 0.01f));
        Assert.True(backoff.IsWaiting);
        Assert.True(backoff.Due(0.02f));
        Assert.Equal((false, 0), (backoff.IsWaiting, backoff.SecondsLeft));
    }

    /// <summary>
    /// Status 0 stands for a call that got no HTTP answer. Among the 4xx rows only 401, 408 and 429
    /// count as temporary; the others would fail the same way again.
    /// </summary>
    [Theory]
    [InlineData(0, BackendError.NetworkError, true)]
    [InlineData(0, BackendError.Timeout, true)]
    [InlineData(401, "invalid_session", true)]
    [InlineData(408, "http_408", true)]
    [InlineData(429, "rate_limited", true)]
    [InlineData(500, "internal", true)]
    [InlineData(503, "queue_full", true)]
    [InlineData(400, "invalid_replay", false)]
    [InlineData(400, "replay_required", false)]
    [InlineData(404, "unknown_function", false)]
    [InlineData(409, "update_required", false)]
    [InlineData(413, "invalid_replay", false)]
    public void Only_a_failure_that_may_pass_is_worth_trying_again(int status, string error, bool temporary)
    {
        Assert.Equal(temporary, RetryBackoff.IsTemporary(new BackendError(status, error, "")));
    }
}
