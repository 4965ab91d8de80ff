using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace ServerHosting;

/// <summary>Reading one setting of a configuration section: absent or blank keeps the default; a malformed value is refused by name.</summary>
public static class SettingValues
{
    /// <param name="owner">Names the server in the refusal, for example "Backend".</param>
    public static T Parse<T>(IConfigurationSection section, string key, T fallback, Func<string, T> parse, string owner)
    {
        var text = section[key];
        if (string.IsNullOrWhiteSpace(text))
            return fallback;
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new ArgumentException($"{owner} setting {section.Path}:{key}: '{text}' is not a valid value.", e);
        }
    }

    public static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    public static double Double(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    public static TimeSpan Span(string text) => TimeSpan.Parse(text, CultureInfo.InvariantCulture);

    public static string? NullIfEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
