/*
 * Holds, for each environment, the materials and colours of the intro's props, and builds those
 * props from simple coloured shapes. For turns a mode and row into an environment slot and returns
 * that slot's record from Slots, which Build fills once when the type is first used. Drum,
 * RackFrame, Tyre, Shed and Extras then add child shapes under the transform they are given,
 * reading the record's colours, its style values and the snow flag. The records are never changed
 * after that, so the methods share no mutable state and need no order between them. Sizes are in
 * metres, with x along the track, y up and z across it.
 */
namespace Flipside.Content;

/// <summary>How the drums are made: steel oil drums or wooden barrels.</summary>
public enum DrumStyle { Steel, Barrel }

/// <summary>What intro 3's container is in each world: the same box with doors at its +x end, dressed as the world builds.</summary>
public enum ShedStyle { Container, Boxcar, PolarHut, Kiosk, GardenShed, BeachHut, BambooHut, Adobe, Barn, LogCabin }

/// <summary>
/// One environment's dressing of the intros' props: the same objects in the same places (two
/// drums, the tyre rack, the container with its opened twin, the gift box), made of what that
/// world is made of, and two small things of its own on the pad. The course around them is the
/// level's, in its set's palette; the land and the backdrop are the environment's.
/// </summary>
public sealed record IntroDressing(
    string environment,
    DrumStyle drums, Color drum1, Color drum2, Color hoops, Color lids,
    Color rackPosts, bool timberRack, Color tread, Color hub,
    ShedStyle shed, Color shedBody, Color shedTrim, Color shedDoors, Color roof,
    Color giftBox, Color giftRibbon, Color lamp, bool snow)
{
    /// <summary>The ten dressings, one per environment slot (the level build's table order).</summary>
    public static readonly IntroDressing[] Slots = Build();

    /// <summary>The dressing of the environment a mode and row places; a row that places none keeps the yard's.</summary>
    public static IntroDressing For(int mode, int row)
    {
        // A negative slot means that the mode and row place no environment, and it falls back to
        // the Industrial entry. Slots follows the order of EnvironmentSlot.Names, so the slot
        // number can index it directly.
        int slot = EnvironmentSlot.Of(mode, row);
        return Slots[slot >= 0 ? slot : EnvironmentSlot.Industrial];
    }

    /// <summary>
    /// Runs as the initialiser of Slots. An exception here surfaces as a
    /// TypeInitializationException at the first use of the type, so an environment without a
    /// dressing stops the intro for the other environments too.
    /// </summary>
    static IntroDressing[] Build()
    {
        // The arguments are positional and mostly colours, so two swapped ones still compile. Each
        // entry reads: name; drum style, two drum bodies, hoops, lids; rack posts, timber flag,
        // tread, hub; shed style, body, trim, doors, roof; gift box, ribbon, lamp; snow flag. The
        // order of the entries is free because the return line sorts them by name. An entry whose
        // name is not in EnvironmentSlot.Names is dropped, and of two with the same name the first
        // is used.
        var all = new IntroDressing[]
        {
            new("Industrial", DrumStyle.Steel, Color.Hex("#c2352b"), Color.Hex("#2b62c2"), Color.Hex("#d8d8de"), Color.Hex("#5d6673"),
                Color.Hex("#5d6673"), false, Color.Hex("#ffc62a"), Color.Hex("#9aa0ab"),
                ShedStyle.Container, Color.Hex("#2f7d4f"), Color.Hex("#1f5a38"), Color.Hex("#1f5a38"), Color.Hex("#2f7d4f"),
                Color.Hex("#d7263d"), Color.Hex("#ffc62a"), Color.Hex("#ffe2a8"), false),
            new("Railyard", DrumStyle.Steel, Color.Hex("#e0a22a"), Color.Hex("#3a3e44"), Color.Hex("#c8c0b0"), Color.Hex("#4a4640"),
                Color.Hex("#4a4038"), false, Color.Hex("#f0b81a"), Color.Hex("#8a8078"),
                ShedStyle.Boxcar, Color.Hex("#8a3a2a"), Color.Hex("#5e261c"), Color.Hex("#6a2c20"), Color.Hex("#5a5450"),
                Color.Hex("#2e6fa8"), Color.Hex("#f3c98b"), Color.Hex("#ffd08a"), false),
            new("Iceland", DrumStyle.Steel, Color.Hex("#d8402f"), Color.Hex("#f0c020"), Color.Hex("#eef4f8"), Color.Hex("#8fa4b4"),
                Color.Hex("#6f8aa0"), false, Color.Hex("#3ab0ff"), Color.Hex("#c8d8e4"),
                ShedStyle.PolarHut, Color.Hex("#c8382e"), Color.Hex("#f4f8fb"), Color.Hex("#9a2a22"), Color.Hex("#f4f9fc"),
                Color.Hex("#3ab0ff"), Color.Hex("#f4f9fc"), Color.Hex("#fff0c8"), true),
            new("City", DrumStyle.Steel, Color.Hex("#2f8f5a"), Color.Hex("#e0a020"), Color.Hex("#e6e6e2"), Color.Hex("#30343c"),
                Color.Hex("#30343c"), false, Color.Hex("#ff3a6a"), Color.Hex("#b6aca0"),
                ShedStyle.Kiosk, Color.Hex("#3d5a99"), Color.Hex("#e6e6e2"), Color.Hex("#9aa0a8"), Color.Hex("#30343c"),
                Color.Hex("#ff3a6a"), Color.Hex("#ffe04a"), Color.Hex("#fff1c0"), false),
            new("Park", DrumStyle.Barrel, Color.Hex("#9a6a3a"), Color.Hex("#8a5a30"), Color.Hex("#3a3a36"), Color.Hex("#6a4a2a"),
                Color.Hex("#7a5236"), true, Color.Hex("#ffcf3a"), Color.Hex("#d9c49a"),
                ShedStyle.GardenShed, Color.Hex("#6f9a5a"), Color.Hex("#f2f0e8"), Color.Hex("#4f7a40"), Color.Hex("#5a4030"),
                Color.Hex("#3a8aff"), Color.Hex("#ffcf3a"), Color.Hex("#fff1c8"), false),
            new("Seaview", DrumStyle.Barrel, Color.Hex("#a87a4a"), Color.Hex("#8a6040"), Color.Hex("#30343c"), Color.Hex("#6a4a2a"),
                Color.Hex("#d8c8a8"), true, Color.Hex("#ff6a3a"), Color.Hex("#f4f4f0"),
                ShedStyle.BeachHut, Color.Hex("#f4f4f0"), Color.Hex("#2f7fd0"), Color.Hex("#2f7fd0"), Color.Hex("#ff5a4a"),
                Color.Hex("#4aa0b8"), Color.Hex("#ffd23a"), Color.Hex("#fff4d0"), false),
            new("Jungle", DrumStyle.Barrel, Color.Hex("#7a5a34"), Color.Hex("#6a4a2a"), Color.Hex("#3a2a18"), Color.Hex("#5a4028"),
                Color.Hex("#8a7a3a"), true, Color.Hex("#ffb02a"), Color.Hex("#c8b070"),
                ShedStyle.BambooHut, Color.Hex("#a08a48"), Color.Hex("#c8b060"), Color.Hex("#7a6a34"), Color.Hex("#c8a850"),
                Color.Hex("#e2c23c"), Color.Hex("#3f8f3a"), Color.Hex("#ffe0a0"), false),
            new("Desert", DrumStyle.Steel, Color.Hex("#c04a2a"), Color.Hex("#3a7aa8"), Color.Hex("#e8d8b8"), Color.Hex("#8a7a6a"),
                Color.Hex("#6a5a4a"), true, Color.Hex("#e04a2a"), Color.Hex("#d8c8a0"),
                ShedStyle.Adobe, Color.Hex("#c8905a"), Color.Hex("#a8703e"), Color.Hex("#6a4a2a"), Color.Hex("#b88050"),
                Color.Hex("#2f9a8a"), Color.Hex("#f6f2ea"), Color.Hex("#ffd8a0"), false),
            new("Village", DrumStyle.Barrel, Color.Hex("#a06a3a"), Color.Hex("#8a5a34"), Color.Hex("#40403c"), Color.Hex("#6a4a2a"),
                Color.Hex("#7a5c3c"), true, Color.Hex("#3a8aff"), Color.Hex("#f0e6cc"),
                ShedStyle.Barn, Color.Hex("#b0452e"), Color.Hex("#f4f0e4"), Color.Hex("#a03a26"), Color.Hex("#5a5450"),
                Color.Hex("#3a8aff"), Color.Hex("#f4f0e4"), Color.Hex("#fff0c0"), false),
            new("Snow", DrumStyle.Barrel, Color.Hex("#8a5a3a"), Color.Hex("#7a4a2e"), Color.Hex("#3a3e44"), Color.Hex("#5a3a22"),
                Color.Hex("#5a3a22"), true, Color.Hex("#ff4a4a"), Color.Hex("#c8d4e0"),
                ShedStyle.LogCabin, Color.Hex("#7a4e30"), Color.Hex("#5a3a22"), Color.Hex("#6a4028"), Color.Hex("#4a3a30"),
                Color.Hex("#ff4a4a"), Color.Hex("#f6f9fc"), Color.Hex("#ffe0a8"), true),
        };
        // in the table's slot order, found by name so the two cannot drift apart
        return EnvironmentSlot.Names.Select(n => Array.Find(all, d => d.environment == n) ?? throw new InvalidOperationException($"no intro dressing for {n}")).ToArray();
    }

    /// <summary>
    /// Static initialisers run in textual order, so this field and the ones below it are still at
    /// their default values while Slots is being built. Build must therefore not read them, which
    /// is why its snow whites are written out as hex values.
    /// </summary>
    static readonly Color SnowWhite = Color.Hex("#f6f9fc");
    static readonly Color Rubber = Color.Hex("#1d1f24");
    static readonly Color Dark = Color.Hex("#0b0d10");
    static readonly Quaternion Upright = Quaternion.Identity;
    /// <summary>
    /// A quarter turn about x lays a cylinder's length, which runs along its own y, across the
    /// track along z. Wheels, tyres and roof beams use it.
    /// </summary>
    static readonly Quaternion AxleAcross = GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2);
    /// <summary>
    /// A quarter turn about z lays a cylinder's length along the track. The scale given with it is
    /// still in the shape's own axes, so the length stays in the y component, as in the log cabin's
    /// (0.3, s.X, 0.3).
    /// </summary>
    static readonly Quaternion AlongX = GameMath.AxisAngle(Vector3.UnitZ, MathF.PI / 2);

    // =====================================================================================
    // Drums
    // =====================================================================================

    /// <summary>A drum's look under <paramref name="t"/> (its foot at the origin, 0.66 m across at most, 1.1 m high).</summary>
    public void Drum(Transform t, Color body)
    {
        // The body colour is a parameter because one dressing has two drum colours, while hoops
        // and lids are shared by both drums.
        if (drums == DrumStyle.Steel)
        {
            // The centre is half the height, so the cylinder runs from 0 to 1.1 and stands on the
            // parent's origin. Change the height and the y position together, or the drum floats
            // or sinks. The hoops are 0.025 wider in diameter, which lifts them just clear of the
            // body's surface.
            Kit.Shape("Body", t, Mesh.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.62f, 1.1f, 0.62f), body, Upright);
            Kit.Shape("HoopLow", t, Mesh.Cylinder, new Vector3(0, 0.36f, 0), new Vector3(0.645f, 0.05f, 0.645f), hoops, Upright);
            Kit.Shape("HoopHigh", t, Mesh.Cylinder, new Vector3(0, 0.76f, 0), new Vector3(0.645f, 0.05f, 0.645f), hoops, Upright);
            Kit.Shape("Lid", t, Mesh.Cylinder, new Vector3(0, 1.11f, 0), new Vector3(0.58f, 0.03f, 0.58f), lids, Upright);
        }
        else
        {
            // staves that bulge at the middle, iron hoops near the ends
            Kit.Shape("Body", t, Mesh.Cylinder, new Vector3(0, 0.52f, 0), new Vector3(0.56f, 1.04f, 0.56f), body, Upright);
            // The bulge is a second, wider cylinder around the body, from y 0.24 to 0.80. The
            // hoops below are wider than the body but narrower than this one, so they must stay
            // outside that span to be seen: the low one ends at 0.19 and the high one starts at
            // 0.85.
            Kit.Shape("Belly", t, Mesh.Cylinder, new Vector3(0, 0.52f, 0), new Vector3(0.64f, 0.56f, 0.64f), body, Upright);
            Kit.Shape("HoopLow", t, Mesh.Cylinder, new Vector3(0, 0.16f, 0), new Vector3(0.585f, 0.06f, 0.585f), hoops, Upright);
            Kit.Shape("HoopHigh", t, Mesh.Cylinder, new Vector3(0, 0.88f, 0), new Vector3(0.585f, 0.06f, 0.585f), hoops, Upright);
            Kit.Shape("Lid", t, Mesh.Cylinder, new Vector3(0, 1.05f, 0), new Vector3(0.5f, 0.03f, 0.5f), lids, Upright);
        }
        // One cap serves both styles. It spans y 1.04 to 1.16, so it rises above the steel lid,
        // whose top is at 1.125, and the barrel's, at 1.065, and its underside stays buried in
        // either.
        if (snow) Kit.Shape("Snow", t, Mesh.Sphere, new Vector3(0, 1.1f, 0), new Vector3(0.5f, 0.12f, 0.5f), SnowWhite);
    }

    // =====================================================================================
    // The tyre rack
    // =====================================================================================

    /// <summary>The rack's frame (two posts and a top bar across the track) under <paramref name="t"/>.</summary>
    public void RackFrame(Transform t)
    {
        // The post thickness also sets the height and length of the top bar and the place of the
        // snow, so the frame stays closed at either width.
        float w = timberRack ? 0.16f : 0.12f;
        Kit.Shape("PostBack", t, Mesh.Box, new Vector3(0, 1.25f, 0.45f), new Vector3(w, 2.5f, w), rackPosts);
        Kit.Shape("PostFront", t, Mesh.Box, new Vector3(0, 1.25f, -0.45f), new Vector3(w, 2.5f, w), rackPosts);
        // The bar rests on the post tops at 2.5 and ends flush with their outer faces: the posts
        // stand 0.9 apart between centres and half a thickness is added at each end. For timber
        // that is 0.9 + 0.16 = 1.06 long, from y 2.5 to 2.66.
        Kit.Shape("TopBar", t, Mesh.Box, new Vector3(0, 2.5f + w * 0.5f, 0), new Vector3(w, w, 0.9f + w), rackPosts);
        // The snow's underside meets the bar's top at 2.5 + w, and it overhangs the bar by 0.03 on
        // each side.
        if (snow) Kit.Shape("Snow", t, Mesh.Box, new Vector3(0, 2.5f + w + 0.05f, 0), new Vector3(w + 0.06f, 0.1f, 0.9f + w + 0.06f), SnowWhite);
    }

    /// <summary>One tyre's look under its spinning object: rubber, hub and a tread block that shows the spin.</summary>
    public void Tyre(Transform t)
    {
        // The tyre is built around its own centre with the axle along local y, so turning the
        // parent about that axis spins it in place. The hub is 0.02 wider than the rubber and
        // shows on both faces.
        Kit.Shape("Rubber", t, Mesh.Cylinder, Vector3.Zero, new Vector3(0.74f, 0.3f, 0.74f), Rubber);
        Kit.Shape("Hub", t, Mesh.Cylinder, Vector3.Zero, new Vector3(0.42f, 0.32f, 0.42f), hub);
        // Set off centre so that the turning can be seen, since the rubber and hub look the same
        // at every angle. It covers radius 0.26 to 0.36, between the hub's 0.21 and the rubber's
        // 0.37, and stands 0.015 out of each face.
        Kit.Shape("Mark", t, Mesh.Box, new Vector3(0.31f, 0, 0), new Vector3(0.1f, 0.33f, 0.12f), tread);
    }

    /// <summary>
    /// The rotation that takes the tyre's local y axle across the track, for whoever places the
    /// tyres, since Tyre itself leaves them lying flat.
    /// </summary>
    public static Quaternion TyreAxle => AxleAcross;

    // =====================================================================================
    // Intro 3's container
    // =====================================================================================

    /// <summary>The container's footprint (x along the track, z across it) and its body's height.</summary>
    public static readonly Vector3 ShedSize = new(5.6f, 2.5f, 2.3f);

    /// <summary>
    /// The container (or what stands for it in this world) under <paramref name="t"/>: its foot at
    /// the origin, doors at the +x end, shut or swung wide. Nothing of it reaches past
    /// <see cref="ShedReach"/> along x from its middle, and the doors swing within that.
    /// </summary>
    public void Shed(Transform t, bool open)
    {
        // Shell and doors are common to the styles; the switch between them only adds what tells
        // one style from another. The front details sit on the -z side alone, so the other long
        // side stays a plain wall.
        var s = ShedSize;
        // The boxcar's body is raised to leave room for frame and wheels, but its top stays at
        // 2.5. The height shrinks to 1.8 and the middle moves up to 1.6; the other styles have 2.5
        // and 1.25. Parts measured from foot, h or mid follow this, while fixed heights do not.
        float foot = shed == ShedStyle.Boxcar ? 0.7f : 0f;
        float h = s.Y - foot;
        float mid = foot + h * 0.5f;
        // The centre plane for thin panels on the -z wall. The wall is at -1.15, so a panel 0.04
        // thick centred at -1.17 has its back on the wall and its front at -1.19. Parts that must
        // show in front of such panels subtract a little more, which keeps two faces from sharing
        // a plane and flickering.
        float near = -s.Z * 0.5f - 0.02f;
        Kit.Shape("Shell", t, Mesh.Box, new Vector3(0, mid, 0), new Vector3(s.X, h, s.Z), shedBody);

        // There is no default case, so a style without its own case is drawn as a bare shell with
        // doors.
        switch (shed)
        {
            case ShedStyle.Container:
                for (int i = 0; i < 7; i++)
                    Kit.Shape($"Rib{i}", t, Mesh.Box, new Vector3(-2.4f + i * 0.8f, mid, near), new Vector3(0.12f, h - 0.1f, 0.04f), shedTrim);
                break;
            case ShedStyle.Boxcar:
                for (int i = 0; i < 9; i++)
                    Kit.Shape($"Rib{i}", t, Mesh.Box, new Vector3(-2.6f + i * 0.65f, mid, near), new Vector3(0.08f, h - 0.1f, 0.04f), shedTrim);
                Kit.Shape("Roof", t, Mesh.Box, new Vector3(0, s.Y + 0.06f, 0), new Vector3(s.X + 0.1f, 0.12f, s.Z + 0.12f), roof);
                // The frame's top is at the raised body's underside, 0.7, and its bottom is at
                // 0.46, just above the wheel tops at 0.45.
                Kit.Shape("Frame", t, Mesh.Box, new Vector3(0, foot - 0.12f, 0), new Vector3(s.X - 0.2f, 0.24f, s.Z - 0.5f), Color.Hex("#2a2a2c"));
                for (int i = 0; i < 4; i++)
                {
                    // The wheels form two pairs: i below 2 picks the left one, and odd or even
                    // picks the side within the pair. The four x values are -2.35, -1.45, 1.45 and
                    // 2.35. With radius 0.22 and centre height 0.23 the wheels clear the ground by
                    // 0.01.
                    float x = (i < 2 ? -1f : 1f) * 1.9f + (i % 2 == 0 ? -0.45f : 0.45f);
                    Kit.Shape($"Wheel{i}", t, Mesh.Cylinder, new Vector3(x, 0.23f, -s.Z * 0.5f + 0.35f), new Vector3(0.44f, 0.12f, 0.44f), Color.Hex("#3a3a3c"), AxleAcross);
                }
                break;
            case ShedStyle.PolarHut:
                Kit.Shape("Band", t, Mesh.Box, new Vector3(0, 1.55f, near), new Vector3(s.X - 0.1f, 0.16f, 0.04f), shedTrim);
                for (int i = 0; i < 2; i++)
                {
                    Kit.Shape($"Window{i}", t, Mesh.Box, new Vector3(-1.6f + i * 2.2f, 1.6f, near - 0.01f), new Vector3(0.9f, 0.6f, 0.04f), Color.Hex("#bfe0f4"));
                    // The frame is a larger panel set behind the glass, not four bars. The glass
                    // front is at -1.20 and the frame's at -1.185, so 0.075 of the frame is left
                    // visible around it. The band's front at -1.19 lies between them, so it
                    // crosses the frame but not the glass.
                    Kit.Shape($"WindowFrame{i}", t, Mesh.Box, new Vector3(-1.6f + i * 2.2f, 1.6f, near + 0.005f), new Vector3(1.05f, 0.75f, 0.04f), shedTrim);
                }
                SnowRoof(t, s);
                for (int i = 0; i < 6; i++)
                    Props.Cone(t, $"Icicle{i}", new Vector3(-2.4f + i * 0.95f, s.Y - 0.2f, near - 0.03f), new Vector3(0.1f, 0.4f, 0.1f), Color.Hex("#d8eef8"), GameMath.AxisAngle(Vector3.UnitX, MathF.PI));
                break;
            case ShedStyle.Kiosk:
                Kit.Shape("Sign", t, Mesh.Box, new Vector3(0, s.Y - 0.22f, near - 0.01f), new Vector3(s.X - 0.3f, 0.36f, 0.04f), Color.Hex("#ff3a6a"));
                // Counter, shutter and awning share the centre x of -0.6, so move them together.
                // The six awning strips are as wide as their spacing and join into one cover from
                // -2.4 to 1.2, which is 0.3 past the counter at each end.
                Kit.Shape("Counter", t, Mesh.Box, new Vector3(-0.6f, 0.95f, near - 0.08f), new Vector3(3f, 0.1f, 0.18f), shedTrim);
                Kit.Shape("Shutter", t, Mesh.Box, new Vector3(-0.6f, 1.55f, near), new Vector3(2.9f, 1.0f, 0.04f), shedDoors);
                for (int i = 0; i < 6; i++)
                    Kit.Shape($"Awning{i}", t, Mesh.Box, new Vector3(-2.1f + i * 0.6f, 2.07f, near - 0.3f), new Vector3(0.6f, 0.06f, 0.56f), i % 2 == 0 ? Color.Hex("#d0443a") : shedTrim,
                        GameMath.AxisAngle(Vector3.UnitX, -0.35f));
                Kit.Shape("Roof", t, Mesh.Box, new Vector3(0, s.Y + 0.05f, 0), new Vector3(s.X + 0.1f, 0.1f, s.Z + 0.1f), roof);
                break;
            case ShedStyle.GardenShed:
                for (int i = 0; i < 14; i++)
                    Kit.Shape($"Plank{i}", t, Mesh.Box, new Vector3(-2.6f + i * 0.4f, mid, near), new Vector3(0.04f, h - 0.05f, 0.03f), Shade(shedBody, 0.8f));
                Kit.Shape("Window", t, Mesh.Box, new Vector3(-0.8f, 1.5f, near - 0.02f), new Vector3(1f, 0.7f, 0.04f), Color.Hex("#bfe0f4"));
                Gable(t, s, 1.1f, roof);
                break;
            case ShedStyle.BeachHut:
                for (int i = 0; i < 7; i++)
                    Kit.Shape($"Stripe{i}", t, Mesh.Box, new Vector3(-2.4f + i * 0.8f, mid, near), new Vector3(0.4f, h - 0.05f, 0.03f), shedTrim);
                Gable(t, s, 1.0f, roof);
                break;
            case ShedStyle.BambooHut:
                // The poles are sunk into the wall: their axes are at z -1.12, inside the face at
                // -1.15, and only the rounded fronts show. Nineteen at a spacing of 0.3 run from
                // -2.7 to 2.7, with the trim colour on every third, starting at both ends.
                for (int i = 0; i < 19; i++)
                    Kit.Shape($"Pole{i}", t, Mesh.Cylinder, new Vector3(-2.7f + i * 0.3f, mid, near + 0.05f), new Vector3(0.14f, h, 0.14f), i % 3 == 0 ? shedTrim : Shade(shedBody, 0.9f), Upright);
                Gable(t, s, 1.3f, roof, overhang: 0.3f);
                break;
            case ShedStyle.Adobe:
                Kit.Shape("Parapet", t, Mesh.Box, new Vector3(0, s.Y + 0.12f, 0), new Vector3(s.X + 0.04f, 0.24f, s.Z + 0.04f), Shade(shedBody, 0.95f));
                // Each beam starts at the wall and sticks out 0.34 from it: the centre at near -
                // 0.15 is -1.32, so it runs from -1.15 to -1.49.
                for (int i = 0; i < 6; i++)
                    Kit.Shape($"Beam{i}", t, Mesh.Cylinder, new Vector3(-2.3f + i * 0.9f, s.Y - 0.35f, near - 0.15f), new Vector3(0.16f, 0.34f, 0.16f), Color.Hex("#6a4a2a"), AxleAcross);
                Kit.Shape("Window", t, Mesh.Box, new Vector3(-1f, 1.4f, near - 0.01f), new Vector3(0.7f, 0.7f, 0.04f), Dark);
                break;
            case ShedStyle.Barn:
                Kit.Shape("CornerNear", t, Mesh.Box, new Vector3(-s.X * 0.5f + 0.08f, mid, near), new Vector3(0.16f, h, 0.04f), shedTrim);
                Kit.Shape("Rail", t, Mesh.Box, new Vector3(0, 1.2f, near), new Vector3(s.X, 0.12f, 0.04f), shedTrim);
                Kit.Shape("Loft", t, Mesh.Box, new Vector3(-0.5f, 1.85f, near - 0.01f), new Vector3(0.9f, 0.7f, 0.04f), Dark);
                Gable(t, s, 1.3f, roof);
                break;
            case ShedStyle.LogCabin:
                // Eight logs 0.31 apart and 0.3 thick fill the wall from about 0.01 to 2.48. Their
                // fronts reach z -1.22, so the window is set further out than in the other styles,
                // with its front at -1.25; at their offset the logs would cover it.
                for (int i = 0; i < 8; i++)
                    Kit.Shape($"Log{i}", t, Mesh.Cylinder, new Vector3(0, 0.16f + i * 0.31f, near + 0.1f), new Vector3(0.3f, s.X, 0.3f), i % 2 == 0 ? shedBody : Shade(shedBody, 0.85f), AlongX);
                Kit.Shape("Window", t, Mesh.Box, new Vector3(-1f, 1.4f, near - 0.06f), new Vector3(0.9f, 0.7f, 0.04f), Color.Hex("#ffd890"));
                Gable(t, s, 1.2f, roof);
                // A second prism laid over the gable. The 1.2 repeats the rise passed to Gable on
                // the line above, so change both. The snow runs from y 2.69 to 3.71 against the
                // roof's 2.5 to 3.7 and is slightly wider across, so it covers the slopes but
                // leaves a strip of roof bare at the eaves.
                Kit.Shape("RoofSnow", t, Props.PrismMesh, new Vector3(0, s.Y + 0.7f, 0), new Vector3(s.X + 0.3f, 1.2f * 0.85f, s.Z + 0.45f), SnowWhite, Upright);
                break;
        }

        // the doors at the +x end
        float end = s.X * 0.5f;
        // Shut doors are one panel lying on the end wall, from x 2.80 to 2.86. The return keeps
        // the open leaves and the dark opening from being added as well.
        if (!open)
        {
            Kit.Shape("Doors", t, Mesh.Box, new Vector3(end + 0.03f, mid, 0), new Vector3(0.06f, h - 0.1f, s.Z - 0.1f), shedDoors);
            if (shed == ShedStyle.Barn)
            {
                // Two bars turned about 43 degrees either way form the barn door's cross. They lie
                // in front of the panel at x 2.85 to 2.89, and turned they span about 1.9 in
                // height and 1.8 in width, inside its edges.
                Kit.Shape("BraceA", t, Mesh.Box, new Vector3(end + 0.07f, mid, 0), new Vector3(0.04f, 0.12f, 2.6f), shedTrim, GameMath.AxisAngle(Vector3.UnitX, 0.75f));
                Kit.Shape("BraceB", t, Mesh.Box, new Vector3(end + 0.07f, mid, 0), new Vector3(0.04f, 0.12f, 2.6f), shedTrim, GameMath.AxisAngle(Vector3.UnitX, -0.75f));
            }
            return;
        }
        // swung wide against nothing: each leaf stands out from its hinge at the end's corners
        float leaf = s.Z * 0.5f - 0.06f;
        // Both leaves run along x from the end wall, from 2.82 to 2.8 + 0.02 + 1.09 = 3.91.
        // ShedReach gives the same 3.91 from its own formula, so a change to the leaf length or
        // this offset must be made there too.
        Kit.Shape("DoorBack", t, Mesh.Box, new Vector3(end + leaf * 0.5f + 0.02f, mid, s.Z * 0.5f + 0.05f), new Vector3(leaf, h - 0.1f, 0.06f), shedDoors);
        Kit.Shape("DoorFront", t, Mesh.Box, new Vector3(end + leaf * 0.5f + 0.02f, mid, -s.Z * 0.5f - 0.05f), new Vector3(leaf, h - 0.1f, 0.06f), shedDoors);
        // The shell is a solid box, so the opening is only a thin dark panel on its end. It is
        // smaller than the end wall, which leaves a rim of the body colour around it.
        Kit.Shape("Inside", t, Mesh.Box, new Vector3(end + 0.01f, mid, 0), new Vector3(0.02f, h - 0.3f, s.Z - 0.3f), Dark);
    }

    /// <summary>How far anything of the container reaches along +x past its middle, its opened doors included.</summary>
    public static float ShedReach => ShedSize.X * 0.5f + ShedSize.Z * 0.5f - 0.04f;

    /// <summary>The gable roof's mesh (the unit prism), for checks on the stage's shapes.</summary>
    public static Mesh GableMesh => Props.PrismMesh;

    /// <summary>
    /// Sets the prism's base on the wall tops at s.Y and its ridge at s.Y + rise. The overhang
    /// applies to each side, hence the doubling: the default 0.18 makes the roof 5.96 long and 2.66
    /// across. It must stay well below the reach of the opened doors for ShedReach to hold.
    /// </summary>
    static void Gable(Transform t, Vector3 s, float rise, Color colour, float overhang = 0.18f) =>
        Kit.Shape("Roof", t, Props.PrismMesh, new Vector3(0, s.Y + rise * 0.5f, 0), new Vector3(s.X + overhang * 2f, rise, s.Z + overhang * 2f), colour, Upright);

    /// <summary>
    /// Here the roof colour is the snow's and the slab under it is a darker body colour, so a
    /// dressing that uses this needs a snowy roof value. The layers overlap slightly in height, 2.5
    /// to 2.62, 2.61 to 2.79 and 2.63 to 2.93, so no gap shows between them.
    /// </summary>
    void SnowRoof(Transform t, Vector3 s)
    {
        Kit.Shape("Roof", t, Mesh.Box, new Vector3(0, s.Y + 0.06f, 0), new Vector3(s.X + 0.2f, 0.12f, s.Z + 0.2f), Shade(shedBody, 0.7f));
        Kit.Shape("RoofSnow", t, Mesh.Box, new Vector3(0, s.Y + 0.2f, 0), new Vector3(s.X + 0.16f, 0.18f, s.Z + 0.16f), roof);
        Kit.Shape("RoofDrift", t, Mesh.Sphere, new Vector3(-0.8f, s.Y + 0.28f, 0.1f), new Vector3(2.6f, 0.3f, 1.6f), roof);
    }

    // =====================================================================================
    // The gift box and the world's own things on the pad
    // =====================================================================================

    /// <summary>Where the world's own two things stand: beside the container's far-left corner and behind the start line, clear of every move.</summary>
    public static readonly Vector3 ExtraLeft = new(-12.9f, 0f, -1.5f), ExtraRight = new(-1.1f, 0f, 1.5f);

    /// <summary>Two small things the world keeps on the pad, each within 0.8 m across and 1.3 m high of its place.</summary>
    public void Extras(Transform parent)
    {
        // Both holders are made before the environment is looked at, and the shapes below are
        // placed relative to them. The two places can then move without touching the shapes.
        var left = Node(parent, "WorldThingLeft", ExtraLeft).transform;
        var right = Node(parent, "WorldThingRight", ExtraRight).transform;
        // Matches the record's environment name exactly. The snow world has no label of its own
        // and is reached through default, so a new or misspelt name would also get the snowman.
        switch (environment)
        {
            case "Industrial":
                Kit.Shape("Pallet", left, Mesh.Box, new Vector3(0, 0.07f, 0), new Vector3(0.8f, 0.14f, 0.8f), Color.Hex("#b08a5a"));
                Kit.Shape("Crate", left, Mesh.Box, new Vector3(0, 0.44f, 0), new Vector3(0.6f, 0.6f, 0.6f), Color.Hex("#8a6a44"));
                Kit.Shape("Bollard", right, Mesh.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.24f, 1f, 0.24f), Color.Hex("#e8b820"), Upright);
                Kit.Shape("Stripe", right, Mesh.Cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.25f, 0.12f, 0.25f), Color.Hex("#1c1c1e"), Upright);
                break;
            case "Railyard":
                for (int i = 0; i < 3; i++)
                    Kit.Shape($"Sleeper{i}", left, Mesh.Box, new Vector3(0, 0.1f + i * 0.2f, 0), new Vector3(0.76f, 0.18f, 0.24f), Color.Hex("#5a4030"), GameMath.AxisAngle(Vector3.UnitY, i * 0.9f));
                Kit.Shape("SignalPost", right, Mesh.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.1f, 1.2f, 0.1f), Color.Hex("#30343c"), Upright);
                Kit.Shape("SignalHead", right, Mesh.Box, new Vector3(0, 1.15f, 0), new Vector3(0.3f, 0.3f, 0.2f), Color.Hex("#1c1c1e"));
                Kit.Shape("SignalLamp", right, Mesh.Sphere, new Vector3(0, 1.18f, -0.11f), new Vector3(0.14f, 0.14f, 0.04f), Color.Hex("#ff4a3a"));
                break;
            case "Iceland":
                Kit.Shape("IceBlock", left, Mesh.Box, new Vector3(0, 0.25f, 0), new Vector3(0.7f, 0.5f, 0.6f), Color.Hex("#bfe2f6"));
                Kit.Shape("IceBlockTop", left, Mesh.Box, new Vector3(0.05f, 0.7f, 0), new Vector3(0.5f, 0.4f, 0.45f), Color.Hex("#d8eef8"), GameMath.AxisAngle(Vector3.UnitY, 0.5f));
                Kit.Shape("Drift", right, Mesh.Sphere, new Vector3(0, 0.2f, 0), new Vector3(0.8f, 0.4f, 0.6f), SnowWhite);
                break;
            case "City":
                for (int i = 0; i < 2; i++)
                {
                    // Places the two cones at x -0.2 and 0.22. Their bases are 0.36 wide, so a gap
                    // of 0.06 stays between them.
                    var x = new Vector3(i * 0.42f - 0.2f, 0, 0);
                    Kit.Shape($"ConeBase{i}", left, Mesh.Box, x + new Vector3(0, 0.02f, 0), new Vector3(0.36f, 0.04f, 0.36f), Color.Hex("#e05a1a"));
                    Kit.Shape($"Cone{i}", left, Props.ConeMesh, x + new Vector3(0, 0.32f, 0), new Vector3(0.3f, 0.56f, 0.3f), Color.Hex("#ff7a1a"), Upright);
                }
                Kit.Shape("Hydrant", right, Mesh.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.26f, 0.7f, 0.26f), Color.Hex("#c8382e"), Upright);
                Kit.Shape("HydrantCap", right, Mesh.Sphere, new Vector3(0, 0.72f, 0), new Vector3(0.26f, 0.2f, 0.26f), Color.Hex("#c8382e"));
                Kit.Shape("HydrantArms", right, Mesh.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.12f, 0.44f, 0.12f), Color.Hex("#e6e6e2"), AlongX);
                break;
            case "Park":
                Kit.Shape("Tub", left, Mesh.Box, new Vector3(0, 0.25f, 0), new Vector3(0.7f, 0.5f, 0.6f), Color.Hex("#9a6a3a"));
                Kit.Shape("Flowers", left, Mesh.Sphere, new Vector3(0, 0.6f, 0), new Vector3(0.66f, 0.36f, 0.56f), Color.Hex("#e85a8a"));
                Kit.Shape("Bin", right, Mesh.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 0.5f), Color.Hex("#2f7a3a"), Upright);
                Kit.Shape("BinLid", right, Mesh.Cylinder, new Vector3(0, 0.92f, 0), new Vector3(0.54f, 0.05f, 0.54f), Color.Hex("#30343c"), Upright);
                break;
            case "Seaview":
                Kit.Shape("Board", left, Mesh.Box, new Vector3(0, 0.62f, 0.1f), new Vector3(0.5f, 1.2f, 0.06f), Color.Hex("#ff8a3a"), GameMath.AxisAngle(Vector3.UnitX, 0.25f));
                // Tilted by the same angle as the board and set 0.04 nearer the -z side, so it
                // lies along the board's front. Change both angles together.
                Kit.Shape("BoardStripe", left, Mesh.Box, new Vector3(0, 0.62f, 0.06f), new Vector3(0.1f, 1.2f, 0.07f), Color.Hex("#f4f4f0"), GameMath.AxisAngle(Vector3.UnitX, 0.25f));
                Kit.Shape("Ball", right, Mesh.Sphere, new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), Color.Hex("#ffd23a"));
                // Barely larger than the ball but flattened in z, so it breaks the surface only as
                // a narrow ring around the middle.
                Kit.Shape("BallBand", right, Mesh.Sphere, new Vector3(0, 0.25f, 0), new Vector3(0.51f, 0.51f, 0.18f), Color.Hex("#3a7aff"));
                Kit.Shape("Bucket", right, Mesh.Cylinder, new Vector3(0.28f, 0.13f, 0.2f), new Vector3(0.22f, 0.26f, 0.22f), Color.Hex("#ff5a4a"), Upright);
                break;
            case "Jungle":
                Kit.Shape("Crate", left, Mesh.Box, new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), Color.Hex("#8a6a3a"));
                Kit.Shape("Bananas", left, Mesh.Sphere, new Vector3(0, 0.68f, 0), new Vector3(0.5f, 0.2f, 0.36f), Color.Hex("#f0d040"));
                Kit.Shape("Fern", right, Props.ConeMesh, new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.7f), Color.Hex("#2f7f2f"), Upright);
                Kit.Shape("FernTop", right, Props.ConeMesh, new Vector3(0, 0.85f, 0), new Vector3(0.5f, 0.5f, 0.45f), Color.Hex("#3f8f3a"), Upright);
                break;
            case "Desert":
                Kit.Shape("Pot", left, Mesh.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.4f, 0.5f), Color.Hex("#b85a36"), Upright);
                // The foot is at y 0.35, sunk 0.05 into the pot, so no gap shows at the rim.
                Kit.Shape("Cactus", left, Mesh.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(0.26f, 0.8f, 0.26f), Color.Hex("#4f8a3a"), Upright);
                Kit.Shape("CactusArm", left, Mesh.Cylinder, new Vector3(0.2f, 0.85f, 0), new Vector3(0.14f, 0.3f, 0.14f), Color.Hex("#4f8a3a"), Upright);
                Kit.Shape("Rock", right, Mesh.Sphere, new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 0.6f), Color.Hex("#b88f5a"));
                break;
            case "Village":
                Kit.Shape("HayBale", left, Mesh.Cylinder, new Vector3(0, 0.36f, 0), new Vector3(0.72f, 0.7f, 0.72f), Color.Hex("#e0c060"), AlongX);
                Kit.Shape("Churn", right, Mesh.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.36f, 0.7f, 0.36f), Color.Hex("#c8ccd0"), Upright);
                Kit.Shape("ChurnNeck", right, Mesh.Cylinder, new Vector3(0, 0.78f, 0), new Vector3(0.2f, 0.16f, 0.2f), Color.Hex("#c8ccd0"), Upright);
                break;
            default: // snow
                Kit.Shape("Base", left, Mesh.Sphere, new Vector3(0, 0.32f, 0), new Vector3(0.7f, 0.64f, 0.7f), SnowWhite);
                Kit.Shape("Head", left, Mesh.Sphere, new Vector3(0, 0.86f, 0), new Vector3(0.44f, 0.44f, 0.44f), SnowWhite);
                // A negative quarter turn about x points the cone's tip towards -z, the side that
                // also carries the container's front details. It spans z -0.2 to -0.4, so its base
                // is buried in the head, whose radius is 0.22.
                Kit.Shape("Nose", left, Props.ConeMesh, new Vector3(0, 0.88f, -0.3f), new Vector3(0.08f, 0.2f, 0.08f), Color.Hex("#ff8a2a"), GameMath.AxisAngle(Vector3.UnitX, -MathF.PI / 2));
                Kit.Shape("Hat", left, Mesh.Cylinder, new Vector3(0, 1.14f, 0), new Vector3(0.3f, 0.2f, 0.3f), Color.Hex("#2a2a2e"), Upright);
                Kit.Shape("Drift", right, Mesh.Sphere, new Vector3(0, 0.2f, 0), new Vector3(0.8f, 0.4f, 0.6f), SnowWhite);
                break;
        }
    }

    /// <summary>
    /// Makes an empty holder whose place is relative to the parent: it is attached without keeping
    /// its world position, then given its local one.
    /// </summary>
    static GameObject Node(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// Scales red, green and blue and keeps alpha. Factors below 1 darken, for example 0.8 takes a
    /// channel of 0.5 to 0.4. Nothing is clamped, so a factor above 1 could push a channel past 1.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
