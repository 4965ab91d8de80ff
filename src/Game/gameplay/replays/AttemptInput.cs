namespace RopeDelivery;

/// <summary>
/// The kinds of input a recorded attempt holds: everything that reaches a level's simulation from outside it. The
/// pointer as the level sees it (its button, where it is while held, and the presses a user interface took), the
/// time scale set from outside (a pause, a full-screen advert), the window's size (the camera's aim depends on it),
/// the play gate, and two conditions a level starts under that earlier levels left (the box model drawn last, and a
/// skipped camera intro after a broken box).
/// </summary>
public enum AttemptInput : byte
{
    /// <summary>The button went down at (X, Y).</summary>
    PointerDown = 1,

    /// <summary>The button went up at (X, Y).</summary>
    PointerUp = 2,

    /// <summary>The button is held at (X, Y).</summary>
    PointerMove = 3,

    /// <summary>Edges that do not follow from the button alone (a press and a release within one step): X down, Y up.</summary>
    PointerEdges = 4,

    /// <summary>X is 1 while a user interface has the pointer, 0 when it lets go.</summary>
    InterfaceHasPointer = 5,

    /// <summary>X is the time scale from this step on.</summary>
    TimeScale = 6,

    /// <summary>The window is X by Y pixels from this step on.</summary>
    Screen = 7,

    /// <summary>X is 1 while the play gate is open, 0 while it is shut.</summary>
    PlayGate = 8,

    /// <summary>At the spawn: X is the box model the level before drew, or -1 when this is the run's first level.</summary>
    PreviousBoxModel = 9,

    /// <summary>At the spawn: X is 1 when the camera intro is skipped (the level before ended with a broken box).</summary>
    IntroSkipped = 10,
}
