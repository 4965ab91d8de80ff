/*
 * Simulates an ad network inside the process. Full-screen adverts live in slots and banners or
 * MRECs in views, both keyed by format and unit, and both wait for a due time that the frame
 * update compares with the clock. Public calls change state at once but report through closures
 * queued in one outbox, which the update runs as its last step. SetSdkKey must come before
 * Initialize, and full-screen loads asked for before the update completes initialisation fail.
 */
namespace Engine.Ads;

/// <summary>
/// The house ad network of one world, driven once per frame on real time: it answers loads after the
/// load latency (filled at the fill rate), puts full-screen adverts and banner views on screen, counts
/// their time down and delivers every notification on the main thread. Reach it through <see cref="AdSdk"/>.
/// </summary>
public sealed class AdService : IWorldSystem
{
    public const string HouseNetwork = "House";

    /// <summary>
    /// A slot goes from Idle to Loading, Ready, Showing and back to Idle; a failed load or a failed
    /// display returns it to Idle early.
    /// </summary>
    private enum SlotState { Idle, Loading, Ready, Showing }

    /// <summary>
    /// LoadDoneAt matters only while Loading, and Info is set only while Ready or Showing.
    /// </summary>
    private sealed class Slot
    {
        public SlotState State;
        public double LoadDoneAt;
        public AdInfo? Info;
    }

    private readonly Dictionary<AdFormat, AdCallbacks> _callbacks = Enum.GetValues<AdFormat>().ToDictionary(f => f, f => new AdCallbacks(f));
    private readonly Dictionary<(AdFormat Format, string Unit), Slot> _slots = [];
    private readonly Dictionary<(AdFormat Format, string Unit), HouseAdView> _views = [];
    /// <summary>
    /// Views whose present advert has already reported its revenue; a new fill takes the view out
    /// again.
    /// </summary>
    private readonly HashSet<HouseAdView> _paidViews = [];
    private readonly List<Action> _outbox = [];
    /// <summary>
    /// Scratch lists, filled and cleared within one update, so that no new list is made each frame.
    /// </summary>
    private readonly List<(AdFormat Format, string Unit, Slot Slot)> _dueLoads = [];
    private readonly List<HouseAdView> _dueViews = [];
    private Random _fill = new(0);
    /// <summary>
    /// Shared by all formats and units, and advanced only when a load is filled.
    /// </summary>
    private int _nextCreative;
    private string _sdkKey = string.Empty;
    private bool _initializing;

    private readonly IReadOnlyList<HouseCreative> _catalogue;

    /// <summary>A network for the current world: its settings from the program's environment variables, its adverts in the program's name.</summary>
    public AdService()
    {
        var identity = World.Current.Identity;
        // Goes through the property setter, which replaces the initial random generator with one
        // seeded from these settings.
        Settings = AdSettings.FromEnvironment(identity);
        _catalogue = HouseCreative.Catalogue(identity.ProductName);
    }

    public int Order => 50;

    /// <summary>How the network behaves from now on; setting it restarts the fill draws from its seed.</summary>
    public AdSettings Settings
    {
        get => field;
        set
        {
            field = value ?? throw new ArgumentNullException(nameof(value));
            _fill = new Random(value.Seed);
        }
    }

    public bool IsInitialized { get; private set; }

    public bool HasSdkKey => _sdkKey.Length > 0;

    /// <summary>The full-screen advert on screen, if any.</summary>
    public HouseAdOverlay? Showing { get; private set; }

    public event Action<SdkConfiguration>? SdkInitialized;

    public AdCallbacks Callbacks(AdFormat format) => _callbacks[format];

    /// <summary>A unit id the network knows has 16 hexadecimal digits; anything else fails to load.</summary>
    public static bool IsValidAdUnitIdentifier(string? adUnitIdentifier) =>
        adUnitIdentifier is { Length: 16 } && adUnitIdentifier.All(char.IsAsciiHexDigit);

    /// <summary>
    /// Null or blank text counts as no key.
    /// </summary>
    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey?.Trim() ?? string.Empty;

    /// <summary>Starts the layer; "SDK initialised" follows in this frame's ad update (again on every later call).</summary>
    public void Initialize()
    {
        if (!HasSdkKey)
        {
            Log.Error("The ad layer cannot start without an SDK key.");
            return;
        }
        // Only marks the request, so several calls before the next update give a single
        // notification.
        _initializing = true;
    }

    public SdkConfiguration Configuration => new(IsInitialized, Settings);

    /// <summary>
    /// Throws for banner and MREC formats; other failures arrive as a notification.
    /// </summary>
    public void Load(AdFormat format, string adUnitIdentifier)
    {
        RequireFullScreen(format);
        adUnitIdentifier ??= string.Empty;
        if (!IsInitialized)
        {
            Post(() => Callbacks(format).RaiseLoadFailed(new AdErrorInfo(adUnitIdentifier, AdErrorCode.SdkNotInitialized, "The ad layer has not been initialised.")));
            return;
        }
        var slot = SlotOf(format, adUnitIdentifier);
        // A unit that is loading, loaded or on screen keeps what it has.
        if (slot.State != SlotState.Idle) return;
        slot.State = SlotState.Loading;
        // Due at the first update at or after this time: asked at 10.0 with a latency of 0.5, it
        // resolves from 10.5 on.
        slot.LoadDoneAt = Now + Settings.LoadLatency;
    }

    public bool IsReady(AdFormat format, string adUnitIdentifier)
    {
        RequireFullScreen(format);
        // Looks up without creating a slot, so asking about an unknown unit leaves no trace.
        return _slots.TryGetValue((format, adUnitIdentifier ?? string.Empty), out var slot) && slot.State == SlotState.Ready;
    }

    public void Show(AdFormat format, string adUnitIdentifier)
    {
        RequireFullScreen(format);
        adUnitIdentifier ??= string.Empty;
        _slots.TryGetValue((format, adUnitIdentifier), out var slot);
        // A unit without an advert still needs information for the failure notification, so a
        // blank one is made up.
        var info = slot?.Info ?? new AdInfo(adUnitIdentifier, format, HouseNetwork, 0, string.Empty);
        if (slot is not { State: SlotState.Ready })
        {
            DisplayFailed(format, info, AdErrorCode.AdNotReady, "No advert is loaded for this unit.");
            return;
        }
        // This refusal leaves the slot Ready, so the advert can be shown later.
        if (Showing is not null)
        {
            DisplayFailed(format, info, AdErrorCode.AdAlreadyShowing, "Another full-screen advert is on screen.");
            return;
        }
        // The advert is used up before the simulated failure is checked, so a display that fails
        // there needs a new load.
        slot.State = SlotState.Idle;
        slot.Info = null;
        if (Settings.FailDisplay)
        {
            DisplayFailed(format, info, AdErrorCode.DisplayFailed, "The advert could not be displayed.");
            return;
        }
        slot.State = SlotState.Showing;
        slot.Info = info;
        var creative = Creative(info.CreativeIdentifier);
        // The closure remembers the slot, so closing the overlay frees the unit it came from.
        Showing = new HouseAdOverlay(info, creative, Settings, OverlayClicked, OverlayRewarded, overlay => OverlayClosed(overlay, slot));
        Log.Info($"House advert shown: {format} {adUnitIdentifier} ({creative.Identifier}).");
        var callbacks = Callbacks(format);
        Post(() => callbacks.RaiseDisplayed(info));
        Post(() => callbacks.RaiseRevenuePaid(info));
    }

    public HouseAdView CreateView(AdFormat format, string adUnitIdentifier, AdViewPosition position)
    {
        RequireView(format);
        adUnitIdentifier ??= string.Empty;
        // A second call returns the first view unchanged and ignores the new position.
        if (_views.TryGetValue((format, adUnitIdentifier), out var existing)) return existing;
        var view = new HouseAdView(format, adUnitIdentifier, position, ViewClicked) { NextLoadAt = Now + Settings.LoadLatency };
        _views[(format, adUnitIdentifier)] = view;
        return view;
    }

    public HouseAdView? FindView(AdFormat format, string adUnitIdentifier) =>
        _views.TryGetValue((format, adUnitIdentifier ?? string.Empty), out var view) ? view : null;

    public void SetViewBackground(AdFormat format, string adUnitIdentifier, Color color)
    {
        if (ExistingView(format, adUnitIdentifier, "colour") is { } view) view.SetBackground(color);
    }

    public void SetViewVisible(AdFormat format, string adUnitIdentifier, bool visible)
    {
        if (ExistingView(format, adUnitIdentifier, visible ? "show" : "hide") is not { } view) return;
        view.SetVisible(visible);
        // Covers a view filled before it was shown; RefreshDueViews covers one that is already
        // visible when it is filled.
        if (visible) PayViewImpression(view);
    }

    void IWorldSystem.Update(float deltaTime, float unscaledDeltaTime)
    {
        // Initialisation comes first so that views due in this same frame can fill, and delivery
        // last so that whatever the earlier steps post goes out in this frame.
        if (_initializing) FinishInitializing();
        ResolveDueLoads();
        RefreshDueViews();
        Showing?.Advance(unscaledDeltaTime);
        DeliverPosted();
    }

    /// <summary>
    /// Unscaled time, so slowing or pausing game time does not hold up loads.
    /// </summary>
    private static double Now => World.Current.Clock.UnscaledTimeAsDouble;

    // Its own method, so that the closure below is only made when it is needed, not on every frame.
    private void FinishInitializing()
    {
        _initializing = false;
        IsInitialized = true;
        var configuration = Configuration;
        Post(() => RaiseInitialized(configuration));
    }

    private void ResolveDueLoads()
    {
        foreach (var ((format, unit), slot) in _slots)
        {
            if (slot.State == SlotState.Loading && slot.LoadDoneAt <= Now) _dueLoads.Add((format, unit, slot));
        }
        foreach (var (format, unit, slot) in _dueLoads)
        {
            var callbacks = Callbacks(format);
            if (TryFill(format, unit, out var info, out var error))
            {
                // The state changes before the notification goes out, so a handler can show the
                // advert at once, or load again after a failure.
                slot.State = SlotState.Ready;
                slot.Info = info;
                Post(() => callbacks.RaiseLoaded(info));
            }
            else
            {
                slot.State = SlotState.Idle;
                Post(() => callbacks.RaiseLoadFailed(error));
            }
        }
        _dueLoads.Clear();
    }

    private void RefreshDueViews()
    {
        foreach (var view in _views.Values)
        {
            if (view.NextLoadAt <= Now) _dueViews.Add(view);
        }
        foreach (var view in _dueViews)
        {
            // Set before the outcome is known, so a failed load also waits a full round: with a
            // refresh of 30 seconds and a latency of 0.5, the next try is 30.5 seconds later.
            // Until then the view keeps the advert it had.
            view.NextLoadAt = Now + Settings.ViewRefreshSeconds + Settings.LoadLatency;
            var callbacks = Callbacks(view.Format);
            AdInfo info;
            // Reported only before initialisation, when the condition below stops short of
            // TryFill; otherwise TryFill overwrites it.
            var error = new AdErrorInfo(view.AdUnitIdentifier, AdErrorCode.SdkNotInitialized, "The ad layer has not been initialised.");
            if (IsInitialized && TryFill(view.Format, view.AdUnitIdentifier, out info, out error))
            {
                view.Fill(info, Creative(info.CreativeIdentifier));
                // A new advert is a new impression, so the mark must go before PayViewImpression
                // checks it.
                _paidViews.Remove(view);
                Post(() => callbacks.RaiseLoaded(info));
                if (view.IsVisible) PayViewImpression(view);
            }
            else
            {
                Post(() => callbacks.RaiseLoadFailed(error));
            }
        }
        _dueViews.Clear();
    }

    /// <summary>What a load gets: an advert, or why there is none (an unknown unit, no network, no fill).</summary>
    private bool TryFill(AdFormat format, string unit, out AdInfo info, out AdErrorInfo error)
    {
        info = null!;
        // The first reason that applies wins. The random draw comes last, so unknown units and a
        // missing network do not use up the seeded sequence. Draws lie from 0 up to but not
        // including 1: a fill rate of 1 fills each draw and a rate of 0 none.
        error = !IsValidAdUnitIdentifier(unit) ? new AdErrorInfo(unit, AdErrorCode.InvalidAdUnitId, $"\"{unit}\" is not an ad-unit id of this network.")
            : Application.Reachability == NetworkReachability.NotReachable ? new AdErrorInfo(unit, AdErrorCode.NoNetwork, "The network is not reachable.")
            : _fill.NextDouble() >= Settings.FillRate ? new AdErrorInfo(unit, AdErrorCode.NoFill, "No advert to serve.")
            : null!;
        if (error is not null) return false;
        // Takes the creatives in turn: with three of them the indexes run 0, 1, 2, 0.
        var creative = _catalogue[_nextCreative++ % _catalogue.Count];
        info = new AdInfo(unit, format, HouseNetwork, 0, creative.Identifier);
        return true;
    }

    /// <summary>
    /// First throws when nothing matches; the identifiers passed in come from adverts that TryFill
    /// made from this same catalogue.
    /// </summary>
    private HouseCreative Creative(string identifier) => _catalogue.First(c => c.Identifier == identifier);

    private void PayViewImpression(HouseAdView view)
    {
        // The order matters: a view without an advert must not be marked as paid. Add returns
        // false when the view is already in the set, which limits each fill to one payment.
        if (view.Info is not { } info || !_paidViews.Add(view)) return;
        var callbacks = Callbacks(view.Format);
        Post(() => callbacks.RaiseRevenuePaid(info));
    }

    private void DisplayFailed(AdFormat format, AdInfo info, AdErrorCode code, string message)
    {
        var callbacks = Callbacks(format);
        var error = new AdErrorInfo(info.AdUnitIdentifier, code, message);
        Post(() => callbacks.RaiseDisplayFailed(error, info));
    }

    private void OverlayClicked(HouseAdOverlay overlay) => Post(() => Callbacks(overlay.Info.Format).RaiseClicked(overlay.Info));

    private void OverlayRewarded(HouseAdOverlay overlay) =>
        Post(() => Callbacks(overlay.Info.Format).RaiseReward(new AdReward("Reward", 1), overlay.Info));

    private void OverlayClosed(HouseAdOverlay overlay, Slot slot)
    {
        // Clears the screen's entry only if it still belongs to this overlay.
        if (ReferenceEquals(Showing, overlay)) Showing = null;
        slot.State = SlotState.Idle;
        slot.Info = null;
        Post(() => Callbacks(overlay.Info.Format).RaiseHidden(overlay.Info));
    }

    private void ViewClicked(HouseAdView view)
    {
        // A click on a view that has not been filled yet is dropped.
        if (view.Info is { } info) Post(() => Callbacks(view.Format).RaiseClicked(info));
    }

    private void RaiseInitialized(SdkConfiguration configuration)
    {
        if (SdkInitialized is not { } handlers) return;
        // Handlers run one by one so that a fault in one does not stop the others. An exception
        // escaping from here would also leave DeliverPosted before it removes what it has
        // delivered, and those notifications would go out twice.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<SdkConfiguration>)handler)(configuration);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "SDK initialised handler");
            }
        }
    }

    private Slot SlotOf(AdFormat format, string unit)
    {
        if (!_slots.TryGetValue((format, unit), out var slot)) _slots[(format, unit)] = slot = new Slot();
        return slot;
    }

    private HouseAdView? ExistingView(AdFormat format, string adUnitIdentifier, string action)
    {
        RequireView(format);
        var view = FindView(format, adUnitIdentifier);
        // A missing view is only logged and returned as null, while a full-screen format throws in
        // RequireView.
        if (view is null) Log.Warning($"Cannot {action} the {format} \"{adUnitIdentifier}\": it has not been created.");
        return view;
    }

    /// <summary>Notifications wait for the ad update of the frame, so none runs inside the call that caused it.</summary>
    private void Post(Action notification) => _outbox.Add(notification);

    private void DeliverPosted()
    {
        // What the handlers post in turn waits for the next frame.
        var count = _outbox.Count;
        // With three waiting and a handler posting a fourth, the loop runs the first three and
        // RemoveRange leaves the fourth at the front. Indexing also allows the list to grow
        // meanwhile, where a foreach would throw.
        for (var i = 0; i < count; i++) _outbox[i]();
        _outbox.RemoveRange(0, count);
    }

    private static void RequireFullScreen(AdFormat format)
    {
        if (format is AdFormat.Banner or AdFormat.MRec) throw new ArgumentException($"{format} is not a full-screen format.", nameof(format));
    }

    private static void RequireView(AdFormat format)
    {
        if (format is not (AdFormat.Banner or AdFormat.MRec)) throw new ArgumentException($"{format} is not a banner or MREC format.", nameof(format));
    }
}
