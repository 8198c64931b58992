namespace Flipside.Content;

// The pieces that act on the rider: shells ridden through, machines, crates and bombs.
public sealed partial class CourseBuilder
{
    /// <summary>The table of the last kicker built (its start x, end x and top), for bombs set on it.</summary>
    public Vector3? lastTable;

    public void Container(float length, float height, int tint)
    {
        if (!dry) Hazards.Container(root, Name("Container"), new Vector3(cursor.X, cursor.Y, 0), length, height, Hazards.ContainerColors[tint]);
        Flat(length);
    }

    public void House(float length, float height, int tint)
    {
        if (!dry) Hazards.House(root, Name("House"), new Vector3(cursor.X, cursor.Y, 0), length, height, Hazards.HouseColors[tint], Hazards.RoofFor(tint, palette));
        Flat(length);
    }

    /// <summary>Run-in before a press's head and run-out after it.</summary>
    public const float PressRunIn = 2f, PressRunOut = 3f;

    public void Press(float clearance)
    {
        if (!dry) Hazards.Press(root, Name("Press"), new Vector3(cursor.X + PressRunIn, cursor.Y, 0), clearance);
        Flat(PressRunIn + Hazards.PressHeadLength + PressRunOut);
    }

    /// <summary>Ground on the far bank, under the bridge's towers.</summary>
    public const float BridgeFarBank = 3f;

    public void Drawbridge(float span, float lead)
    {
        Flat(lead);
        if (!dry) Hazards.Drawbridge(root, Name("Drawbridge"), new Vector3(cursor.X, cursor.Y, 0), span, lead, palette);
        Gap(span);
        Flat(BridgeFarBank);
    }

    public void Crate(float dx, float size, bool tap, float timer)
    {
        if (!dry) Hazards.Crate(root, Name("Crate"), new Vector3(cursor.X + dx, cursor.Y, 0), size, tap, timer);
    }

    /// <summary>A bomb on the ground <paramref name="dx"/> ahead of the cursor, or on the last kicker's table, <paramref name="dx"/> past its lip.</summary>
    public void Bomb(float dx, bool onTable)
    {
        if (dry) return;
        var at = new Vector3(cursor.X + dx, cursor.Y, 0);
        if (onTable && lastTable is { } t) at = new Vector3(t.X + dx, t.Z, 0);
        Hazards.Bomb(root, Name("Bomb"), at);
    }
}
