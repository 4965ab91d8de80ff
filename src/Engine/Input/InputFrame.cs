using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// The state of the input devices for one frame. Positions are window pixels with the origin at the
/// top-left corner and y growing downwards.
/// </summary>
public sealed class InputFrame
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];

    // Keys pressed while a text field had the keyboard: they belong to the field until they are let go.
    private readonly HashSet<Key> _captured = [];

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerWentDown { get; set; }
    public bool PointerWentUp { get; set; }

    /// <summary>
    /// False when the pointer is for the 3D scene alone: the user interface neither presses nor drags with it. A source
    /// replaying a recorded attempt sets this, since what the user interface did with the pointer is in the recording.
    /// </summary>
    public bool UserInterfaceTakesPointer { get; set; } = true;

    /// <summary>Set by a source replaying a recording: a user interface had the pointer this frame.</summary>
    public bool UserInterfaceHasPointer { get; set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; set; }

    /// <summary>The characters typed this frame, in order.</summary>
    public StringBuilder Typed { get; } = new();

    public IReadOnlySet<Key> HeldKeys => _held;

    public bool IsHeld(Key key) => _held.Contains(key);
    public bool WentDown(Key key) => _down.Contains(key);
    public bool WentUp(Key key) => _up.Contains(key);

    /// <summary>True for a key that a text field took: the game does not see it until it is let go.</summary>
    public bool IsCaptured(Key key) => _captured.Contains(key);

    /// <summary>Hands every key held now to the text field that has the keyboard.</summary>
    public void CaptureHeldKeys() => _captured.UnionWith(_held);

    /// <summary>Records a key state; a key that is newly held counts as down this frame, one let go as up.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            if (_held.Add(key)) _down.Add(key);
        }
        else if (_held.Remove(key) && !_captured.Remove(key))
        {
            _up.Add(key);
        }
    }

    /// <summary>Records the pointer's button; the down and up edges follow from the previous state.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerWentDown = true;
        if (!held && PointerHeld) PointerWentUp = true;
        PointerHeld = held;
    }

    /// <summary>Moves the pointer to the nearest point of a window of the given size, edges included.</summary>
    public void KeepPointerWithin(int width, int height) =>
        PointerPosition = Vector2.Clamp(PointerPosition, Vector2.Zero, new Vector2(width, height));

    /// <summary>Forgets the edges and typed text of the last frame; held state carries over.</summary>
    public void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        PointerWentDown = false;
        PointerWentUp = false;
        Scroll = 0f;
        Typed.Clear();
    }
}
