namespace Flipside.Content.Menus;

/// <summary>
/// Every place the game sends the player out of it, in one table: the rating, the maker's
/// other games, the privacy statement, the further game and the cross-promotion banners. A
/// link with no real address yet opens the game's own page for it (<c>page:ID</c>), so no
/// button ever opens an address that leads nowhere.
/// </summary>
public static class Links
{
    /// <summary>One destination: its page's id, its title, the web address if it has one, and what its own page says.</summary>
    public sealed record Link(string id, string title, string? address, string text);

    public const string PagePrefix = "page:";
    public const string Rate = "rate", MoreGames = "more-games", Privacy = "privacy", FpsGame = "strike-zone", Licences = "licences";

    public static readonly Link[] All =
    {
        new(Rate, "RATE FLIPSIDE", null,
            "Flipside is not in a store yet, so there is nowhere to rate it.\nThank you for riding: tell a friend instead!"),
        new(MoreGames, "MORE GAMES", null, "Other games from the makers of Flipside. None is out yet: each page says what it will be."),
        new(Privacy, "PRIVACY", null, ""),   // the text is made when the page opens: it names the data folder
        new(Licences, "LICENCES", null,
            "raylib: Copyright (c) Ramon Santamaria and contributors. zlib licence.\n" +
            "Raylib-cs: Copyright (c) Chris Dill and contributors. zlib licence.\n" +
            "Jitter2: Copyright (c) Thorben Linneweber and contributors. MIT licence.\n" +
            ".NET: Copyright (c) .NET Foundation and contributors. MIT licence.\n" +
            "DejaVu Sans Bold: DejaVu fonts (Bitstream Vera licence, changes in the public domain);\n" +
            "its licence text ships beside the font (Fonts/LICENSE-DejaVu.txt)."),
        new(FpsGame, "STRIKE ZONE", null, "A first-person arena game from the makers of Flipside.\nNot out yet."),
        new("truck-driver", "TRUCK DRIVER", null, "Long hauls over mountain roads.\nNot out yet."),
        new("city-racer", "CITY RACER", null, "Street races through a city at night.\nNot out yet."),
        new("offroad-hill", "OFFROAD HILL", null, "Four-by-fours on muddy hills.\nNot out yet."),
        new("parking-pro", "PARKING PRO", null, "Tight spaces, long trailers.\nNot out yet."),
        new("stunt-car", "STUNT CAR", null, "Loops and ramps on four wheels.\nNot out yet."),
        new("bmx-rush", "BMX RUSH", null, "Tricks on a bicycle.\nNot out yet."),
        new("skate-park", "SKATE PARK", null, "A skateboard and a bowl.\nNot out yet."),
    };

    /// <summary>The cross-promotion banners' keys, each naming the game it shows (two keys share one).</summary>
    public static readonly (string key, string id)[] CrossPromotion =
    {
        ("truckdriver", "truck-driver"), ("cityracer", "city-racer"), ("offroad", "offroad-hill"), ("offroad2", "offroad-hill"),
        ("parking", "parking-pro"), ("stuntcar", "stunt-car"), ("bmx", "bmx-rush"), ("skate", "skate-park"),
    };

    public static Link? Find(string id)
    {
        foreach (var l in All) if (l.id == id) return l;
        return null;
    }

    /// <summary>What a button opens for this destination: its web address, or its own page.</summary>
    public static string Target(string id) => Find(id) is { address: { } a } ? a : PagePrefix + id;

    /// <summary>The privacy statement: what the game keeps, and where (nothing else leaves the computer).</summary>
    public static string PrivacyText(string? dataFolder) =>
        "Flipside keeps everything on this computer, in its data folder" + (dataFolder != null ? ":\n" + dataFolder : ".") + "\n\n" +
        "It keeps your progress, cash and bikes (prefs.json), best times (records.json),\n" +
        "your settings (settings.json), your runs and their ghosts (replays/),\n" +
        "what happened in the game (events.jsonl), its log (flipside.log)\n" +
        "and crash reports (crash-*.txt).\n\n" +
        "Nothing is sent anywhere: the ads are the game's own pages.\n" +
        "Delete the folder to remove it all.";
}
