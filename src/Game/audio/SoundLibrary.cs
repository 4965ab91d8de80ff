using Engine;

namespace RopeDelivery;

/// <summary>The game's sound effects, each one clip.</summary>
public enum eSFX
{
    UIClick,
    RopePlace,
    RopeStretch,
    Throw,
    Catch,
    Delivery,
    Win,
    BoxBreak,
    Lose,
    SatCredited,
    WheelTick,
    WheelPrize,
}

/// <summary>The two music loops: a calm one under the menus and a brighter one for play.</summary>
public enum eMusic
{
    Menu,
    Play,
}

/// <summary>
/// The game's clips, read from the WAV files in the resources' "Sounds" folder. They are read once per
/// run, off the main thread while the loading screen shows, and shared: clips never change once made.
/// A file that is missing or unreadable is logged and stands as a silent clip, so the game still runs.
/// </summary>
public sealed class SoundLibrary
{
    public const string Folder = "Sounds";

    private static readonly Dictionary<eSFX, string> EffectFiles = new()
    {
        [eSFX.UIClick] = "ui-click",
        [eSFX.RopePlace] = "rope-place",
        [eSFX.RopeStretch] = "rope-stretch",
        [eSFX.Throw] = "throw",
        [eSFX.Catch] = "catch",
        [eSFX.Delivery] = "delivery",
        [eSFX.Win] = "win",
        [eSFX.BoxBreak] = "box-break",
        [eSFX.Lose] = "lose",
        [eSFX.SatCredited] = "sat-credited",
        [eSFX.WheelTick] = "wheel-tick",
        [eSFX.WheelPrize] = "wheel-prize",
    };

    private static readonly Dictionary<eMusic, string> MusicFiles = new()
    {
        [eMusic.Menu] = "music-menu",
        [eMusic.Play] = "music-play",
    };

    private static readonly Lock s_gate = new();
    private static Task<SoundLibrary>? s_loading;

    private readonly Dictionary<string, AudioClip> _clips;

    private SoundLibrary(Dictionary<string, AudioClip> clips) => _clips = clips;

    /// <summary>Every file name the game plays, without its extension.</summary>
    public static IEnumerable<string> FileNames => EffectFiles.Values.Concat(MusicFiles.Values);

    public static string FileName(eSFX effect) => EffectFiles[effect];

    public static string FileName(eMusic music) => MusicFiles[music];

    /// <summary>The files that could not be read, by name; empty when every clip loaded.</summary>
    public IReadOnlyList<string> Missing { get; private set; } = [];

    public AudioClip this[eSFX effect] => _clips[EffectFiles[effect]];

    public AudioClip this[eMusic music] => _clips[MusicFiles[music]];

    /// <summary>The run's clips, waiting for the read that <see cref="Preload"/> started, or reading them now.</summary>
    public static SoundLibrary Shared => StartLoading().GetAwaiter().GetResult();

    /// <summary>Starts reading the clips in the background; <paramref name="work"/> follows the read and ends with it.</summary>
    public static void Preload(LoadingWork work) =>
        StartLoading(work).ContinueWith(_ => work.Complete(), TaskScheduler.Default);

    /// <summary>Reads every clip from <paramref name="folder"/>, reporting the share read so far to <paramref name="progress"/>.</summary>
    public static SoundLibrary Load(string folder, LoadingWork? progress = null)
    {
        var names = FileNames.ToArray();
        var clips = new Dictionary<string, AudioClip>(names.Length);
        var missing = new List<string>();
        for (var i = 0; i < names.Length; i++)
        {
            var path = Path.Combine(folder, names[i] + ".wav");
            try
            {
                clips[names[i]] = WavReader.Load(path);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                missing.Add(names[i]);
                clips[names[i]] = AudioClip.FromPcm(names[i], new short[1], 1, 22050);
            }
            progress?.Report((i + 1f) / names.Length);
        }
        return new SoundLibrary(clips) { Missing = missing };
    }

    private static Task<SoundLibrary> StartLoading(LoadingWork? progress = null)
    {
        lock (s_gate)
        {
            return s_loading ??= Task.Run(() =>
            {
                var library = Load(Path.Combine(Resources.Root, Folder), progress);
                foreach (var name in library.Missing) Log.Error($"Sound '{name}' could not be read from {Resources.Root}/{Folder}; it stays silent.");
                return library;
            });
        }
    }
}
