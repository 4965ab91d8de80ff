using Engine;

namespace RopeDelivery;

/// <summary>Writes a video that arrived as base64 text into the persistent data folder, for a video player to play.</summary>
internal static class VideoAdFile
{
    /// <summary>The "file://" address of the written video; null (and logged) when the text is not base64 or the file cannot be written.</summary>
    public static string? Write(string base64, string fileName)
    {
        var bytes = new byte[base64.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(base64, bytes, out var length))
        {
            Log.Warning($"The video for {fileName} is not base64 text; nothing is played.");
            return null;
        }
        var folder = Application.PersistentDataPath;
        var path = folder + "/" + fileName;
        try
        {
            using var file = File.Create(path);
            file.Write(bytes, 0, length);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The video {path} could not be written: {exception.Message}");
            return null;
        }
        return "file://" + path;
    }
}
