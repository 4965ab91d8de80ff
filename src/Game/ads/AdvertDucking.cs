using Engine;
using Engine.Ads;
using VelmoraSDKSlim;
using VelmoraSDKSlim.SoundManagerV1;

namespace RopeDelivery;

/// <summary>
/// While a full-screen advert is on screen the game's time stands still and its sound steps back: the
/// sound manager ducks the music and effects until the advert goes away.
/// </summary>
public class AdvertDucking : Behaviour
{
    protected override void Update()
    {
        if (SoundManagerBase.IsInstanceNull || SoundManagerBase.Instance is not SoundManager sound) return;
        sound.Ducked = World.Current.FindSystem<AdService>()?.Showing is not null;
    }
}
