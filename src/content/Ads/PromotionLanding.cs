using Flipside.Game;

namespace Flipside.Content;

/// <summary>
/// Where an ad's button takes the player: the showroom on a bike, a world's levels (or the
/// worlds, while it is locked), the mode choice for the new sets. Pressed in the menu it goes
/// there at once; pressed in a level it waits until the level is left home, then the menu opens
/// there instead of on the home panel.
/// </summary>
public static class PromotionLanding
{
    public enum Kind { None, Bike, World, NewModes }

    public static (Kind kind, int index) pending { get; private set; }

    /// <summary>The menu's way to each classic world's levels (1 industrial … 6 seaview).</summary>
    static readonly string[] WorldNav =
        { "industrialmodebtnclick", "railwaymodebtnclick", "iceland1modebtnclick", "citymodebtnclick", "parkingmodebtnclick", "iceland2modebtnclick" };

    public static Action Bike(int index) => () => Go(Kind.Bike, index);
    public static Action World(int env) => () => Go(Kind.World, env);
    public static readonly Action NewModes = () => Go(Kind.NewModes, 0);

    static void Go(Kind kind, int index)
    {
        pending = (kind, index);
        if (MainMenuScript.instance.IsAlive()) Land();
    }

    /// <summary>Takes the menu where the last pressed promotion pointed; the menu's landing behaviour calls it once it is up.</summary>
    public static void Land()
    {
        var (kind, index) = pending;
        pending = (Kind.None, 0);
        var menu = MainMenuScript.instance;
        var modes = ModeSelectionCode.instance;
        if (!menu.IsAlive() || kind == Kind.None) return;
        switch (kind)
        {
            case Kind.Bike:
                menu!.showBike(index);
                break;
            case Kind.World when modes.IsAlive():
                // a locked world shows among the worlds, with what opens it
                var card = index switch
                {
                    2 => menu!.railyardmodebtn, 3 => menu!.icelandmodebtn, 4 => menu!.citymodebtn,
                    5 => menu!.parkmodebtn, 6 => menu!.seaviewmodebtn, _ => null,
                };
                bool open = index == 1 || (card.IsAlive() && card!.interactable);
                modes!.allbtnsClick(open && index is >= 1 and <= 6 ? WorldNav[index - 1] : "mode1");
                break;
            case Kind.NewModes:
                menu!.openPanel(MainMenuScript.ModeTypePanel);
                break;
        }
    }

    public static void ResetStatics() => pending = (Kind.None, 0);
}

/// <summary>On the menu: lands a promotion pressed in a level once the menu is up (after its own start opened home).</summary>
public sealed class PromotionLandingOnMenu : Behaviour
{
    protected override void Update()
    {
        if (PromotionLanding.pending.kind != PromotionLanding.Kind.None) PromotionLanding.Land();
    }
}
