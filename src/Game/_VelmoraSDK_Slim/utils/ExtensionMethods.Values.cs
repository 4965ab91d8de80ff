using System.Globalization;
using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>Vectors, numbers, colours and collections.</summary>
public static partial class ExtensionMethods
{
    private static readonly Random random = new();
    private static readonly object syncLock = new();

    /// <summary>A copy of the vector with each supplied component replaced.</summary>
    public static Vector3 Change(this Vector3 v, float? x = null, float? y = null, float? z = null) =>
        new(x ?? v.X, y ?? v.Y, z ?? v.Z);

    public static Vector3 Clone(this Vector3 v) => v;

    /// <summary>Each component rounded to two decimals, halves going to the even neighbour.</summary>
    public static Vector3 Round(this Vector3 v) => new(Round2(v.X), Round2(v.Y), Round2(v.Z));

    private static float Round2(float value) => (float)(Math.Round(value * 100.0, MidpointRounding.ToEven) / 100.0);

    /// <summary>The rotation from Euler angles in degrees.</summary>
    public static Quaternion ToQuaternion(this Vector3 eulerDegrees) => MathUtil.FromEuler(eulerDegrees);

    public static bool IsBetween(this float value, float low, float high) => low <= value && value <= high;
    public static bool IsBetween(this int value, int low, int high) => low <= value && value <= high;
    public static bool IsBetween(this int value, float low, float high) => low <= value && value <= high;

    public static bool ToBoolean(this int value) => value == 1;
    public static int ToInt(this bool value) => value ? 1 : 0;

    /// <summary>The text wrapped in a colour tag: "&lt;color=#RRGGBB&gt;text&lt;/color&gt;".</summary>
    public static string SetColor(this string text, Color color) => string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", ToHexRgb(color), text);

    private static string ToHexRgb(Color color) =>
        $"{ToByte(color.R):X2}{ToByte(color.G):X2}{ToByte(color.B):X2}";

    private static int ToByte(float component) => (int)MathF.Round(Math.Clamp(component, 0f, 1f) * 255f);

    public static void AddIfNotNull<T>(this ICollection<T> collection, T? value)
    {
        if (value is not null && !value.IsNull()) collection.Add(value);
    }

    /// <summary>Adds a present value unless its type is <paramref name="i_Exclude"/> or derives from it.</summary>
    public static void AddIfNotNull<T>(this ICollection<T> collection, T? value, Type? i_Exclude)
    {
        if (value is null || value.IsNull()) return;
        if (i_Exclude is not null && i_Exclude.IsInstanceOfType(value)) return;
        collection.Add(value);
    }

    /// <summary>
    /// Adds a present value, not of the excluded type, not yet held, under the first free key from
    /// <paramref name="i_KeyOrder"/> upwards (at most 9999).
    /// </summary>
    public static void AddIfNotNull<T>(this SortedList<int, T> list, T? value, Type? i_Exclude, int i_KeyOrder)
    {
        if (value is null || value.IsNull()) return;
        if (i_Exclude is not null && i_Exclude.IsInstanceOfType(value)) return;
        if (list.ContainsValue(value)) return;
        var key = i_KeyOrder;
        while (list.ContainsKey(key) && key < 9999) key++;
        list[key] = value;
    }

    public static void AddIfNotExists<T>(this ICollection<T> collection, T? value)
    {
        if (value is not null && !value.IsNull() && !collection.Contains(value)) collection.Add(value);
    }

    public static void RemoveIfNotNull<T>(this ICollection<T> collection, T? value)
    {
        if (value is not null && collection.Contains(value)) collection.Remove(value);
    }

    public static void RemoveIfNotNull<T>(this SortedList<int, T>? list, T? value)
    {
        if (list is null || value is null) return;
        var index = list.IndexOfValue(value);
        if (index >= 0) list.RemoveAt(index);
    }

    public static bool Contains<T>(this T[]? array, T? item)
    {
        if (array is null || item is null) return false;
        foreach (var element in array)
        {
            if (element is not null && element.Equals(item)) return true;
        }
        return false;
    }

    public static void ForEach2<T>(this T[] array, Action<T>? action)
    {
        if (action is null) return;
        foreach (var element in array) action(element);
    }

    public static T? GetItem<T>(this IList<T> list, int index) where T : class =>
        index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>A uniformly chosen element (engine random); the list must not be empty.</summary>
    public static T GetRandomItem<T>(this IList<T> list) => list[GameRandom.Range(0, list.Count)];

    public static T? DeQueue<T>(this IList<T> list) where T : class
    {
        if (list.Count == 0) return null;
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    public static void EnQueue<T>(this IList<T> list, T item) => list.Add(item);

    /// <summary>Swaps each element i with one drawn uniformly from i..count-1.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count; i++) list.Swap(i, GameRandom.Range(i, list.Count));
    }

    public static void Swap<T>(this IList<T> list, int i, int j) => (list[i], list[j]) = (list[j], list[i]);

    public static void InvokeSafe(this Action? callback) => callback?.Invoke();
    public static void InvokeSafe<T>(this Action<T>? callback, T value) => callback?.Invoke(value);
    public static void InvokeSafe<T1, T2>(this Action<T1, T2>? callback, T1 first, T2 second) => callback?.Invoke(first, second);

    /// <summary>A random 32-bit value times the hash of the current local time, as decimal text.</summary>
    public static string GetUniqueHash()
    {
        lock (syncLock)
        {
            var r = random.Next(int.MinValue, int.MaxValue);
            return unchecked(r * DateTime.Now.GetHashCode()).ToString(CultureInfo.InvariantCulture);
        }
    }
}
