/*
 * Fills an environment's parent transform with drawn scenery: each backdrop method lays long
 * strips from From to To and gives Row a lambda that builds one piece, or one group of pieces, at
 * the x it receives. Sizes, depths, colours and optional extras come from one Props.Dice passed
 * through the whole method, so the order and number of draws decide the scenery, and a draw added
 * in the middle changes what comes after it. Moving things are nodes of their own with shapes as
 * children, turned by Turn, Spin or a rotate component, while Scroll is given textured strips. The
 * helpers near the end build pieces that the backdrops share, and the textured materials are kept
 * in static fields from one build to the next.
 */
namespace Flipside.Content;

public static partial class Scenery
{
    /// <summary>
    /// Ground height of the scenery, a little under y = 0. A box of height h stands on it when
    /// centred at Top + h * 0.5, so nearly every position here is written as Top plus an offset and
    /// moves with this value.
    /// </summary>
    const float Top = -0.05f;

    /// <summary>
    /// Created on first use and kept for later builds. Because they are shared, a colour or tiling
    /// written straight to one of them reaches whatever else is drawn with it.
    /// </summary>
    static Material? windowMat, waterMat, seaMat, tickerMat, fallMat;

    // ---------------- classic ----------------

    static void CityBackdrop(Transform t, Look look, Props.Dice d)
    {
        // Shops and towers both start from this material. Its 2 by 6 tiling suits the shops, and
        // each tower sets its own tiling further down.
        windowMat ??= Props.TexturedMaterial("CityWindows", Windows, new Vector2(2, 6));
        tickerMat ??= Props.TexturedMaterial("Ticker", Stripes, new Vector2(6, 1), unlit: true);
        var towers = new[] { Color.Hex("#8c93a3"), Color.Hex("#a7a29a"), Color.Hex("#6d7486"), Color.Hex("#b6aca0") };
        // a pavement strip and lamp posts right behind the track
        Props.Box(t, "Pavement", new Vector3((From + To) * 0.5f, Top + 0.06f, BankZ + 2f), new Vector3(To - From, 0.12f, 3.2f), Color.Hex("#9a9a9e"));
        Row(d, 18f, 18f, x =>
        {
            // Cylinder sizes here count y as half the height: the post is centred 2.4 above the
            // ground with y size 2.4, so it ends at 4.8, where the lamp head sits. The same holds
            // for the trunks, towers and chimneys below.
            Props.Cyl(t, "Lamp", new Vector3(x, Top + 2.4f, BankZ + 3f), new Vector3(0.14f, 2.4f, 0.14f), Color.Hex("#30343c"));
            Props.Box(t, "LampHead", new Vector3(x - 0.3f, Top + 4.8f, BankZ + 3f), new Vector3(0.9f, 0.18f, 0.3f), Color.Hex("#fff1c0"));
        });
        // near row of shops, far rows of towers
        Row(d, 9f, 14f, x =>
        {
            // The draws run in the order written: height, depth offset, width, wall colour, awning
            // colour. Swapping them gives a different street from the same seed.
            float h = d.Range(4f, 8f);
            var shop = Props.Textured(t, "Shop", Mesh.Box, new Vector3(x, Top + h * 0.5f, 24f + d.Range(0, 6)), new Vector3(d.Range(7f, 10f), h, 6f), windowMat);
            // Must follow Textured, which puts the shared material on the renderer as its last
            // step. The tint goes through material, not through windowMat, which the other shops
            // and the towers use too.
            shop.GetComponent<MeshRenderer>()!.material.color = d.Pick(towers);
            Props.Box(t, "Awning", new Vector3(x, Top + 2.6f, 20.6f), new Vector3(5f, 0.2f, 1.6f), d.Pick(new[] { Color.Hex("#d0443a"), Color.Hex("#2f8f5a"), Color.Hex("#e0a020") }));
        });
        Row(d, 16f, 34f, x =>
        {
            float h = d.Range(25f, 65f), w = d.Range(10f, 16f), z = d.Range(80f, 130f);
            var tower = Props.Textured(t, "Tower", Mesh.Box, new Vector3(x, Top + h * 0.5f, z), new Vector3(w, h, w), windowMat);
            tower.GetComponent<MeshRenderer>()!.material.color = d.Pick(towers);
            // Repeats the windows once per 5 units of height, so floors look equally tall on every
            // tower: h = 25 gives 5 repeats and h = 65 gives 13.
            tower.GetComponent<MeshRenderer>()!.material.mainTextureScale = new Vector2(3, h / 5f);
            // The number is drawn whether or not a sign is built, and the sign itself draws
            // nothing, so the towers that follow don't depend on the outcome.
            if (d.Next() < 0.3f)
            {
                // a rooftop sign that turns
                var sign = Props.Node(t, "RoofSign", new Vector3(x, Top + h + 2.2f, z));
                Props.Box(sign.transform, "Board", Vector3.Zero, new Vector3(6f, 3f, 0.3f), Color.Hex("#ff3a6a"));
                // The first board ends at z = 0.15 and this one runs from 0.15 to 0.25, so it lies
                // on the back face and comes into view as the sign turns. It is 0.3 smaller on
                // every side, which leaves a pink border.
                Props.Box(sign.transform, "Board2", new Vector3(0, 0, 0.2f), new Vector3(5.4f, 2.4f, 0.1f), Color.Hex("#ffe04a"));
                Turn(sign, 35f, Rotationobj.Axis.Y);
            }
        });
        // a news ticker that scrolls across a low block
        Row(d, 160f, 200f, x =>
        {
            Props.Box(t, "TickerBlock", new Vector3(x, Top + 7f, 40f), new Vector3(16f, 14f, 8f), Color.Hex("#505868"));
            // The block's front face is at z = 40 - 4 = 36 and the strip's at 35.85, so the strip
            // stands just clear of the wall instead of sharing its plane.
            Scroll(Props.Textured(t, "Ticker", Mesh.Box, new Vector3(x, Top + 11f, 35.9f), new Vector3(15f, 1.6f, 0.1f), tickerMat), 0.6f, 0f);
        });
    }

    static void ParkBackdrop(Transform t, Look look, Props.Dice d)
    {
        var leaves = new[] { Color.Hex("#3f8a3a"), Color.Hex("#5aa040"), Color.Hex("#2f7a3a"), Color.Hex("#7ab04a") };
        Props.Box(t, "Path", new Vector3((From + To) * 0.5f, Top + 0.04f, BankZ + 2.5f), new Vector3(To - From, 0.08f, 2.2f), Color.Hex("#d9c49a"));
        // The arguments are evaluated first, so the depth and the leaf colour are drawn before
        // Tree makes its own two draws. The second row stands further back and is scaled by 1.6.
        Row(d, 7f, 13f, x => Tree(t, d, new Vector3(x, Top, d.Range(8f, 20f)), d.Pick(leaves)));
        Row(d, 10f, 20f, x => Tree(t, d, new Vector3(x, Top, d.Range(30f, 60f)), d.Pick(leaves), 1.6f));
        Row(d, 30f, 45f, x =>
        {
            Props.Box(t, "Bench", new Vector3(x, Top + 0.45f, BankZ + 4.2f), new Vector3(1.8f, 0.12f, 0.5f), Color.Hex("#9a6a3a"));
            Props.Box(t, "BenchBack", new Vector3(x, Top + 0.8f, BankZ + 4.45f), new Vector3(1.8f, 0.5f, 0.08f), Color.Hex("#9a6a3a"));
        });
        // a ferris wheel now and then, turning slowly
        Row(d, 220f, 260f, x =>
        {
            // The hub is the turning part and holds the spokes, cabins and rim, while the legs
            // hang on the backdrop's parent and stay still. At 16 above the ground with cabins on
            // a radius of 13.5, the lowest cabin centre passes 2.5 above the ground.
            var hub = Props.Node(t, "FerrisWheel", new Vector3(x, Top + 16f, 48f));
            Props.Box(t, "FerrisLegA", new Vector3(x - 4f, Top + 8f, 49f), new Vector3(0.6f, 17f, 0.6f), Color.Hex("#e8e8e8"), Quaternions.Euler(0, 0, -14));
            Props.Box(t, "FerrisLegB", new Vector3(x + 4f, Top + 8f, 49f), new Vector3(0.6f, 17f, 0.6f), Color.Hex("#e8e8e8"), Quaternions.Euler(0, 0, 14));
            var cabins = new[] { Color.Hex("#ff5a4a"), Color.Hex("#3ab0ff"), Color.Hex("#ffd23a"), Color.Hex("#5ad07a") };
            for (int i = 0; i < 10; i++)
            {
                float a = i * 36f;
                Props.Box(hub.transform, "Spoke", Vector3.Zero, new Vector3(27f, 0.3f, 0.3f), Color.Hex("#f4f4f4"), Quaternions.Euler(0, 0, a));
                // The radius 13.5 is half the spoke's length of 27, which puts the cabin at the
                // spoke's end. Colours repeat every 4, so the ten cabins take indices 0 1 2 3 0 1
                // 2 3 0 1 and no two neighbours match, the last and the first included.
                var c = new Vector3(GameMath.Cos(a * Mathf.Deg2Rad), GameMath.Sin(a * Mathf.Deg2Rad), 0) * 13.5f;
                Props.Box(hub.transform, "Cabin", c + new Vector3(0, 0, -0.6f), new Vector3(1.8f, 1.6f, 1.4f), cabins[i % cabins.Length]);
            }
            // A cylinder's axis runs along y, so the quarter turn about x lays it along z and the
            // disc faces the viewer.
            var rim = Props.Cyl(hub.transform, "Rim", new Vector3(0, 0, 0.4f), new Vector3(28f, 0.2f, 28f), Color.Hex("#d8d8e0"), GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2));
            // Replaces the opaque material that Cyl gave the disc. With alpha 0.35 the wheel stays
            // visible through it, since the rim is a full disc and not a ring.
            rim.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.Hex("#d8d8e0").WithAlpha(0.35f), "FerrisRim");
            hub.AddComponent<rotatewheel1>().speed = 0.35f;
        });
        Hills(t, d, new[] { Color.Hex("#6fa84e"), Color.Hex("#82b860") }, 120f, 0.35f);
    }

    static void IcelandBackdrop(Transform t, Look look, Props.Dice d)
    {
        waterMat ??= Props.TexturedMaterial("IceWater", Water, new Vector2(60, 6));
        // TexturedMaterial starts out white, so the tint is written on every build, and before
        // Textured reads the material's colour.
        waterMat.color = Color.Hex("#4f8fb8");
        var ice = new[] { Color.Hex("#f4f9fc"), Color.Hex("#d8eaf6"), Color.Hex("#c0dcf0") };
        // a channel of cold water behind a strip of snow
        var sea = Props.Textured(t, "Water", Mesh.Box, new Vector3((From + To) * 0.5f, Top + 0.02f, 40f), new Vector3(To - From, 0.05f, 40f), waterMat);
        Scroll(sea, 0.02f, 0.05f);
        Row(d, 5f, 11f, x =>
        {
            float s = d.Range(1.2f, 3f);
            Props.Shape(t, "Drift", Mesh.Sphere, new Vector3(x, Top, d.Range(7f, 14f)), new Vector3(s * 2.4f, s, s * 1.6f), d.Pick(ice));
        });
        Row(d, 25f, 50f, x =>
        {
            float h = d.Range(6f, 16f);
            // A pyramid reaches half its height either way from its centre, so centring it at 0.45
            // h sinks the base by 0.05 h: a berg of height 10 goes 0.5 below the ground level and
            // shows no gap at the water.
            Props.Pyramid(t, "Iceberg", new Vector3(x, Top + h * 0.45f, d.Range(32f, 55f)), new Vector3(h * 1.3f, h, h), d.Pick(ice), Quaternions.Euler(0, d.Range(0, 90), 0));
        });
        Row(d, 40f, 70f, x =>
        {
            float h = d.Range(30f, 55f);
            // Sunk 2 units whatever its height, so the foot stays hidden.
            Props.Pyramid(t, "Glacier", new Vector3(x, Top + h * 0.5f - 2f, d.Range(95f, 140f)), new Vector3(h * 2.4f, h, h * 1.4f), Color.Hex("#e4eef6"), Quaternions.Euler(0, 45, 0));
        });
        // wind turbines on the near drifts
        Row(d, 70f, 110f, x => Turbine(t, new Vector3(x, Top, 24f), 14f, 70f));
    }

    static void IndustrialBackdrop(Transform t, Look look, Props.Dice d)
    {
        var walls = new[] { Color.Hex("#8a5a44"), Color.Hex("#7a7a7e"), Color.Hex("#9a8a70"), Color.Hex("#6a6e74") };
        Row(d, 6f, 9f, x => Props.Box(t, "Fence", new Vector3(x, Top + 1.1f, BankZ + 1.2f), new Vector3(0.1f, 2.2f, 0.1f), Color.Hex("#4a4a4e")));
        Props.Box(t, "FenceRail", new Vector3((From + To) * 0.5f, Top + 2.1f, BankZ + 1.2f), new Vector3(To - From, 0.08f, 0.08f), Color.Hex("#4a4a4e"));
        Row(d, 22f, 36f, x =>
        {
            // Drawn once and reused, because the roof, the vent and the gears are all placed from
            // the factory's height, depth and width.
            float h = d.Range(7f, 13f), z = d.Range(36f, 50f), w = d.Range(12f, 18f);
            Props.Box(t, "Factory", new Vector3(x, Top + h * 0.5f, z), new Vector3(w, h, 12f), d.Pick(walls));
            // Tilts the roof slab 6 degrees one way or the other, at even odds.
            Props.Box(t, "Roof", new Vector3(x, Top + h + 0.6f, z), new Vector3(w, 1.2f, 12.4f), Color.Hex("#4a4c50"), Quaternions.Euler(0, 0, d.Next() < 0.5f ? 6 : -6));
            if (d.Next() < 0.55f)
            {
                // roof vents: upright turbine fans
                var vent = Props.Node(t, "RoofVent", new Vector3(x - w * 0.25f, Top + h + 1.8f, z - 3f));
                Props.Cyl(vent.transform, "VentCap", Vector3.Zero, new Vector3(1.6f, 1.2f, 1.6f), Color.Hex("#b0b4b8"));
                // Each fin is a plate through the centre, so four of them 45 degrees apart show
                // eight edges. They are 1.9 wide against the cap's 1.6 and stick out 0.15 on each
                // side, which is what makes the turning visible.
                for (int i = 0; i < 4; i++)
                    Props.Box(vent.transform, "Fin", Vector3.Zero, new Vector3(1.9f, 1f, 0.12f), Color.Hex("#8a8e92"), Quaternions.Euler(0, i * 45f, 0));
                Spin<FanRotation>(vent);
            }
            // A draw separate from the vent's, so a factory can have both, either or neither.
            if (d.Next() < 0.5f)
            {
                // a pair of meshing gear wheels on the wall
                var g1 = Props.Node(t, "Gear", new Vector3(x + w * 0.2f, Top + h * 0.6f, z - 6.3f));
                Gear(g1.transform, 2.2f, Color.Hex("#e0a030"));
                g1.AddComponent<rotatecircle>().speed = 1.2f;
                var g2 = Props.Node(t, "Gear2", new Vector3(x + w * 0.2f + 3.9f, Top + h * 0.6f - 1.4f, z - 6.3f));
                // The centres are about 4.14 apart (3.9 across, 1.4 down). The radii add up to
                // 3.8, and teeth reaching 0.25 beyond each rim make it 4.3, so the teeth overlap
                // by about 0.16 and look meshed. Changing a radius means moving the second gear as
                // well.
                Gear(g2.transform, 1.6f, Color.Hex("#c0c4c8"));
                // The speeds are in inverse ratio to the radii, so both rims move equally fast:
                // 1.2 * 2.2 = 2.64 and 1.65 * 1.6 = 2.64.
                g2.AddComponent<rotatecircle1>().speed = 1.65f;
            }
        });
        Row(d, 30f, 55f, x =>
        {
            float h = d.Range(30f, 48f), z = d.Range(85f, 120f);
            Props.Cyl(t, "Chimney", new Vector3(x, Top + h * 0.5f, z), new Vector3(3f, h * 0.5f, 3f), Color.Hex("#8a4a3a"));
            // Slightly wider than the chimney, 3.1 against 3, so the band covers the surface
            // instead of coinciding with it. The lighthouse band does the same with 3.05.
            Props.Cyl(t, "ChimneyBand", new Vector3(x, Top + h * 0.85f, z), new Vector3(3.1f, 1.2f, 3.1f), Color.Hex("#e8e8e8"));
            Smoke(t, new Vector3(x, Top + h + 0.5f, z));
        });
        Row(d, 40f, 60f, x =>
        {
            float r = d.Range(3f, 5f);
            // r is both the radius and the half height, so a tank is as tall as it is wide and
            // rests on the ground: r = 4 gives 8 by 8, centred 4 up.
            Props.Cyl(t, "Tank", new Vector3(x, Top + r, d.Range(20f, 26f)), new Vector3(r * 2f, r, r * 2f), Color.Hex("#b8bcc0"));
        });
    }

    static void SeaviewBackdrop(Transform t, Look look, Props.Dice d)
    {
        seaMat ??= Props.TexturedMaterial("Sea", Water, new Vector2(80, 10));
        seaMat.color = Color.Hex("#2f8fc8");
        // Runs 200 units past From and To at each end, so the sea's ends lie well beyond the other
        // strips. In depth it spans z = 20 to 220.
        var sea = Props.Textured(t, "Sea", Mesh.Box, new Vector3((From + To) * 0.5f, Top - 0.4f, 120f), new Vector3(To - From + 400f, 0.05f, 200f), seaMat);
        Scroll(sea, 0.03f, 0.08f);
        // Lies over z = 19 to 23 with its top above the water's, so it hides the sea's near edge
        // at z = 20.
        Props.Box(t, "Shore", new Vector3((From + To) * 0.5f, Top - 0.2f, 21f), new Vector3(To - From, 0.3f, 4f), Color.Hex("#f0e0b0"));
        Row(d, 9f, 16f, x => Palm(t, d, new Vector3(x, Top, d.Range(7f, 16f))));
        Row(d, 25f, 40f, x =>
        {
            var colours = new[] { Color.Hex("#ff5a4a"), Color.Hex("#3a7aff"), Color.Hex("#ffd23a"), Color.Hex("#4ac07a") };
            Props.Cyl(t, "UmbrellaPole", new Vector3(x, Top + 1.1f, BankZ + 3f), new Vector3(0.08f, 1.1f, 0.08f), Color.Hex("#e8e8e8"));
            Props.Cone(t, "Umbrella", new Vector3(x, Top + 2.3f, BankZ + 3f), new Vector3(2.6f, 0.7f, 2.6f), d.Pick(colours));
        });
        Row(d, 45f, 80f, x =>
        {
            float z = d.Range(50f, 140f);
            Props.Box(t, "Hull", new Vector3(x, Top, z), new Vector3(6f, 1.2f, 2f), Color.Hex("#f4f4f4"));
            Props.Pyramid(t, "Sail", new Vector3(x + 0.5f, Top + 4f, z), new Vector3(0.2f, 6f, 4f), Color.Hex("#fafafa"));
        });
        Row(d, 260f, 320f, x =>
        {
            // a lighthouse whose lamp sweeps round
            Props.Cyl(t, "Lighthouse", new Vector3(x, Top + 9f, 19f), new Vector3(3f, 9f, 3f), Color.Hex("#f4f4f4"));
            Props.Cyl(t, "Band", new Vector3(x, Top + 11f, 19f), new Vector3(3.05f, 1.6f, 3.05f), Color.Hex("#d8342a"));
            Props.Cyl(t, "Gallery", new Vector3(x, Top + 18.4f, 19f), new Vector3(3.6f, 0.4f, 3.6f), Color.Hex("#30343c"));
            var lamp = Props.Node(t, "Lamp", new Vector3(x, Top + 19.5f, 19f));
            // The beam is 6 long and centred at z = 3, so it starts at the node's origin and
            // points outward. Turning the node then sweeps it round the tower instead of spinning
            // it about its own middle.
            Props.Box(lamp.transform, "Beam", new Vector3(0, 0, 3f), new Vector3(0.5f, 0.5f, 6f), Color.Hex("#fff4b0"));
            Props.Cone(t, "Cap", new Vector3(x, Top + 21f, 19f), new Vector3(2.6f, 1.8f, 2.6f), Color.Hex("#d8342a"));
            Turn(lamp, 90f, Rotationobj.Axis.Y);
        });
    }

    static void RailyardBackdrop(Transform t, Look look, Props.Dice d)
    {
        var boxes = new[] { Color.Hex("#c0392b"), Color.Hex("#2e6fa8"), Color.Hex("#e0a22a"), Color.Hex("#3a8a5a"), Color.Hex("#8a4a8a"), Color.Hex("#d8d8d0") };
        // two tracks of rail on sleepers behind the course
        for (int r = 0; r < 2; r++)
        {
            // The tracks lie at BankZ + 3 and BankZ + 7. The wagons below use BankZ + 7 directly,
            // so a change here has to be made there too.
            float z = BankZ + 3f + r * 4f;
            Props.Box(t, "Ballast", new Vector3((From + To) * 0.5f, Top + 0.08f, z), new Vector3(To - From, 0.16f, 3.2f), Color.Hex("#8a8078"));
            // The layers stack up: ballast to 0.16, sleepers from 0.15 to 0.25, rails from 0.25 to
            // 0.39. The two rails stand 0.75 either side of the track's centre line.
            Props.Box(t, "Rail", new Vector3((From + To) * 0.5f, Top + 0.32f, z - 0.75f), new Vector3(To - From, 0.14f, 0.1f), Color.Hex("#b0b0b8"));
            Props.Box(t, "Rail", new Vector3((From + To) * 0.5f, Top + 0.32f, z + 0.75f), new Vector3(To - From, 0.14f, 0.1f), Color.Hex("#b0b0b8"));
            // Adds one object per 1.2 units of length on each track, so 120 units would cost 100
            // sleepers per track. A smaller step quickly adds up.
            for (float x = From; x < To; x += 1.2f)
                Props.Box(t, "Sleeper", new Vector3(x, Top + 0.2f, z), new Vector3(0.3f, 0.1f, 2.4f), Color.Hex("#5a4030"));
        }
        // wagons on the far track now and then
        Row(d, 40f, 80f, x =>
        {
            // Wagons are 9 long and 9.5 apart, leaving gaps of 0.5. The three of them cover x -
            // 4.5 to x + 23.5, so the group extends to the right of the x it is given.
            for (int i = 0; i < 3; i++)
                Props.Box(t, "Wagon", new Vector3(x + i * 9.5f, Top + 1.8f, BankZ + 7f), new Vector3(9f, 2.6f, 2.8f), d.Pick(boxes));
        });
        // stacked containers
        Row(d, 8f, 14f, x =>
        {
            // Next stays below 1, so the cast yields 0, 1 or 2 and the stack is 1 to 3 high: 0.7 *
            // 3 = 2.1 gives 3.
            int high = 1 + (int)(d.Next() * 3);
            float z = d.Range(18f, 28f);
            // Each container draws its own shift and colour, so a taller stack uses more draws.
            // The step of 2.62 leaves 0.02 between boxes 2.6 high.
            for (int k = 0; k < high; k++)
                Props.Box(t, "Container", new Vector3(x + d.Range(-0.5f, 0.5f), Top + 1.3f + k * 2.62f, z), new Vector3(6.1f, 2.6f, 2.5f), d.Pick(boxes));
        });
        // gantry cranes that slew slowly, and a water tower
        Row(d, 90f, 140f, x =>
        {
            Props.Box(t, "CraneMast", new Vector3(x, Top + 12f, 36f), new Vector3(1.2f, 24f, 1.2f), Color.Hex("#f0b81a"));
            // The node sits at the top of the 24 high mast, so the arm, counterweight and cable
            // slew about the mast's axis. The arm reaches from -5 to 17, with the weight at its
            // short end and the cable hanging 10 down from x = 14.
            var jib = Props.Node(t, "CraneJib", new Vector3(x, Top + 24f, 36f));
            Props.Box(jib.transform, "Arm", new Vector3(6f, 0, 0), new Vector3(22f, 1f, 1f), Color.Hex("#f0b81a"));
            Props.Box(jib.transform, "Counter", new Vector3(-5f, -0.6f, 0), new Vector3(3f, 1.8f, 1.6f), Color.Hex("#505458"));
            Props.Box(jib.transform, "Cable", new Vector3(14f, -5f, 0), new Vector3(0.08f, 10f, 0.08f), Color.Hex("#303030"));
            Turn(jib, 6f, Rotationobj.Axis.Y);
        });
        Row(d, 180f, 240f, x =>
        {
            // The two tests walk the four corners: i % 2 picks the side in x, i < 2 the side in z.
            // The legs are 10 high, where the tank's underside begins (13 - 3).
            for (int i = 0; i < 4; i++)
                Props.Box(t, "TowerLeg", new Vector3(x + (i % 2 == 0 ? -2f : 2f), Top + 5f, 48f + (i < 2 ? -2f : 2f)), new Vector3(0.4f, 10f, 0.4f), Color.Hex("#5a4a3a"));
            Props.Cyl(t, "WaterTower", new Vector3(x, Top + 13f, 48f), new Vector3(7f, 3f, 7f), Color.Hex("#9a5a3a"));
            Props.Cone(t, "TowerCap", new Vector3(x, Top + 17f, 48f), new Vector3(7.6f, 2f, 7.6f), Color.Hex("#6a3a2a"));
        });
        Hills(t, d, new[] { Color.Hex("#9a8060"), Color.Hex("#a88c68") }, 130f, 0.3f);
    }

    // ---------------- new modes ----------------

    static void JungleBackdrop(Transform t, Look look, Props.Dice d)
    {
        // Uses the same Water texture as the sea but has its own material, because the tiling is
        // for a tall narrow strip and the tint differs.
        fallMat ??= Props.TexturedMaterial("Waterfall", Water, new Vector2(2, 6));
        fallMat.color = Color.Hex("#8fd0f0");
        var leaves = new[] { Color.Hex("#1f6a2a"), Color.Hex("#2f7f2f"), Color.Hex("#3f8f3a"), Color.Hex("#1a5a30") };
        Row(d, 3f, 6f, x =>
        {
            // ferns at the track's edge
            float s = d.Range(0.8f, 1.6f);
            Props.Cone(t, "Fern", new Vector3(x, Top + s * 0.4f, BankZ + d.Range(1f, 4f)), new Vector3(s * 2f, s, s * 2f), d.Pick(leaves));
        });
        Row(d, 5f, 9f, x =>
        {
            float h = d.Range(10f, 18f), z = d.Range(10f, 26f);
            Props.Cyl(t, "Trunk", new Vector3(x, Top + h * 0.5f, z), new Vector3(0.9f, h * 0.5f, 0.9f), Color.Hex("#5a4028"));
            // Centred on the trunk's upper end, so the crown hides where the trunk stops.
            Props.Ball(t, "Canopy", new Vector3(x, Top + h, z), new Vector3(d.Range(7f, 11f), d.Range(4f, 6f), 7f), d.Pick(leaves));
            if (d.Next() < 0.4f)
                Props.Cyl(t, "Vine", new Vector3(x + 1.5f, Top + h * 0.6f, z - 2f), new Vector3(0.12f, h * 0.35f, 0.12f), Color.Hex("#3a6a20"));
        });
        Row(d, 12f, 20f, x => Props.Ball(t, "FarCanopy", new Vector3(x, Top + d.Range(10f, 20f), d.Range(45f, 80f)), new Vector3(16f, 12f, 12f), d.Pick(leaves)));
        // waterfalls down a cliff, with a water wheel at the foot
        Row(d, 200f, 260f, x =>
        {
            Props.Box(t, "Cliff", new Vector3(x, Top + 14f, 42f), new Vector3(30f, 28f, 10f), Color.Hex("#6a6050"));
            var fall = Props.Textured(t, "Waterfall", Mesh.Box, new Vector3(x, Top + 13f, 36.9f), new Vector3(6f, 26f, 0.1f), fallMat);
            // Scrolls along the texture's second axis only, so the water runs along the fall's
            // height and not sideways.
            Scroll(fall, 0f, -0.9f);
            Props.Ball(t, "Pool", new Vector3(x, Top, 34f), new Vector3(12f, 0.6f, 5f), Color.Hex("#5aa8d0"));
            var wheel = Props.Node(t, "WaterWheel", new Vector3(x - 9f, Top + 3.5f, 32f));
            // Each bar passes through the hub, so six bars 30 degrees apart make twelve paddles.
            // They are 7 long and the hub is 3.5 up, so the tips just touch the ground level.
            for (int i = 0; i < 6; i++)
                Props.Box(wheel.transform, "Paddle", Vector3.Zero, new Vector3(7f, 0.4f, 1.2f), Color.Hex("#7a5a3a"), Quaternions.Euler(0, 0, i * 30f));
            wheel.AddComponent<rotatewheel1>().speed = -1.5f;
        });
    }

    static void DesertBackdrop(Transform t, Look look, Props.Dice d)
    {
        var sand = new[] { Color.Hex("#e6bf80"), Color.Hex("#d8ad6c"), Color.Hex("#efca8e") };
        Row(d, 9f, 20f, x =>
        {
            // saguaro cacti
            float h = d.Range(2.5f, 5f), z = d.Range(6f, 20f);
            var green = Color.Hex("#4f8a3a");
            Props.Cyl(t, "Cactus", new Vector3(x, Top + h * 0.5f, z), new Vector3(0.7f, h * 0.5f, 0.7f), green);
            Props.Cyl(t, "Arm", new Vector3(x + 0.6f, Top + h * 0.6f, z), new Vector3(0.45f, h * 0.18f, 0.45f), green);
            Props.Cyl(t, "Arm2", new Vector3(x - 0.55f, Top + h * 0.45f, z), new Vector3(0.4f, h * 0.14f, 0.4f), green);
        });
        Row(d, 14f, 24f, x =>
        {
            float s = d.Range(8f, 18f);
            // The centre lies below the ground in proportion to the size, by 1.5 for s = 10, so
            // only a low rounded top shows.
            Props.Ball(t, "Dune", new Vector3(x, Top - s * 0.15f, d.Range(28f, 60f)), new Vector3(s * 3f, s * 0.7f, s * 1.5f), d.Pick(sand));
        });
        Row(d, 45f, 80f, x =>
        {
            float h = d.Range(18f, 34f), w = d.Range(25f, 45f), z = d.Range(90f, 140f);
            Props.Box(t, "Mesa", new Vector3(x, Top + h * 0.5f, z), new Vector3(w, h, 18f), Color.Hex("#b85a36"));
            // The mesa's front face is at z - 9 and the band reaches z - 9.15, so it stands out by
            // 0.15. Both use the same drawn z and w and must keep doing so.
            Props.Box(t, "MesaBand", new Vector3(x, Top + h * 0.55f, z - 9.05f), new Vector3(w, h * 0.12f, 0.2f), Color.Hex("#d8885a"));
        });
        // wind pumps: a mast with a turning wheel
        Row(d, 90f, 140f, x =>
        {
            Props.Box(t, "PumpMast", new Vector3(x, Top + 5f, 18f), new Vector3(0.5f, 10f, 0.5f), Color.Hex("#6a5a4a"));
            var wheel = Props.Node(t, "PumpWheel", new Vector3(x, Top + 10f, 17.4f));
            // Eight bars through the centre, 180 / 8 = 22.5 degrees apart, give sixteen evenly
            // spread blade ends.
            for (int i = 0; i < 8; i++)
                Props.Box(wheel.transform, "Blade", new Vector3(0, 0, 0), new Vector3(4.4f, 0.35f, 0.08f), Color.Hex("#c8c8c0"), Quaternions.Euler(0, 0, i * 22.5f));
            Turn(wheel, -80f, Rotationobj.Axis.Z);
            Props.Pyramid(t, "PumpTail", new Vector3(x + 1.6f, Top + 10f, 18.2f), new Vector3(2.2f, 1.4f, 0.1f), Color.Hex("#c04a2a"), Quaternions.Euler(0, 0, -90));
        });
    }

    static void VillageBackdrop(Transform t, Look look, Props.Dice d)
    {
        var roofs = new[] { Color.Hex("#b0452e"), Color.Hex("#8a5a3a"), Color.Hex("#c47a3a") };
        var walls = new[] { Color.Hex("#f0e6cc"), Color.Hex("#e8d8b0"), Color.Hex("#f4f0e4") };
        Row(d, 3f, 3f, x => Props.Box(t, "Picket", new Vector3(x, Top + 0.55f, BankZ + 1.4f), new Vector3(0.14f, 1.1f, 0.08f), Color.Hex("#f4f0e8")));
        Props.Box(t, "FenceBar", new Vector3((From + To) * 0.5f, Top + 0.8f, BankZ + 1.4f), new Vector3(To - From, 0.1f, 0.06f), Color.Hex("#f4f0e8"));
        Row(d, 12f, 22f, x =>
        {
            float z = d.Range(12f, 28f), w = d.Range(6f, 9f), h = d.Range(3.5f, 5f);
            Props.Box(t, "Cottage", new Vector3(x, Top + h * 0.5f, z), new Vector3(w, h, 6f), d.Pick(walls));
            Props.Pyramid(t, "Roof", new Vector3(x, Top + h + 1.5f, z), new Vector3(w * 1.45f, 3f, 8.5f), d.Pick(roofs), Quaternions.Euler(0, 45, 0));
            // The cottage is 6 deep, so its front wall is at z - 3. The door and the window reach
            // z - 3.045 and so show in front of it.
            Props.Box(t, "Door", new Vector3(x, Top + 1f, z - 3.02f), new Vector3(1.1f, 2f, 0.05f), Color.Hex("#6a4a2a"));
            Props.Box(t, "Window", new Vector3(x + w * 0.28f, Top + h * 0.6f, z - 3.02f), new Vector3(1.2f, 1f, 0.05f), Color.Hex("#8fc0e0"));
            // Smoke starts 0.2 above the roof's peak, which is at h + 3, and is scaled down to 0.6
            // for a cottage chimney.
            if (d.Next() < 0.4f) Smoke(t, new Vector3(x - w * 0.25f, Top + h + 3.2f, z), 0.6f);
        });
        Row(d, 10f, 18f, x => Props.Cyl(t, "HayBale", new Vector3(x, Top + 0.7f, d.Range(9f, 11f)), new Vector3(1.6f, 0.8f, 1.6f), Color.Hex("#e0c060"), GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2)));
        // windmills with sails that turn toward the camera
        Row(d, 110f, 170f, x =>
        {
            Props.Cyl(t, "MillTower", new Vector3(x, Top + 6f, 36f), new Vector3(5f, 6f, 5f), Color.Hex("#e8dcc0"));
            Props.Cone(t, "MillCap", new Vector3(x, Top + 13f, 36f), new Vector3(5.6f, 2.4f, 5.6f), Color.Hex("#7a4a2a"));
            // The tower's radius is 2.5, so its front is at z = 33.5 and the sails turn 0.3 clear
            // of it. Half a sail is 7 long, so the lowest tip passes 4.5 above the ground.
            var sails = Props.Node(t, "Sails", new Vector3(x, Top + 11.5f, 33.2f));
            for (int i = 0; i < 4; i++)
                Props.Box(sails.transform, "Sail", new Vector3(0, 0, 0), new Vector3(0.9f, 14f, 0.1f), Color.Hex("#f8f4ea"), Quaternions.Euler(0, 0, i * 45f));
            Turn(sails, 40f, Rotationobj.Axis.Z);
        });
        Hills(t, d, new[] { Color.Hex("#8ab05a"), Color.Hex("#9ac06a"), Color.Hex("#7aa04a") }, 110f, 0.4f);
    }

    static void SnowBackdrop(Transform t, Look look, Props.Dice d)
    {
        var pines = new[] { Color.Hex("#2f5a44"), Color.Hex("#3a6a4f"), Color.Hex("#27503c") };
        Row(d, 4f, 9f, x => Pine(t, d, new Vector3(x, Top, d.Range(7f, 22f)), d.Pick(pines)));
        Row(d, 8f, 14f, x => Pine(t, d, new Vector3(x, Top, d.Range(30f, 55f)), d.Pick(pines), 1.8f));
        Row(d, 50f, 80f, x =>
        {
            float h = d.Range(40f, 70f);
            // Kept in a variable so that the snow cap can take over its position, drawn depth
            // included, without another draw.
            var peak = Props.Pyramid(t, "Peak", new Vector3(x, Top + h * 0.5f - 4f, d.Range(110f, 150f)), new Vector3(h * 1.8f, h, h * 1.2f), Color.Hex("#b8c4d2"), Quaternions.Euler(0, 45, 0));
            // For h = 50 the cap spans 4.5 to 25.5 above the peak's centre, while the peak's tip
            // is at 25. At the cap's lower edge the rock is 36.9 wide and the cap 37.5, so the
            // snow just covers it. This works only while both have the same rotation and these
            // proportions.
            Props.Pyramid(t, "SnowCap", peak.transform.localPosition + new Vector3(0, h * 0.3f, 0), new Vector3(h * 0.75f, h * 0.42f, h * 0.5f), Color.Hex("#fbfdff"), Quaternions.Euler(0, 45, 0));
        });
        // a ski lift: pylons, a cable and the bull wheel at the top station turning
        Row(d, 150f, 200f, x =>
        {
            // Centre and height grow together (4 + 3i and 8 + 6i), so each pylon still starts at
            // the ground while the tops climb: 8, 14, 20, 26.
            for (int i = 0; i < 4; i++)
                Props.Box(t, "Pylon", new Vector3(x + i * 12f, Top + 4f + i * 3f, 40f), new Vector3(0.5f, 8f + i * 6f, 0.5f), Color.Hex("#5a5e66"));
            Props.Box(t, "Cable", new Vector3(x + 18f, Top + 14f, 40f), new Vector3(38f, 0.08f, 0.08f), Color.Hex("#303030"), Quaternions.Euler(0, 0, 25));
            var wheel = Props.Node(t, "BullWheel", new Vector3(x + 38f, Top + 24f, 39.6f));
            Gear(wheel.transform, 1.8f, Color.Hex("#c83a2a"));
            wheel.AddComponent<rotatecircle>().speed = 2f;
            Props.Box(t, "Station", new Vector3(x + 40f, Top + 22f, 42f), new Vector3(6f, 4f, 5f), Color.Hex("#8a5a3a"));
        });
        // snow falls on the scenery all the time (the level's own snowfall follows the rider)
        var flakes = Props.Node(t, "Snowfall", new Vector3(40f, 24f, 30f));
        // The flakes belong to one node at a fixed place, not to pieces repeated along the track.
        // The returned system isn't needed here, since it already sits on the node.
        Snowfall(flakes, new Vector3(90f, 1f, 30f), 60f);
    }

    // ---------------- pieces ----------------

    static void Tree(Transform t, Props.Dice d, Vector3 at, Color leaves, float scale = 1f)
    {
        // The scale is applied after the draw, so near and far trees use the dice alike: one draw
        // for the trunk's height and one for the crown.
        float h = d.Range(3f, 5f) * scale;
        Props.Cyl(t, "Trunk", at + new Vector3(0, h * 0.5f, 0), new Vector3(0.45f * scale, h * 0.5f, 0.45f * scale), Color.Hex("#6a4a2a"));
        float r = d.Range(3.5f, 5f) * scale;
        Props.Ball(t, "Crown", at + new Vector3(0, h + r * 0.3f, 0), new Vector3(r, r * 0.9f, r), leaves);
    }

    static void Pine(Transform t, Props.Dice d, Vector3 at, Color needles, float scale = 1f)
    {
        float h = d.Range(5f, 9f) * scale;
        // The trunk's height doesn't scale: it ends at 1.2, and the cone starts at 1, so the two
        // overlap at any size.
        Props.Cyl(t, "Trunk", at + new Vector3(0, 0.6f, 0), new Vector3(0.4f * scale, 0.6f, 0.4f * scale), Color.Hex("#5a3a22"));
        Props.Cone(t, "Pine", at + new Vector3(0, 1f + h * 0.5f, 0), new Vector3(h * 0.5f, h, h * 0.5f), needles);
        // The snow shares the pine's tip and is a little wider than the needles it covers: for h =
        // 5 both end at 6, and at the snow's lower edge, 4.2, the pine is 0.9 wide and the snow
        // 1.0.
        Props.Cone(t, "PineSnow", at + new Vector3(0, 1f + h * 0.82f, 0), new Vector3(h * 0.2f, h * 0.36f, h * 0.2f), Color.Hex("#f6f9fc"));
    }

    static void Palm(Transform t, Props.Dice d, Vector3 at)
    {
        float h = d.Range(5f, 8f), lean = d.Range(-12f, 12f);
        // The lean is on the node, so the trunk tilts about its foot and the fronds, placed at
        // local height h, stay on its tip.
        var trunk = Props.Node(t, "Palm", at, Quaternions.Euler(0, 0, lean));
        Props.Cyl(trunk.transform, "Trunk", new Vector3(0, h * 0.5f, 0), new Vector3(0.4f, h * 0.5f, 0.4f), Color.Hex("#9a7a52"));
        for (int i = 0; i < 6; i++)
            Props.Box(trunk.transform, "Frond", new Vector3(0, h, 0), new Vector3(4.2f, 0.12f, 0.8f), Color.Hex("#3f8f3a"), Quaternions.Euler(0, i * 60f, -18f));
    }

    static void Turbine(Transform t, Vector3 at, float height, float speed)
    {
        Props.Cyl(t, "TurbineMast", at + new Vector3(0, height * 0.5f, 0), new Vector3(0.6f, height * 0.5f, 0.6f), Color.Hex("#f4f6f8"));
        // Placed 0.6 in front of the mast so that the blades pass before it and not through it.
        var rotor = Props.Node(t, "Rotor", at + new Vector3(0, height, -0.6f));
        Props.Ball(rotor.transform, "Hub", Vector3.Zero, new Vector3(0.9f), Color.Hex("#e0e4e8"));
        for (int i = 0; i < 3; i++)
        {
            // Three blades can't be made from bars through the centre, which would show six ends.
            // Each blade gets a pivot at the hub instead, and its 7 long shape is moved out by 3.5
            // so that its inner end meets the hub.
            var blade = Props.Node(rotor.transform, "Blade", Vector3.Zero, Quaternions.Euler(0, 0, i * 120f));
            Props.Box(blade.transform, "BladeShape", new Vector3(0, 3.5f, 0), new Vector3(0.5f, 7f, 0.12f), Color.Hex("#f8fafc"));
        }
        Turn(rotor, speed, Rotationobj.Axis.Z);
    }

    static void Gear(Transform parent, float radius, Color c)
    {
        Props.Cyl(parent, "Disc", Vector3.Zero, new Vector3(radius * 2f, 0.4f, radius * 2f), c, GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2));
        // Keeps the teeth about one unit apart at any size, rounding down: radius 2.2 gives 13,
        // 1.6 gives 9. A radius too small for one tooth gives 0, and the loop with its division by
        // teeth is skipped.
        int teeth = (int)(radius * 6);
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            var dir = new Vector3(GameMath.Cos(a * Mathf.Deg2Rad), GameMath.Sin(a * Mathf.Deg2Rad), 0);
            // Centred on the rim, so half of the 0.5 long tooth sticks out. Turning it by the same
            // angle a keeps it pointing away from the axle.
            Props.Box(parent, "Tooth", dir * radius, new Vector3(0.5f, 0.5f, 0.4f), c, Quaternions.Euler(0, 0, a));
        }
        Props.Cyl(parent, "Axle", new Vector3(0, 0, -0.2f), new Vector3(radius * 0.4f, 0.5f, radius * 0.4f), Color.Hex("#404448"), GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2));
    }

    static void Hills(Transform t, Props.Dice d, Color[] colours, float z, float flat)
    {
        Row(d, 30f, 60f, x =>
        {
            float r = d.Range(20f, 40f);
            // flat sets how far the hill is sunk as a share of r: r = 30 with 0.35 puts the centre
            // 10.5 below the ground, and a larger value leaves a lower hill. The depth varies by
            // up to 40 behind z.
            Props.Ball(t, "Hill", new Vector3(x, Top - r * flat, z + d.Range(0, 40f)), new Vector3(r * 3f, r * 1.6f, r * 1.6f), d.Pick(colours));
        });
    }

    static void Smoke(Transform t, Vector3 at, float scale = 1f)
    {
        // The turn of -90 degrees about x points the node's z axis straight up.
        var go = Props.Node(t, "Smoke", at, Quaternions.Euler(-90, 0, 0));
        ParticlePresets.ChimneySmoke(scale).AddTo(go);
    }

    /// <summary>Flakes drifting down through a box: the snow environment's, and the level's own snowfall over the rider.</summary>
    public static ParticleSystem Snowfall(GameObject go, Vector3 halfSize, float rate)
    {
        // The system is attached to go and so follows it, which lets the caller choose between a
        // fixed node and a moving one. It is also returned for callers that want to keep hold of
        // it.
        return ParticlePresets.Snowfall(halfSize, rate).AddTo(go);
    }
}
