using System.Globalization;
using System.Reflection;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Plays a promotional video carried inside the program as base64 text (<see cref="base64video"/>):
/// written as "videoad.mp4" in the persistent data folder when the component starts, prepared, and
/// played again whenever it is prepared and not playing. <see cref="ConvertToStringChunks"/> splits
/// such a text into files of a given size, for carrying it in pieces.
/// </summary>
public class VideoAdPlayerChunks : Behaviour
{
    public const string FileName = "videoad.mp4";
    public const int ChunkSize = 600000;

    /// <summary>Chunk numbers run from 0 to this; text beyond is not written.</summary>
    public const int LastChunk = 4;

    private const string EmbeddedVideo = "RopeDelivery.ads.videoad.mp4";

    // Read from the program once; every component starts from the same text.
    private static readonly Lazy<string> s_EmbeddedBase64 = new(EmbeddedBase64);

    public VideoPlayer? VideoPlayer;

    /// <summary>The embedded MP4 video as base64 text.</summary>
    public string base64video = s_EmbeddedBase64.Value;

    protected override void Start()
    {
        if (VideoPlayer is null || VideoAdFile.Write(base64video, FileName) is not { } address) return;
        VideoPlayer.Url = address;
        VideoPlayer.Prepare();
    }

    protected override void Update()
    {
        if (VideoPlayer is { IsPrepared: true, IsPlaying: false } player) player.Play();
    }

    public void OpenPersistentPath() => Application.OpenUrl("file://" + Application.PersistentDataPath);

    public void CreateBase64Chunks() => ConvertToStringChunks(base64video, ChunkSize);

    /// <summary>
    /// Writes consecutive pieces of <paramref name="i_Base64Video"/> as "part_0.txt" .. "part_4.txt" in the
    /// persistent data folder, each <paramref name="i_ChunkSize"/> characters long but the last, which holds
    /// the shorter rest. Nothing is written for an empty text or one shorter than the size.
    /// </summary>
    public void ConvertToStringChunks(string i_Base64Video, int i_ChunkSize)
    {
        if (string.IsNullOrEmpty(i_Base64Video) || i_ChunkSize <= 0 || i_Base64Video.Length < i_ChunkSize) return;
        var folder = Application.PersistentDataPath;
        var rest = i_Base64Video.AsMemory();
        var size = i_ChunkSize;
        for (var k = 0; ; k++)
        {
            var chunk = rest[..Math.Min(rest.Length, size)];
            var path = string.Format(CultureInfo.InvariantCulture, "{0}/part_{1}.txt", folder, k);
            try
            {
                File.WriteAllText(path, chunk.ToString());
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The chunk {path} could not be written: {exception.Message}");
                return;
            }
            rest = rest[chunk.Length..];
            if (rest.Length > 0 && rest.Length < chunk.Length) size = rest.Length;
            if (rest.Length == 0 || rest.Length < size || k >= LastChunk) return;
        }
    }

    private static string EmbeddedBase64()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(EmbeddedVideo);
        if (stream is null) return string.Empty;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return Convert.ToBase64String(bytes.GetBuffer(), 0, (int)bytes.Length);
    }
}
