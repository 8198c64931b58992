namespace Flipside.Platform;

/// <summary>One loaded scene: its name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    internal Scene(string name) => this.name = name;

    public override string ToString() => $"Scene({name})";
}

/// <summary>Scene loading by name; a load takes effect at the end of the frame.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Host.Current.RequestLoad(name);
    public static Scene GetActiveScene() => Host.Current.ActiveScene;
    /// <summary>Whether a scene of that name is registered (so a caller can fall back while one is missing).</summary>
    public static bool HasScene(string name) => Host.Current.HasScene(name);
}
