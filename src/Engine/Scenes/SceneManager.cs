namespace Engine;

/// <summary>Scene definitions by name and scene loading for the current world.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => World.Current.Scenes;

    public static Scene ActiveScene => Registry.ActiveScene;

    /// <summary>Defines (or replaces) the scene of this name: <paramref name="build"/> creates its objects.</summary>
    public static void Define(string name, Action build) => Registry.Define(name, build, []);

    /// <summary>
    /// Defines the scene of this name; an asynchronous load of it holds below 0.9 until every piece of
    /// <paramref name="needs"/> has ended, and its progress follows theirs.
    /// </summary>
    public static void Define(string name, Action build, IReadOnlyList<LoadingWork> needs) => Registry.Define(name, build, needs);

    public static bool IsDefined(string name) => Registry.IsDefined(name);

    /// <summary>Replaces the loaded scene with the named one at the end of this frame.</summary>
    public static void LoadScene(string name) => Registry.RequestLoad(name, immediate: true);

    /// <summary>Starts loading the named scene; it switches once <see cref="SceneLoadOperation.AllowSceneActivation"/> is true.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Registry.RequestLoad(name, immediate: false);

    /// <summary>Loads the active scene again by its name.</summary>
    public static void ReloadActiveScene() => LoadScene(ActiveScene.Name);
}
