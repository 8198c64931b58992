using Flipside.Game;
using static Flipside.Content.Menus.MenuStyle;

namespace Flipside.Content.Menus;

/// <summary>The showroom panel: the bike stays in view in the middle, the controls frame it.</summary>
public static partial class MainMenuScene
{
    /// <summary>What the four ability sliders read as.</summary>
    public static readonly string[] AbilityNames = { "SPEED", "PULL", "STABILITY", "AIR CONTROL" };

    static GameObject ShowroomPanel(Context c)
    {
        var menu = c.menu;
        var panel = Panel(c.canvas, "Showroom", Color.Bytes(0, 0, 0, 0));
        // a soft band at the top and the bottom keeps the text readable over any backdrop
        Ui.Image(panel, "TopShade", Top, Vector2.Zero, new Vector2(4000, 130), Color.Bytes(8, 12, 24, 150), Top).raycastTarget = false;
        Ui.Image(panel, "BottomShade", Bottom, Vector2.Zero, new Vector2(4000, 310), Color.Bytes(8, 12, 24, 160), Bottom).raycastTarget = false;

        Title(panel, "SHOWROOM");
        Back(panel, c.Btn(forBtns.BACKBUTTON));
        menu.scoreshow = CashBadge(panel, TopRight, new Vector2(-240, -64));
        IconButton(panel, "FreeCash", TopRight, new Vector2(-70, -64), 72, ImageShape.Coin, Accent, c.Btn(forBtns.VIDEOBUTTON));

        var prev = IconButton(panel, "Prev", new Vector2(0, 0.5f), new Vector2(80, 40), 100, ImageShape.ArrowLeft, Calm, c.Btn(forBtns.PREVBTNSELECT), UIShortcutRole.Previous);
        var next = IconButton(panel, "Next", new Vector2(1, 0.5f), new Vector2(-80, 40), 100, ImageShape.ArrowRight, Calm, c.Btn(forBtns.NEXTBTNSELECT), UIShortcutRole.Next);
        menu.leftRight = new Button?[] { prev, next };

        // above the abilities card and the price, which would cover a long name's ends
        var name = Ui.Label(panel, "BikeName", Bottom, new Vector2(0, 236), new Vector2(600, 70), BikeCatalog.All[0].name.ToUpperInvariant(), 54);
        menu.carsNamesShow = name;

        // abilities, bottom left
        var card = Card(panel, "Abilities", BottomLeft, new Vector2(28, 24), new Vector2(430, 196), Color.Bytes(14, 20, 36, 220), BottomLeft);
        var sliders = new Slider?[4];
        var start = ShowroomCatalog.SliderTargets[0];
        for (int i = 0; i < 4; i++)
        {
            float y = -34 - i * 42;
            Caption(card.gameObject, $"Label{i}", TopLeft, new Vector2(22, y), new Vector2(170, 34), AbilityNames[i], 22, Color.white, TextAnchor.MiddleLeft)
                .rectTransform.pivot = new Vector2(0, 0.5f);
            var s = Ui.Slider(card.gameObject, $"Ability{i}", TopLeft, new Vector2(190, y), new Vector2(216, 16), 0, 100, start[i], new Vector2(0, 0.5f));
            s.interactable = false;
            s.showHandle = false;
            s.raycastTarget = false;
            s.disabledColor = Color.white;
            s.fillColor = i switch { 0 => Accent, 1 => Color.Bytes(236, 98, 60), 2 => Color.Bytes(80, 190, 120), _ => Color.Bytes(90, 160, 240) };
            sliders[i] = s;
        }
        menu.forCarsAblility = sliders;

        // store, bottom right: price tag and padlock with the buy button, or the select button
        var store = Ui.Node(panel, "Store", BottomRight, new Vector2(-28, 24), new Vector2(420, 196), BottomRight);
        var tag = Ui.Image(store, "PriceTag", TopRight, new Vector2(0, 0), new Vector2(300, 72), Color.Bytes(14, 20, 36, 220), TopRight);
        tag.shape = ImageShape.RoundedRectangle;
        tag.cornerRadius = 36;
        tag.raycastTarget = false;
        var coin = Ui.Image(tag.gameObject, "Coin", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(48), Gold, Centre);
        coin.shape = ImageShape.Coin;
        coin.raycastTarget = false;
        menu.priceImage = tag;
        menu.priceshow = Ui.Label(tag.gameObject, "Price", new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(210, 56), "", 38, TextAnchor.MiddleLeft,
            Color.white, new Vector2(0, 0.5f));
        var padlock = Ui.Image(store, "Padlock", TopRight, new Vector2(-320, -8), new Vector2(56), Color.white, TopRight);
        padlock.shape = ImageShape.Lock;
        padlock.raycastTarget = false;
        menu.lockimage = padlock;
        var confirm = BuyConfirmPanel(c);
        menu.buyButton = Button(store, "Buy", BottomRight, Vector2.Zero, new Vector2(300, 96), "BUY", Accent, confirm.Ask, UIShortcutRole.Main, BottomRight);
        menu.selectButton = Button(store, "Select", BottomRight, Vector2.Zero, new Vector2(300, 96), "RIDE", Go, c.Btn(forBtns.CARSELECT), UIShortcutRole.Main, BottomRight);
        menu.buyButton.gameObject.SetActive(false);
        tag.gameObject.SetActive(false);
        padlock.gameObject.SetActive(false);

        Caption(panel, "DragHint", Bottom, new Vector2(0, 126), new Vector2(600, 30), "Drag to look around", 22);
        return panel;
    }

    /// <summary>
    /// Asks before a purchase the cash covers: BUY buys, CANCEL (Enter as well as Escape, since
    /// Enter already pressed BUY) and a click beside the card leave the cash alone. A bike the
    /// cash does not cover goes straight to the not-enough-cash notice, as before.
    /// </summary>
    static BuyConfirm BuyConfirmPanel(Context c)
    {
        var panel = Panel(c.canvas, "BuyConfirm", Backdrop);
        var beside = panel.AddComponent<Button>();
        var confirm = panel.AddComponent<BuyConfirm>();
        beside.onClick.AddListener(confirm.Cancel);
        panel.AddComponent<UIShortcut>().role = UIShortcutRole.Back;
        var card = Card(panel, "Card", Centre, new Vector2(0, -20), new Vector2(620, 300));
        confirm.question = Ui.Label(card.gameObject, "Question", Top, new Vector2(0, -40), new Vector2(560, 64), "", 40);
        confirm.detail = Caption(card.gameObject, "Detail", Top, new Vector2(0, -112), new Vector2(560, 40), "", 26, Color.white);
        Button(card.gameObject, "ConfirmBuy", Bottom, new Vector2(-140, 36), new Vector2(240, 80), "BUY", Accent, confirm.Buy);
        Button(card.gameObject, "CancelBuy", Bottom, new Vector2(140, 36), new Vector2(240, 80), "CANCEL", Calm, confirm.Cancel, UIShortcutRole.Main);
        confirm.panel = panel;
        confirm.buy = c.Btn(forBtns.BUYBUTTON);
        confirm.click = c.menu.click;
        panel.SetActive(false);
        return confirm;
    }
}

/// <summary>The showroom's question before a purchase; see <see cref="MainMenuScene"/>'s BuyConfirmPanel.</summary>
public sealed class BuyConfirm : Behaviour
{
    public GameObject? panel;
    public Text? question, detail;
    public Action buy = () => { };
    public Action click = () => { };

    /// <summary>The showroom's BUY: the question when the cash covers the browsed bike, else the purchase's own answer.</summary>
    public void Ask()
    {
        int k = MainMenuScript.counterCars;
        int price = ShowroomCatalog.Price(k);
        bool asks = price > 0 && !PrefKeys.IsBikeOwned(k) && PrefStore.GetInt(PrefKeys.TOTALSCORE) >= price;
        if (!asks || !panel.IsAlive())
        {
            buy();
            return;
        }
        click();
        var name = k < BikeCatalog.Count ? BikeCatalog.All[k].name.ToUpperInvariant() : "THIS BIKE";
        if (question != null) question.text = $"Buy {name}?";
        if (detail != null)
            detail.text = $"{price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} of your {PrefStore.GetInt(PrefKeys.TOTALSCORE).ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} cash";
        panel!.SetActive(true);
    }

    public void Buy()
    {
        if (panel.IsAlive()) panel!.SetActive(false);
        buy();
    }

    public void Cancel()
    {
        click();
        if (panel.IsAlive()) panel!.SetActive(false);
    }
}
