using Engine;

namespace VelmoraSDKSlim;

/// <summary>Application, store and collection helpers of the framework.</summary>
public static partial class Utils
{
    public const string StoreListingPrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>Opens the store listing of the Android package id; nothing for an empty id. The iOS id is not used.</summary>
    public static void OpenUrlStore(string i_GooglePlayId, string i_AppStoreId)
    {
        var url = GetUrlStore(i_GooglePlayId, i_AppStoreId);
        if (url.Length > 0) Application.OpenUrl(url);
    }

    /// <summary>The same as <see cref="OpenUrlStore"/>, the entry point of cross-promotion.</summary>
    public static void OpenCrossPromoUrlStore(string i_GooglePlayId, string i_AppStoreId) => OpenUrlStore(i_GooglePlayId, i_AppStoreId);

    /// <summary>The store listing link of the Android package id, or the empty string for an empty id.</summary>
    public static string GetUrlStore(string i_GooglePlayId, string i_AppStoreId) =>
        string.IsNullOrEmpty(i_GooglePlayId) ? string.Empty : StoreListingPrefix + Uri.EscapeDataString(i_GooglePlayId);

    public static int GetEnumLength(Type enumType) => Enum.GetNames(enumType).Length;

    public static void QuitApplication() => Application.Quit();

    public static void ToggleBool(ref bool flag) => flag = !flag;

    public static string GetFuncName(string name) => name;

    /// <summary>Removes empty entries, scanning from the end.</summary>
    public static void ClearNullInList<T>(List<T?> list) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsNull()) list.RemoveAt(i);
        }
    }

    /// <summary>Removes every key whose value is empty.</summary>
    public static void ClearNullInDic<TKey, TValue>(Dictionary<TKey, TValue?>? dictionary) where TKey : notnull where TValue : class
    {
        if (dictionary is null || dictionary.Count == 0) return;
        foreach (var key in dictionary.Where(pair => pair.Value.IsNull()).Select(pair => pair.Key).ToList()) dictionary.Remove(key);
    }

    public static void InitAndClearDic<TKey, TValue>(ref SortedList<TKey, TValue>? list) where TKey : notnull
    {
        list ??= new SortedList<TKey, TValue>();
        list.Clear();
    }
}
