using Backend.Client;

namespace TestSupport;

/// <summary>Turns the client's callback pairs into tasks: the failure callback becomes a <see cref="BackendFailure"/>.</summary>
public static class Calls
{
    public static Task<T> Await<T>(Func<Action<T>, Action<BackendError>, Task> call)
    {
        var completion = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = call(completion.SetResult, error => completion.SetException(new BackendFailure(error)));
        return completion.Task;
    }
}

public sealed class BackendFailure(BackendError error) : Exception(error.GenerateErrorReport())
{
    public BackendError Error { get; } = error;
}
