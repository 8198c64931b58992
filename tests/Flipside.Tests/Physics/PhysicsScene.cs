/*
 * Builds the small worlds that the physics tests run in, and logs the contacts they produce. Host
 * makes a headless host and runs the scene callback at once, and the builders are meant to be
 * called inside that callback or while a host is alive. Builders that return a Rigidbody make
 * moving bodies, while the ground, mesh and trigger builders add a collider alone, which makes
 * them static. ContactLog is a component to add to an object whose trigger and collision calls a
 * test wants to count.
 */
namespace Flipside.Tests.Simulation;

/// <summary>Small builders for physics scenarios: ground, boxes, balls, a fixed-step clock.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Expected values in the tests are worked out from this step, so changing it also changes how
    /// long their fixed step counts last.
    /// </summary>
    public const float Dt = 0.02f;

    /// <summary>A host whose frames are exactly one physics step each.</summary>
    public static HeadlessHost Host(Action? scene = null)
    {
        // The caller owns the host and must dispose it. Without a scene nothing is loaded, and the
        // test registers its own.
        var host = new HeadlessHost(frameTime: Dt) { RethrowScriptExceptions = true };
        if (scene != null)
        {
            host.RegisterScene("Physics", scene);
            host.LoadSceneNow("Physics");
        }
        return host;
    }

    /// <summary>A static box whose top face is at y = 0, spanning x and z in [−size, size].</summary>
    public static BoxCollider Ground(float size = 50, string tag = "Ground")
    {
        var go = new GameObject("ground") { tag = tag };
        // The box is 1 m thick, so its centre sits half a metre down to bring the top face to 0.
        go.transform.position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2 * size, 1, 2 * size);
        return box;
    }

    /// <summary>A static triangle-mesh floor at y = 0 on a 1 m grid.</summary>
    public static MeshCollider MeshGround(int half = 20)
    {
        var go = new GameObject("mesh ground") { tag = "Ground" };
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Each side has one more vertex than it has cells: half = 20 gives 40 cells and 41
        // vertices, with vertex (i, k) stored at i·n + k.
        int n = 2 * half + 1;
        for (int i = 0; i < n; i++)
            for (int k = 0; k < n; k++)
                verts.Add(new Vector3(i - half, 0, k - half));
        for (int i = 0; i < n - 1; i++)
            for (int k = 0; k < n - 1; k++)
            {
                // a, b, c and b, d, c share the diagonal b–c. In this order (b − a) × (c − a)
                // points to +y, so the front faces up; the reverse order would let bodies fall
                // through.
                int a = i * n + k, b = a + 1, c = a + n, d = c + 1;
                tris.AddRange([a, b, c, b, d, c]);
            }
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetMesh(verts.ToArray(), tris.ToArray());
        return mesh;
    }

    /// <summary>
    /// A dynamic box, a 1 m cube unless a size is given. The position is set before the Rigidbody
    /// is added, so the body starts there.
    /// </summary>
    public static Rigidbody Box(Vector3 position, float mass = 1, Vector3? size = null, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1, string name = "ball")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A free body in empty space: no gravity, no drag.</summary>
    public static Rigidbody Floating(Vector3 position, float mass = 2)
    {
        var rb = Box(position, mass);
        rb.useGravity = false;
        // Spin tests compare exact laws, so the default angular damping must not eat into the
        // result.
        rb.angularDrag = 0;
        return rb;
    }

    public static BoxCollider Trigger(Vector3 position, Vector3 size, string name = "trigger")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }
}

/// <summary>Records every contact call it gets, as "Enter:other" and so on.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Calls are kept in order of arrival. Trigger calls start with "Enter:", "Stay:" or "Exit:",
    /// and the start of a solid contact with "Collision:".
    /// </summary>
    public readonly List<string> calls = new();
    public readonly List<Collision> collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => calls.Add("Enter:" + other.gameObject.name);
    protected internal override void OnTriggerStay(Collider other) => calls.Add("Stay:" + other.gameObject.name);
    protected internal override void OnTriggerExit(Collider other) => calls.Add("Exit:" + other.gameObject.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        calls.Add("Collision:" + collision.gameObject.name);
        collisions.Add(collision);
    }

    /// <summary>
    /// Matches the whole entry, case included, such as "Enter:ball"; a call that never came gives
    /// 0.
    /// </summary>
    public int Count(string call) => calls.Count(c => c == call);
}
