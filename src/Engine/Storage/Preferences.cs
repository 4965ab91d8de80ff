namespace Engine;

/// <summary>
/// The current world's preferences store (see <see cref="PreferencesStore"/>), kept in the world's
/// data folder and created on first use.
/// </summary>
public static class Preferences
{
    public static PreferencesStore Store
    {
        get
        {
            var world = World.Current;
            var store = world.FindSystem<PreferencesStore>();
            if (store is not null) return store;
            store = PreferencesStore.InFolder(world.DataFolder);
            world.AddSystem(store);
            return store;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store to disk now.</summary>
    public static void Save() => Store.Flush();
}
