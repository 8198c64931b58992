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
}
