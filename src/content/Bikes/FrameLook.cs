/*
 * Draws a bike's frame as coloured boxes, bars, spheres and cylinders parented to the body, using
 * the model's style and paint only. BikeBuilder calls it once per bike, after it has added the
 * second frame block, finish view, tail lamp and exhaust; drawing earlier would push the exhaust
 * out of its place as the body's fourth child. A switch lays out the pieces that differ by style,
 * then the shared pieces follow for every bike. GhostLook later copies these renderers onto the
 * ghost's body node, so a piece added here shows up there too.
 */
namespace Flipside.Content;

/// <summary>How each frame style is drawn on the body: tank, seat, engine, fenders, lamp, pipe.</summary>
internal static class FrameLook
{
    static readonly Color Engine = Color.Hex("#4a4a4e");
    static readonly Color Seat = Color.Hex("#1e1e1e");
    static readonly Color Chrome = Color.Hex("#c8c8cc");
    static readonly Color Lamp = Color.Hex("#fff4c0");

    /// <summary>Pieces are placed in the body's frame; the body's centre is 0.72 m above the ground.</summary>
    public static void Build(BikeModel s, Transform body)
    {
        // Catalogue colours: the paint, and the trim that also colours the wheel rims and is
        // passed to the rider.
        var f = s.frame;
        var t = s.trim;
        // There is no default case: a style added to the enum without a case here gets the shared
        // pieces below but no tank, seat or engine, and raises no error.
        switch (s.style)
        {
            case FrameStyle.Dirt:
                Parts.Bar("Spine", body, new(-0.5f, 0.12f), new(0.5f, 0.2f), 0.08f, 0.1f, 0, t);
                Parts.Shape("Tank", body, Mesh.Box, new(0.18f, 0.2f, 0), new(0.45f, 0.2f, 0.3f), f);
                Parts.Shape("Seat", body, Mesh.Box, new(-0.28f, 0.2f, 0), new(0.55f, 0.08f, 0.26f), Seat);
                Parts.Bar("TailFender", body, new(-0.35f, 0.2f), new(-0.85f, 0.28f), 0.04f, 0.2f, 0, f);
                // Both fenders hang from the body, not the wheels, so the gap above each tyre
                // changes as the forks move.
                Parts.Bar("FrontFender", body, new(0.55f, 0.12f), new(0.95f, 0.02f), 0.04f, 0.18f, 0, f);
                Parts.Shape("Engine", body, Mesh.Box, new(0.0f, -0.1f, 0), new(0.38f, 0.3f, 0.22f), Engine);
                Parts.Shape("Number", body, Mesh.Box, new(0.58f, 0.28f, 0), new(0.04f, 0.2f, 0.24f), Color.white);
                break;
            case FrameStyle.Sport:
                Parts.Shape("Fairing", body, Mesh.Box, new(0.32f, 0.12f, 0), new(0.55f, 0.42f, 0.32f), f, Quaternions.Euler(0, 0, -18));
                Parts.Shape("Tank", body, Mesh.Box, new(0.02f, 0.2f, 0), new(0.4f, 0.18f, 0.3f), f);
                Parts.Shape("Seat", body, Mesh.Box, new(-0.32f, 0.18f, 0), new(0.42f, 0.07f, 0.24f), Seat);
                Parts.Shape("Tail", body, Mesh.Box, new(-0.6f, 0.22f, 0), new(0.3f, 0.12f, 0.22f), t, Quaternions.Euler(0, 0, 12));
                Parts.Shape("Belly", body, Mesh.Box, new(-0.02f, -0.14f, 0), new(0.6f, 0.18f, 0.28f), t);
                // The 0.6 alpha applies to the real bike; the ghost reads only red, green and blue
                // and sets its own alpha.
                Parts.Shape("Screen", body, Mesh.Box, new(0.52f, 0.36f, 0), new(0.18f, 0.03f, 0.24f), Color.Hex("#9ad0f0").WithAlpha(0.6f), Quaternions.Euler(0, 0, 30));
                break;
            case FrameStyle.Chopper:
                Parts.Bar("Spine", body, new(-0.55f, 0.0f), new(0.55f, 0.22f), 0.07f, 0.1f, 0, Chrome);
                Parts.Shape("Tank", body, Mesh.Sphere, new(0.18f, 0.22f, 0), new(0.5f, 0.24f, 0.3f), f);
                Parts.Shape("Seat", body, Mesh.Box, new(-0.3f, 0.12f, 0), new(0.5f, 0.1f, 0.32f), Color.Hex("#4a2a16"));
                Parts.Shape("Engine", body, Mesh.Cylinder, new(-0.02f, -0.08f, 0), new(0.34f, 0.3f, 0.34f), Chrome);
                // Starts at the seat's rear edge: centre -0.3 less half of 0.5 gives x = -0.55.
                Parts.Bar("Backrest", body, new(-0.55f, 0.12f), new(-0.62f, 0.48f), 0.04f, 0.2f, 0, Chrome);
                Parts.Bar("Fender", body, new(-0.4f, 0.1f), new(-0.9f, 0.05f), 0.05f, 0.22f, 0, f);
                break;
            case FrameStyle.Trials:
                Parts.Bar("Spine", body, new(-0.45f, 0.05f), new(0.5f, 0.24f), 0.06f, 0.08f, 0, f);
                // Shares the point (0.5, 0.24) with the spine's front end, so move both together
                // or the frame comes apart.
                Parts.Bar("Down", body, new(0.5f, 0.24f), new(0.05f, -0.18f), 0.06f, 0.08f, 0, f);
                Parts.Shape("Tank", body, Mesh.Box, new(0.22f, 0.22f, 0), new(0.3f, 0.14f, 0.26f), t);
                Parts.Shape("Pad", body, Mesh.Box, new(-0.4f, 0.14f, 0), new(0.3f, 0.05f, 0.2f), Seat);
                Parts.Shape("Engine", body, Mesh.Box, new(0.02f, -0.08f, 0), new(0.3f, 0.26f, 0.2f), Engine);
                Parts.Bar("TailFender", body, new(-0.45f, 0.14f), new(-0.85f, 0.2f), 0.03f, 0.18f, 0, t);
                break;
        }
        // Steering head, bars and lamp are where the rider's hands go.
        Parts.Bar("Head", body, new(0.55f, 0.05f), new(0.62f, 0.35f), 0.07f, 0.1f, 0, t);
        Parts.Shape("Bars", body, Mesh.Box, new(0.46f, 0.45f, 0), new(0.05f, 0.05f, 0.62f), Chrome);
        Parts.Shape("Lamp", body, Mesh.Sphere, new(0.68f, 0.26f, 0), new(0.12f), Lamp);
        // The rear end (-0.62, -0.12) at depth -0.14 is where BikeBuilder puts the exhaust
        // emitter; move one and the smoke no longer leaves the pipe.
        Parts.Bar("Pipe", body, new(-0.1f, -0.22f), new(-0.62f, -0.12f), 0.07f, 0.07f, -0.14f, Chrome);
        Parts.Shape("Pegs", body, Mesh.Box, new(-0.1f, -0.26f, 0), new(0.06f, 0.04f, 0.5f), Chrome);
    }
}
