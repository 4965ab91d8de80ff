using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The real devices: the mouse is the pointer (a touch, where the platform reports one, takes its
/// place), the keyboard's keys map to <see cref="Key"/>, and typed characters come from the text input.
/// When reporting, it prints "ready" at the first poll and a line for each press, release and typed
/// character, so a program driving the window can wait for its input to have arrived. The window reads its devices
/// every frame (<see cref="Collect"/>) and the simulation polls at each of its steps, which may be fewer: what happened
/// in a frame without a step (a key pressed and let go, characters typed, a quick click) waits for the next step.
/// </summary>
public sealed class RaylibInput(bool report = false) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Device)[] Keys = BuildKeyMap();

    private readonly HashSet<KeyboardKey> _pressedSincePoll = [];
    private readonly StringBuilder _typedSincePoll = new();
    private bool _polled;
    private bool _wasHeld;
    private bool _clickedSincePoll;

    /// <summary>Keeps what this frame's devices reported only for a moment (key presses, typed characters, a click) until the next poll.</summary>
    public void Collect()
    {
        foreach (var (_, device) in Keys)
        {
            if (RL.IsKeyPressed(device)) _pressedSincePoll.Add(device);
        }
        if (RL.IsMouseButtonPressed(MouseButton.Left)) _clickedSincePoll = true;
        for (var codepoint = RL.GetCharPressed(); codepoint > 0; codepoint = RL.GetCharPressed())
        {
            if (!Rune.IsValid(codepoint)) continue;
            var rune = new Rune(codepoint);
            if (rune.IsBmp) _typedSincePoll.Append((char)rune.Value);
            else _typedSincePoll.Append(rune.ToString());
            if (report) Console.WriteLine("input: typed " + rune);
        }
    }

    public void Poll(InputFrame frame)
    {
        var touching = RL.GetTouchPointCount() > 0;
        var position = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        // A click that began and ended between two steps still reaches the simulation, as a press for one step.
        var held = touching || RL.IsMouseButtonDown(MouseButton.Left) || (_clickedSincePoll && !_wasHeld);
        frame.SetPointer(position, held);
        if (report && !_polled) Console.WriteLine("ready");
        if (report && held != _wasHeld) Console.WriteLine(held ? "input: press" : "input: release");
        (_polled, _wasHeld, _clickedSincePoll) = (true, held, false);
        frame.Scroll = RL.GetMouseWheelMove();

        foreach (var (key, device) in Keys)
        {
            frame.SetKey(key, RL.IsKeyDown(device) || _pressedSincePoll.Contains(device));
        }
        _pressedSincePoll.Clear();
        if (_typedSincePoll.Length > 0)
        {
            frame.Typed.Append(_typedSincePoll);
            _typedSincePoll.Clear();
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. map];
    }
}
