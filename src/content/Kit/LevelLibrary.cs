namespace Flipside.Content;

/// <summary>One set of levels: a classic environment or a new-mode set, its folder of level files and its look.</summary>
public sealed record LevelSet(string id, int mode, int row, string folder, string title, int slots, KitPalette palette)
{
    /// <summary>The level's file name in the set's folder: 01.level, 02.level, ...</summary>
    public static string FileName(int level) => $"{level:00}.level";
    /// <summary>The recorded ride that finishes it, beside it.</summary>
    public static string RideName(int level) => $"{level:00}.ride";

    public string LevelPath(int level) => Path.Combine(LevelLibrary.Root, folder, FileName(level));
    public string RidePath(int level) => Path.Combine(LevelLibrary.Root, folder, RideName(level));
    public bool HasLevel(int level) => level >= 1 && level <= slots && File.Exists(LevelPath(level));

    /// <summary>The "--play" id of one of its levels: classic:E:L or new:S:L.</summary>
    public string PlayId(int level) => $"{(mode == 0 ? "classic" : "new")}:{row}:{level}";
}

/// <summary>
/// Every level set and where their files live: the "Levels" folder beside the game's binary
/// (copied there by the build), whatever the working directory. Parsed levels are kept, so a
/// replay or the next level does not read its file again.
/// </summary>
public static class LevelLibrary
{
    public const string FolderName = "Levels";

    static string? root;
    /// <summary>The folder of level sets; tests may point it elsewhere.</summary>
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, FolderName);
        set
        {
            root = value;
            lock (cache) cache.Clear();
        }
    }

    static readonly KitPalette Industrial = new(Color.Hex("#6f6a63"), Color.Hex("#58544f"), Color.Hex("#c98a3a"), Color.Hex("#8a9096"), Color.Hex("#ff7a1a"));
    static readonly KitPalette Railyard = new(Color.Hex("#7a6650"), Color.Hex("#5e4e3e"), Color.Hex("#a05a3a"), Color.Hex("#7b8088"), Color.Hex("#ffd23a"));
    static readonly KitPalette Iceland = new(Color.Hex("#e6eef5"), Color.Hex("#b9c8d6"), Color.Hex("#8fb8d8"), Color.Hex("#6f8aa0"), Color.Hex("#3ab0ff"));
    static readonly KitPalette City = new(Color.Hex("#55585e"), Color.Hex("#44464b"), Color.Hex("#d0a040"), Color.Hex("#9aa0a8"), Color.Hex("#ff3a6a"));
    static readonly KitPalette Park = new(Color.Hex("#6c9a48"), Color.Hex("#6a5238"), Color.Hex("#b98b4e"), Color.Hex("#7a7a70"), Color.Hex("#ffcf3a"));
    static readonly KitPalette Seaview = new(Color.Hex("#d8c48e"), Color.Hex("#b8a070"), Color.Hex("#4aa0b8"), Color.Hex("#8a9aa0"), Color.Hex("#ff6a3a"));
    static readonly KitPalette Jungle = new(Color.Hex("#5b7f3a"), Color.Hex("#5a4430"), Color.Hex("#9a6a3a"), Color.Hex("#6a6a5a"), Color.Hex("#ffb02a"));
    static readonly KitPalette Desert = new(Color.Hex("#d9b27a"), Color.Hex("#b88f5a"), Color.Hex("#a86a3a"), Color.Hex("#8a7a6a"), Color.Hex("#e04a2a"));
    static readonly KitPalette Village = new(Color.Hex("#8a9a5a"), Color.Hex("#6a5a40"), Color.Hex("#b07a4a"), Color.Hex("#7a7268"), Color.Hex("#3a8aff"));
    static readonly KitPalette Snow = new(Color.Hex("#f2f6fa"), Color.Hex("#c8d4e0"), Color.Hex("#7aa8c8"), Color.Hex("#6a7a8a"), Color.Hex("#ff4a4a"));

    /// <summary>The six classic environments and the four new-mode sets with levels, in the environment table's order.</summary>
    public static readonly LevelSet[] Sets =
    {
        new("industrial", 0, 1, "industrial", "Industrial", LevelChains.ClassicLevels, Industrial),
        new("railyard", 0, 2, "railyard", "Railyard", LevelChains.ClassicLevels, Railyard),
        new("iceland", 0, 3, "iceland", "Iceland", LevelChains.ClassicLevels, Iceland),
        new("city", 0, 4, "city", "City", LevelChains.ClassicLevels, City),
        new("park", 0, 5, "park", "Park", LevelChains.ClassicLevels, Park),
        new("seaview", 0, 6, "seaview", "Seaview", LevelChains.ClassicLevels, Seaview),
        new("newmode1", 1, 1, "newmode1", "Jungle Run", LevelChains.NewModeLevels, Jungle),
        new("newmode2", 1, 2, "newmode2", "Desert Dash", LevelChains.NewModeLevels, Desert),
        new("newmode3", 1, 3, "newmode3", "Village Rush", LevelChains.NewModeLevels, Village),
        new("newmode4", 1, 4, "newmode4", "Snow Ride", LevelChains.NewModeLevels, Snow),
    };

    public static LevelSet? Find(int mode, int row) => Array.Find(Sets, s => s.mode == mode && s.row == row);

    /// <summary>The ten environments by the word a level file's header names one with ("# world: iceland"), in the sets' order.</summary>
    public static readonly string[] Worlds = { "industrial", "railyard", "iceland", "city", "park", "seaview", "jungle", "desert", "village", "snow" };

    /// <summary>The set whose environment, mode and look a level of this world takes, or null for a word that names none.</summary>
    public static LevelSet? WorldSet(string world)
    {
        int i = Array.IndexOf(Worlds, world.Trim().ToLowerInvariant());
        return i < 0 ? null : Sets[i];
    }

    /// <summary>The header word of a set's environment.</summary>
    public static string WorldOf(LevelSet set) => Worlds[Array.IndexOf(Sets, set)];

    static readonly Dictionary<string, LevelFile> cache = new(StringComparer.Ordinal);

    /// <summary>The parsed level (kept after the first read); a bad file throws <see cref="LevelFormatException"/>.</summary>
    public static LevelFile Read(LevelSet set, int level)
    {
        var path = set.LevelPath(level);
        lock (cache)
        {
            if (cache.TryGetValue(path, out var known)) return known;
            var parsed = LevelFile.Load(path);
            cache[path] = parsed;
            return parsed;
        }
    }

    /// <summary>The level's template, or null when the set has no file for it.</summary>
    public static Template? TemplateFor(LevelSet set, int level)
    {
        if (!set.HasLevel(level)) return null;
        return new Template($"{set.id} {level}", () => CourseBuilder.BuildLevel(Read(set, level), set.palette, $"Level {set.title} {level}"));
    }

    /// <summary>Every level that has a file, as (set, level), in set then level order.</summary>
    public static IEnumerable<(LevelSet set, int level)> All()
    {
        foreach (var s in Sets)
            for (int l = 1; l <= s.slots; l++)
                if (s.HasLevel(l)) yield return (s, l);
    }
}
