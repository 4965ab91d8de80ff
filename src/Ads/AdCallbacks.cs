namespace Engine.Ads;

/// <summary>
/// The notifications of one advert format. Each handler receives the unit id and the advert's (or the
/// error's) information; all of them are raised on the main thread during a frame, never inside the
/// call that caused them. Formats raise only the notifications that apply to them: banners and MRECs
/// never report displayed, hidden or a reward; only rewarded formats report a reward.
/// </summary>
public sealed class AdCallbacks
{
    internal AdCallbacks(AdFormat format) => Format = format;

    public AdFormat Format { get; }

    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    internal void RaiseLoaded(AdInfo info) => Raise(OnAdLoadedEvent, h => h(info.AdUnitIdentifier, info), "loaded");

    internal void RaiseLoadFailed(AdErrorInfo error) => Raise(OnAdLoadFailedEvent, h => h(error.AdUnitIdentifier, error), "load failed");

    internal void RaiseDisplayed(AdInfo info) => Raise(OnAdDisplayedEvent, h => h(info.AdUnitIdentifier, info), "displayed");

    internal void RaiseDisplayFailed(AdErrorInfo error, AdInfo info) =>
        Raise(OnAdDisplayFailedEvent, h => h(info.AdUnitIdentifier, error, info), "display failed");

    internal void RaiseClicked(AdInfo info) => Raise(OnAdClickedEvent, h => h(info.AdUnitIdentifier, info), "clicked");

    internal void RaiseHidden(AdInfo info) => Raise(OnAdHiddenEvent, h => h(info.AdUnitIdentifier, info), "hidden");

    internal void RaiseReward(AdReward reward, AdInfo info) =>
        Raise(OnAdReceivedRewardEvent, h => h(info.AdUnitIdentifier, reward, info), "reward received");

    internal void RaiseRevenuePaid(AdInfo info) => Raise(OnAdRevenuePaidEvent, h => h(info.AdUnitIdentifier, info), "revenue paid");

    /// <summary>Calls each handler subscribed when the notification began; one handler's fault is logged and the rest still run.</summary>
    private void Raise<T>(T? handlers, Action<T> call, string notification) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{Format} {notification} handler");
            }
        }
    }
}
