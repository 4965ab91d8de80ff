using System.Numerics;

namespace Engine;

/// <summary>The current world's input for this frame.</summary>
public static class Input
{
    private static InputFrame Frame => World.Current.InputFrame;

    public static Vector2 PointerPosition => Frame.PointerPosition;
    public static bool PointerHeld => Frame.PointerHeld;
    public static bool PointerWentDown => Frame.PointerWentDown;
    public static bool PointerWentUp => Frame.PointerWentUp;
    public static float Scroll => Frame.Scroll;

    /// <summary>The characters typed this frame.</summary>
    public static string TypedText => Frame.Typed.Length == 0 ? string.Empty : Frame.Typed.ToString();

    // A key typed into a text field is the field's, not a game key: it stays silent here until released.
    public static bool GetKey(Key key) => Frame.IsHeld(key) && !Frame.IsCaptured(key);
    public static bool GetKeyDown(Key key) => Frame.WentDown(key) && !Frame.IsCaptured(key);
    public static bool GetKeyUp(Key key) => Frame.WentUp(key);

    /// <summary>
    /// True when the user interface has taken the pointer this frame (a press on a control), so the
    /// 3D scene must not treat it as a press on the world.
    /// </summary>
    public static bool PointerOverUserInterface => World.Current.PointerCapturedByUserInterface;
}
