namespace Flipside.Game;

/// <summary>
/// The slots of the level build's environment table (<see cref="BeforeGM.allEvironments"/>) by
/// the environment each holds. The scenery builds its templates in this order by these names,
/// so the table and the templates cannot drift apart.
/// </summary>
public static class EnvironmentSlot
{
    public const int City = 0, Park = 1, Iceland = 2, Industrial = 3, Seaview = 4, Railyard = 5, Jungle = 6, Desert = 7, Village = 8, Snow = 9;
    public const int Count = 10;

    /// <summary>Each slot's environment, by name.</summary>
    public static readonly IReadOnlyList<string> Names = ["City", "Park", "Iceland", "Industrial", "Seaview", "Railyard", "Jungle", "Desert", "Village", "Snow"];

    /// <summary>The slot a mode and row places (classic rows 1–6, new-mode rows 1–4); −1 for a row that places none.</summary>
    public static int Of(int mode, int row) => (mode, row) switch
    {
        (0, 1) => Industrial,
        (0, 2) => Railyard,
        (0, 3) => Iceland,
        (0, 4) => City,
        (0, 5) => Park,
        (0, 6) => Seaview,
        (1, 1) => Jungle,
        (1, 2) => Desert,
        (1, 3) => Village,
        (1, 4) => Snow,
        _ => -1,
    };
}
