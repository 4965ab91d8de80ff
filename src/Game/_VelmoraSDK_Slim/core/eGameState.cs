/*
 * Lists the game's exclusive states; a field left unset reads Idle.
 */
namespace VelmoraSDKSlim;

public enum eGameState
{
    Idle = 0,
    Playing = 1,
    Paused = 2,
    GamePreOver = 3,
    GameOver = 4,
    Finished = 5,
    IsReloading = 6,
}
