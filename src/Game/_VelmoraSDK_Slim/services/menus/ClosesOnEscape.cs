using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// Marks a panel that Esc closes while it is the top one on screen, the way its own close control would
/// (<see cref="EscapeKey"/> finds the top one); <see cref="Close"/> is that control's action.
/// </summary>
public class ClosesOnEscape : Component
{
    public Action? Close;
}
