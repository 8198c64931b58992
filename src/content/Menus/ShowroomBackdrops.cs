/*
 * Builds five stylised surroundings out of plain boxes, cylinders and spheres, each offered as a
 * Template that pairs a name with its build method. A build method calls Root for the ground disc,
 * then Ring one or more times; Ring picks points around the centre and hands each to a callback
 * that makes the props through Prop. The scatter comes from a fixed seed per ring, so a backdrop
 * looks the same each time it is built. Shapes and paint come from ShowroomStage.Shape.
 */
namespace Flipside.Content.Menus;

/// <summary>
/// The five showroom backdrops: a ground around the turntable and scenery in a ring beyond
/// it (city, seaside, industrial, railyard, park). Props stand at least 9 m from the centre,
/// so the bike is never hidden whichever way the camera turns.
/// </summary>
public static class ShowroomBackdrops
{
    /// <summary>
    /// Made on first use and then kept, so later reads return the same array and the same Template
    /// objects.
    /// </summary>
    static Template[]? templates;

    public static Template[] Templates => templates ??= new[]
    {
        new Template("BackdropCity", City),
        new Template("BackdropSeaside", Seaside),
        new Template("BackdropIndustrial", Industrial),
        new Template("BackdropRailyard", Railyard),
        new Template("BackdropPark", Park),
    };

    static GameObject Root(string name, Color ground)
    {
        var root = new GameObject(name);
        // The disc is 0.01 thick and centred at 0.005, so it lies on y = 0 with its top at 0.01.
        var g = ShowroomStage.Shape("Ground", root.transform, Mesh.Cylinder, new Vector3(0, 0.005f, 0), new Vector3(90, 0.01f, 90), ground);
        g.GetComponent<MeshRenderer>()!.castShadows = false;
        return root;
    }

    /// <summary>Places count props around the ring; the callback builds one at a point and angle.</summary>
    static void Ring(Transform parent, int count, float inner, float outer, uint seed, Action<Transform, Vector3, float, float> make)
    {
        // The seed parameter is the generator's state and wraps on uint overflow. Dropping the low
        // 8 bits leaves 24, and dividing by 2^24 gives a value from 0 up to but not including 1,
        // which the callbacks rely on when they turn it into a count.
        float Rnd() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        for (int i = 0; i < count; i++)
        {
            // Each prop has its own slice of the circle and strays over at most 60% of it, so
            // neighbours stay at least 40% of a slice apart. With 22 props a slice is 16.4 degrees
            // and the smallest gap about 6.5.
            float a = (i + Rnd() * 0.6f) / count * MathF.PI * 2f;
            float d = inner + Rnd() * (outer - inner);
            // Angle 0 points along +Z and grows towards +X.
            var p = new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
            // Three numbers are drawn per prop, in the order angle, distance, variation. An extra
            // draw would shift all that follow in the ring.
            make(parent, p, a * Mathf.Rad2Deg, Rnd());
        }
    }

    static GameObject Prop(Transform parent, string name, Mesh mesh, Vector3 pos, Vector3 size, Color colour, float yaw = 0)
    {
        // The size becomes the object's scale, so a child of a prop is measured in fractions of
        // it, not in metres.
        var go = ShowroomStage.Shape(name, parent, mesh, pos, size, colour);
        if (yaw != 0) go.transform.localRotation = Quaternions.Euler(0, yaw, 0);
        return go;
    }

    static GameObject City()
    {
        var root = Root("BackdropCity", Color.Hex("#5c5f66"));
        Color[] walls = { Color.Hex("#9aa3b5"), Color.Hex("#c7b9a3"), Color.Hex("#7d8aa3"), Color.Hex("#b0b6bf"), Color.Hex("#8c7f73") };
        Ring(root.transform, 22, 16, 30, 11, (t, p, yaw, r) =>
        {
            // One random value drives height, footprint and wall colour: r = 0.5 gives a building
            // 15 high, 7 by 6.5 at the base, with wall 48 % 5 = 3.
            float h = 6 + r * 18;
            var b = Prop(t, "Building", Mesh.Box, p + new Vector3(0, h * 0.5f, 0), new Vector3(5 + r * 4, h, 5 + r * 3), walls[(int)(r * 97) % walls.Length], yaw);
            // In the building's own scale 0.5 is its top face, 1.02 a 2% overhang and 0.03 of a
            // height of 15 a slab 0.45 thick. As a child it also takes the building's yaw.
            Prop(b.transform, "Roof", Mesh.Box, new Vector3(0, 0.5f, 0), new Vector3(1.02f, 0.03f, 1.02f), Color.Hex("#3a3d44"));
        });
        Ring(root.transform, 10, 9.5f, 11, 5, (t, p, yaw, r) =>
        {
            Prop(t, "LampPost", Mesh.Cylinder, p + new Vector3(0, 2f, 0), new Vector3(0.14f, 4f, 0.14f), Color.Hex("#2b2e33"));
            Prop(t, "Lamp", Mesh.Sphere, p + new Vector3(0, 4.1f, 0), new Vector3(0.45f), Color.Hex("#ffe9a8"));
        });
        return root;
    }

    static GameObject Seaside()
    {
        var root = Root("BackdropSeaside", Color.Hex("#e6d3a0"));
        // The sea runs from z = 20 to 100. Its top at 0.03 is above the ground's 0.01, so it
        // covers the sand where they overlap.
        var sea = Prop(root.transform, "Sea", Mesh.Box, new Vector3(0, 0.02f, 60), new Vector3(260, 0.02f, 80), Color.Hex("#2f8fc4"));
        sea.GetComponent<MeshRenderer>()!.castShadows = false;
        Ring(root.transform, 16, 10, 24, 7, (t, p, yaw, r) =>
        {
            // Skipping here does not move the other palms, since Ring has already drawn this one's
            // numbers.
            if (p.Z > 14) return;   // the sea side stays open
            float h = 4 + r * 3;
            Prop(t, "Trunk", Mesh.Cylinder, p + new Vector3(0, h * 0.5f, 0), new Vector3(0.35f, h, 0.35f), Color.Hex("#8a6a45"));
            Prop(t, "Leaves", Mesh.Sphere, p + new Vector3(0, h + 0.4f, 0), new Vector3(3.2f, 1.1f, 3.2f), Color.Hex("#3f8f3a"));
        });
        Ring(root.transform, 8, 12, 20, 3, (t, p, yaw, r) =>
            Prop(t, "Hut", Mesh.Box, p + new Vector3(0, 1.2f, 0), new Vector3(3, 2.4f, 3), Color.Hex("#d86b4a"), yaw));
        return root;
    }

    static GameObject Industrial()
    {
        var root = Root("BackdropIndustrial", Color.Hex("#8f8f8c"));
        Color[] boxes = { Color.Hex("#c0392b"), Color.Hex("#2f6fd6"), Color.Hex("#e0a020"), Color.Hex("#2e8b57"), Color.Hex("#7a4fa0") };
        Ring(root.transform, 18, 11, 22, 17, (t, p, yaw, r) =>
        {
            // Gives 1 to 3 containers, as r stays below 1. For r = 0.5 there are two, with colours
            // 15 % 5 = 0 and 16 % 5 = 1, so neighbours in a stack differ.
            int stack = 1 + (int)(r * 3);
            for (int s = 0; s < stack; s++)
                Prop(t, "Container", Mesh.Box, p + new Vector3(0, 1.3f + s * 2.6f, 0), new Vector3(6, 2.6f, 2.5f), boxes[(int)(r * 31 + s) % boxes.Length], yaw);
        });
        Ring(root.transform, 4, 26, 32, 23, (t, p, yaw, r) =>
        {
            Prop(t, "Chimney", Mesh.Cylinder, p + new Vector3(0, 12, 0), new Vector3(2.2f, 24, 2.2f), Color.Hex("#9c5a3c"));
            // The shift of 4 is along the parent's X and is not turned by yaw, so the hall lies on
            // the same side of its chimney all round the ring.
            Prop(t, "Hall", Mesh.Box, p + new Vector3(4, 4, 0), new Vector3(12, 8, 9), Color.Hex("#a7a9ad"), yaw);
        });
        return root;
    }

    static GameObject Railyard()
    {
        var root = Root("BackdropRailyard", Color.Hex("#7d6f60"));
        for (int k = 0; k < 3; k++)
        {
            // Tracks lie at z = 12, 16 and 20, each with rails 1.4 apart. Wagons are 10 long at a
            // spacing of 12, and each track is shifted by 5 so the gaps do not line up.
            float z = 12 + k * 4;
            Prop(root.transform, "RailA", Mesh.Box, new Vector3(0, 0.1f, z - 0.7f), new Vector3(160, 0.12f, 0.12f), Color.Hex("#b8b8c0"));
            Prop(root.transform, "RailB", Mesh.Box, new Vector3(0, 0.1f, z + 0.7f), new Vector3(160, 0.12f, 0.12f), Color.Hex("#b8b8c0"));
            for (int w = 0; w < 5; w++)
                Prop(root.transform, "Wagon", Mesh.Box, new Vector3(-24 + w * 12 + k * 5, 1.8f, z), new Vector3(10, 2.8f, 2.8f),
                    (w + k) % 2 == 0 ? Color.Hex("#7a3b2a") : Color.Hex("#3b5a7a"));
        }
        Ring(root.transform, 8, 14, 26, 29, (t, p, yaw, r) =>
        {
            // Keeps shed centres off the side where the tracks run.
            if (p.Z > 8) return;
            Prop(t, "Shed", Mesh.Box, p + new Vector3(0, 2.5f, 0), new Vector3(7, 5, 5), Color.Hex("#9b8c78"), yaw);
        });
        return root;
    }

    static GameObject Park()
    {
        var root = Root("BackdropPark", Color.Hex("#6fa64a"));
        Ring(root.transform, 26, 10, 28, 41, (t, p, yaw, r) =>
        {
            float h = 2 + r * 2.5f;
            Prop(t, "Trunk", Mesh.Cylinder, p + new Vector3(0, h * 0.5f, 0), new Vector3(0.45f, h, 0.45f), Color.Hex("#6b4a2e"));
            // The crown reaches below the trunk's top at either end of the range: for r = 0 its
            // underside is at 1.7 against a trunk of 2. Trees with r above 0.5 are taller and
            // darker.
            Prop(t, "Crown", Mesh.Sphere, p + new Vector3(0, h + 1.2f, 0), new Vector3(3 + r * 2, 3 + r * 2, 3 + r * 2), r > 0.5f ? Color.Hex("#2f7d32") : Color.Hex("#4a9a3c"));
        });
        // The rotation set by Prop is replaced by one that adds a 14 degree tilt. Half the length
        // drops about 0.48, so from a centre at 0.6 the low edge ends near the ground.
        Ring(root.transform, 5, 12, 18, 13, (t, p, yaw, r) =>
            Prop(t, "Ramp", Mesh.Box, p + new Vector3(0, 0.6f, 0), new Vector3(4, 0.3f, 2.5f), Color.Hex("#b98b4e"), yaw).transform.localRotation =
                Quaternions.Euler(0, yaw, 14));
        return root;
    }
}
