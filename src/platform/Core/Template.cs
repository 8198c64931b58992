namespace Flipside.Platform;

/// <summary>
/// A named factory for an object tree (a bike, a level, an effect). Every spawn runs the
/// builder anew, so copies share nothing. Lifecycle calls are held back while the builder
/// runs and happen once the whole tree is built and placed.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> build;

    public string name { get; }

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    internal GameObject Spawn(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var host = Host.Current;
        host.BeginBuild();
        GameObject go;
        try
        {
            go = build();
            if (parent != null) go.transform.SetParent(parent, worldPositionStays: false);
            if (position.HasValue) go.transform.position = position.Value;
            if (rotation.HasValue) go.transform.rotation = rotation.Value;
        }
        finally { host.EndBuild(wake: true); }
        return go;
    }

    public override string ToString() => $"Template({name})";
}
