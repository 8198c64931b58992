namespace Flipside.Content;

/// <summary>
/// The ghost of a best run: bike N as the showroom builds it, reduced to its drawn pieces in
/// one see-through tint, grouped under one node per body of the real bike. No collider, body,
/// joint, sound or behaviour comes along, so the ghost can meet nothing and decide nothing.
/// </summary>
public static class GhostLook
{
    /// <summary>
    /// A pale ice blue: light enough to read on the dark industrial and railyard courses, blue
    /// enough to stand apart from snow, sand and the bright skies, and like no bike's paint.
    /// </summary>
    public static readonly Color Tint = new(0.35f, 0.8f, 1f);
    public const float Alpha = 0.6f;

    /// <summary>
    /// Builds the figure of bike <paramref name="index"/> in the active scene; null for a bike not
    /// in this game. <paramref name="painted"/>: in the bike's own paint, standing as built
    /// (an ad's picture), rather than the ghost's tint.
    /// </summary>
    public static GhostFigure? Build(int index, bool painted = false)
    {
        if (index < 0 || index >= BikeCatalog.Count) return null;
        GhostFigure? figure = null;
        var template = new Template("Ghost", () =>
        {
            // Built as the level builds it but never woken: its bodies never join the world.
            var bike = BikeBuilder.Build(BikeCatalog.All[index]);
            figure = Extract(bike, painted);
            bike.SetActive(false);
            EngineObject.Destroy(bike);
            return figure.root;
        });
        EngineObject.Instantiate(template);
        return figure;
    }

    static GhostFigure Extract(GameObject bike, bool painted)
    {
        var bodies = bike.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        var root = new GameObject("Ghost");
        var parts = new Transform[bodies.Length];
        var paints = new Dictionary<float, Material>();
        for (int i = 0; i < bodies.Length; i++)
        {
            var body = bodies[i];
            var node = new GameObject("Ghost " + body.gameObject.name);
            node.transform.SetParent(root.transform, worldPositionStays: false);
            parts[i] = node.transform;
            if (painted) node.transform.SetPositionAndRotation(body.transform.position, body.transform.rotation);
            if (!Matrix4x4.Invert(body.transform.localToWorldMatrix, out var toBody)) continue;
            // only what the bike shows: a piece it keeps hidden stays hidden on the ghost
            foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
            {
                // a piece under a body of its own goes with that body's node
                if (!r.enabled || !ReferenceEquals(r.GetComponentInParent<Rigidbody>(), body) || r.mesh == null) continue;
                if (!Matrix4x4.Decompose(r.transform.localToWorldMatrix * toBody, out var scale, out var rotation, out var position)) continue;
                var piece = new GameObject(r.gameObject.name);
                piece.transform.SetParent(node.transform, worldPositionStays: false);
                piece.transform.localPosition = position;
                piece.transform.localRotation = rotation;
                piece.transform.localScale = scale;
                var copy = piece.AddComponent<MeshRenderer>();
                copy.mesh = r.mesh;
                copy.castShadows = false;
                copy.receiveShadows = false;
                copy.sharedMaterial = painted ? r.sharedMaterial : Paint(paints, r.sharedMaterial.color);
            }
        }
        var list = new (Material, float)[paints.Count];
        int n = 0;
        foreach (var m in paints.Values) list[n++] = (m, m.color.a);
        return new GhostFigure(root, parts, GhostRecorder.LayoutOf(bodies), list);
    }

    /// <summary>One material per shade: the piece's lightness carried into the tint, so tyres, frame and rider still read apart.</summary>
    static Material Paint(Dictionary<float, Material> paints, Color original)
    {
        float luma = 0.3f * original.r + 0.59f * original.g + 0.11f * original.b;
        float shade = MathF.Round((0.45f + 0.55f * luma) * 8f) / 8f;
        if (!paints.TryGetValue(shade, out var m))
            paints[shade] = m = new Material(new Color(Tint.r * shade, Tint.g * shade, Tint.b * shade, Alpha), $"ghost {shade}");
        return m;
    }
}
