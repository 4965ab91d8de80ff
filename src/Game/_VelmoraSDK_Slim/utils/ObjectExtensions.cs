using System.Xml.Serialization;

namespace VelmoraSDKSlim;

public static class ObjectExtensions
{
    public static bool IsA<T>(this object? target) => target is T;

    public static bool IsNotA<T>(this object? target) => target is not T;

    public static T? As<T>(this object? target) where T : class => target as T;

    public static bool HasValue(this object? target) => target is not null;

    /// <summary>A deep copy through XML text; null for an absent item.</summary>
    public static T? Clone<T>(this T? item) where T : class
    {
        if (item is null) return null;
        var serializer = new XmlSerializer(typeof(T));
        using var buffer = new MemoryStream();
        serializer.Serialize(buffer, item);
        buffer.Position = 0;
        return (T?)serializer.Deserialize(buffer);
    }
}

public static class FileExtensions
{
    /// <summary>Treats the path as a file path and creates its directory when it is missing.</summary>
    public static void CreateDirectoryIfNotExists(this string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory)) Directory.CreateDirectory(directory);
    }
}
