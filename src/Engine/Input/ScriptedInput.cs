using System.Numerics;

namespace Engine;

/// <summary>
/// Input driven by a script, frame by frame: tests and the autopilot set what the devices do next.
/// State set between frames is delivered at the next frame's start.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly Queue<Action<InputFrame>> _oneFrame = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private readonly HashSet<Key> _keys = [];
    private string _typed = string.Empty;

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PressPointer(Vector2 position)
    {
        _pointer = position;
        _pointerHeld = true;
    }

    public void ReleasePointer() => _pointerHeld = false;

    public void HoldKey(Key key) => _keys.Add(key);

    public void ReleaseKey(Key key) => _keys.Remove(key);

    /// <summary>Types text in the next frame.</summary>
    public void Type(string text) => _typed += text;

    /// <summary>Runs an arbitrary change on the next frame only (a scroll, a quick click within one frame).</summary>
    public void NextFrame(Action<InputFrame> change) => _oneFrame.Enqueue(change);

    public void Poll(InputFrame frame)
    {
        frame.SetPointer(_pointer, _pointerHeld);
        foreach (var key in AllKeys)
        {
            if (key != Key.None) frame.SetKey(key, _keys.Contains(key));
        }
        if (_typed.Length > 0)
        {
            frame.Typed.Append(_typed);
            _typed = string.Empty;
        }
        while (_oneFrame.TryDequeue(out var change)) change(frame);
    }
}
