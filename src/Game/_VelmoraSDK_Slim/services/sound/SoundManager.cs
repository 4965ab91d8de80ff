using VelmoraSDKSlim.SoundManagerV1;

namespace VelmoraSDKSlim;

/// <summary>The sound manager placed in the scene.</summary>
public class SoundManager : SoundManagerBase;
