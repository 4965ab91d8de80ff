using Engine;

namespace Game.Scenes;

/// <summary>
/// Frames the level in the part of the window the balance header leaves free, on the gameplay scene's camera: the view
/// is centred below the header, so the customer at the top of a level is never under it, and in a window too narrow for
/// the level's width at the usual field of view the view widens until the side walls are in it. Its figures follow from
/// the window's size alone, the same with the rewards layer or without it (a headless replay, the autopilot), as the
/// aim's mapping from the pointer to the level depends on them.
/// </summary>
public sealed class LevelFraming : Behaviour
{
    /// <summary>
    /// The narrowest horizontal field of view: from the camera's distance it spans the level between its side walls
    /// with a little to spare, about what a 9:16 window shows at 60 degrees.
    /// </summary>
    public const float MinHorizontalFieldOfView = 34f;

    private int _width;
    private int _height;

    protected override void Awake() => Frame();

    // Before the frame's late steps, in which the camera rig places the camera and the screen points are read.
    protected override void Update() => Frame();

    private void Frame()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        if (Screen.Width == _width && Screen.Height == _height && camera.MinHorizontalFieldOfView == MinHorizontalFieldOfView) return;
        (_width, _height) = (Screen.Width, Screen.Height);
        camera.MinHorizontalFieldOfView = MinHorizontalFieldOfView;
        camera.TopInset = _height > 0 ? BalanceHeader.PixelHeight(_width, _height) / _height : 0f;
    }
}
