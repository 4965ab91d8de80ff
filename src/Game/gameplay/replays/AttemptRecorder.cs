using System.Numerics;
using Engine;
using Replays;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Records each level attempt from its spawn to its end as a replay: at every step what reached the level from outside
/// (<see cref="AttemptInput"/>), each input written only when it changes, and at the end the step count, the outcome and
/// a fingerprint of the simulation's state. The spawn's own step is step 0; the attempt ends in the step after which
/// the customer holds the box or the box is broken. An attempt that runs past the longest a replay may cover is
/// dropped. Recording a step allocates nothing; the replay's bytes are made when they are asked for.
/// </summary>
public sealed class AttemptRecorder : Behaviour, IFrameTap
{
    /// <summary>Steps per second: the window and the headless hosts both step the simulation at this rate.</summary>
    public const int TickRate = 60;

    private const int MaxTicks = ReplayLimits.MaxSeconds * TickRate;

    private readonly List<ReplayEvent> _events = new(1024);
    private readonly SimulationState _state = new();
    private readonly byte[] _finalState = new byte[ReplayLimits.StateHashLength];
    private AttemptStart _start;
    private int _tick;
    private bool _recording;
    private bool _ended;
    private ReplayOutcome _outcome;
    private int _startWidth;
    private int _startHeight;

    // The inputs as last written, so each is written again only when it changes.
    private bool _held;
    private Vector2 _pointer;
    private bool _interfaceHasPointer;
    private float _timeScale;
    private int _screenWidth;
    private int _screenHeight;
    private bool _gate;

    /// <summary>
    /// Where the next attempt's ticket (id and seed) comes from, null when none is at hand; by default the tickets the
    /// rewards layer keeps from the server. A check of a replay sets its own.
    /// </summary>
    public Func<(string Id, int Seed)?> TicketSource { get; set; } = ServerTicket;

    /// <summary>True from a spawn until its attempt ends or is dropped.</summary>
    public bool IsRecording => _recording;

    /// <summary>What the attempt being recorded (or the last one) started from.</summary>
    public AttemptStart Attempt => _start;

    protected override void OnEnable() => World.Current.AddTap(this);

    protected override void OnDisable() => World.Current.RemoveTap(this);

    /// <summary>The ticket for an attempt about to spawn: the server's, or a local one drawn from the simulation's numbers.</summary>
    public (string Id, int Seed) TakeTicket() => TicketSource() ?? (AttemptStart.LocalAttempt, GameRandom.Range(int.MinValue, int.MaxValue));

    private static (string Id, int Seed)? ServerTicket() =>
        PlayfabGameController.Instance?.Tickets is { } tickets && tickets.TryTake(out var ticket) ? (ticket.Id, ticket.Seed) : null;

    /// <summary>Starts recording the attempt just spawned; a recording in progress (a level left unfinished) is dropped.</summary>
    public void Begin(AttemptStart start)
    {
        _start = start;
        _events.Clear();
        _tick = 0;
        _recording = true;
        _ended = false;
        _held = false;
        _interfaceHasPointer = false;
        _pointer = default;
        if (start.PreviousBoxModel >= 0) Write(AttemptInput.PreviousBoxModel, start.PreviousBoxModel, 0f);
        if (start.IntroSkipped) Write(AttemptInput.IntroSkipped, 1f, 0f);
        var world = World.Current;
        _timeScale = world.Clock.TimeScale;
        if (_timeScale != 1f) Write(AttemptInput.TimeScale, _timeScale, 0f);
        (_screenWidth, _screenHeight) = (_startWidth, _startHeight) = (world.ScreenWidth, world.ScreenHeight);
        _gate = PlayGateOpen();
        if (!_gate) Write(AttemptInput.PlayGate, 0f, 0f);
    }

    /// <summary>The last ended attempt as a replay, or null when none ended since the last spawn.</summary>
    public Replay? LastReplay()
    {
        if (!_ended) return null;
        var header = new ReplayHeader(SimulationBuild.Id, _start.AttemptId, _start.Seed, _start.Level, _start.Template, _start.BoxModel,
            _start.ObstaclePattern, _startWidth, _startHeight, TickRate, _tick, _outcome, Convert.ToHexStringLower(_finalState));
        return new Replay(header, [.. _events]);
    }

    void IFrameTap.FrameStarting(World world)
    {
        if (!_recording) return;
        if (++_tick > MaxTicks)
        {
            _recording = false;
            return;
        }
        var scale = world.Clock.TimeScale;
        if (scale != _timeScale) Write(AttemptInput.TimeScale, _timeScale = scale, 0f);
        if (world.ScreenWidth != _screenWidth || world.ScreenHeight != _screenHeight)
        {
            (_screenWidth, _screenHeight) = (world.ScreenWidth, world.ScreenHeight);
            Write(AttemptInput.Screen, _screenWidth, _screenHeight);
        }
    }

    void IFrameTap.StepsStarting(World world)
    {
        if (!_recording) return;
        var frame = world.InputFrame;
        var held = frame.PointerHeld;
        var position = frame.PointerPosition;
        if (held != _held) Write(held ? AttemptInput.PointerDown : AttemptInput.PointerUp, position.X, position.Y);
        else if (held && position != _pointer) Write(AttemptInput.PointerMove, position.X, position.Y);
        // A press and a release inside one step leave the button as it was: only the edges tell.
        var impliedDown = held && !_held;
        var impliedUp = !held && _held;
        if (frame.PointerWentDown != impliedDown || frame.PointerWentUp != impliedUp)
            Write(AttemptInput.PointerEdges, frame.PointerWentDown ? 1f : 0f, frame.PointerWentUp ? 1f : 0f);
        if (held || impliedUp) _pointer = position;
        _held = held;
        var taken = world.PointerCapturedByUserInterface;
        if (taken != _interfaceHasPointer) Write(AttemptInput.InterfaceHasPointer, (_interfaceHasPointer = taken) ? 1f : 0f, 0f);
        var gate = PlayGateOpen();
        if (gate != _gate) Write(AttemptInput.PlayGate, (_gate = gate) ? 1f : 0f, 0f);
    }

    void IFrameTap.FrameEnded(World world)
    {
        if (!_recording) return;
        var game = Singleton<GameManager>.Instance;
        if (game is null || !(game.Win || game.Lose)) return;
        _outcome = game.Win ? ReplayOutcome.Won : ReplayOutcome.Lost;
        _state.Take(game, _tick, _finalState);
        _recording = false;
        _ended = true;
        if (ReplayArchive.Folder is not null) ReplayArchive.Keep(LastReplay()!);
    }

    private static bool PlayGateOpen() => UIController.Instance is { CanPlay: true };

    private void Write(AttemptInput kind, float x, float y) => _events.Add(new ReplayEvent(_tick, (byte)kind, x, y));
}
