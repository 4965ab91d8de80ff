using Engine;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;
using VelmoraSDKSlim.SoundManagerV1;

namespace RopeDelivery;

/// <summary>
/// Music follows the screen: the calm loop while any menu screen is up (from the start of its opening
/// to the end of its closing), the play loop otherwise. A loop that is already playing goes on.
/// </summary>
public class MusicDirector : Behaviour
{
    public MenuScreensRefs? Screens;

    /// <summary>The loop the current screen asks for.</summary>
    public eMusic Wanted
    {
        get
        {
            if (Screens is null) return eMusic.Play;
            foreach (var screen in Screens.MenuScreenList.Values)
            {
                if (screen.GameObject.ActiveInHierarchy) return eMusic.Menu;
            }
            return eMusic.Play;
        }
    }

    protected override void Update()
    {
        if (!SoundManagerBase.IsInstanceNull && SoundManagerBase.Instance is SoundManager sound) sound.PlayMusic(Wanted);
    }
}
