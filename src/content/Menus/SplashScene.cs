/*
 * Builds the boot screen from code: a plain camera, the ads object, and a canvas with the logo, a
 * loading bar and a play button. The loading_splash component receives the logo and the button and
 * handles the press, while BootProgress fills the bar by itself from elapsed time. The two are
 * tied only by loading_splash.MenuDelay, so the bar shows time passed and not work done.
 */
using Flipside.Game;
using static Flipside.Content.Menus.MenuStyle;

namespace Flipside.Content.Menus;

/// <summary>The boot scene "Splash": the logo on a dark screen while the menu gets ready.</summary>
public static class SplashScene
{
    public const string SceneName = "Splash";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = BackdropSolid;

        // The ad orchestration object: it survives every load from here on (a later copy steps aside).
        AdsSetup.Create();

        var canvasGo = new GameObject("SplashCanvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var screen = Panel(canvasGo, "Screen", BackdropSolid);

        // An empty node holds the wheel, name and tagline, so loading_splash can treat the logo as
        // one object.
        var logo = Ui.Node(screen, "RacingLogo", Centre, new Vector2(0, 40), new Vector2(1000, 300));
        var wheel = Ui.Image(logo, "Wheel", Centre, new Vector2(0, 120), new Vector2(110), Accent);
        wheel.shape = ImageShape.Ring;
        wheel.outline = 14;
        Ui.Image(wheel.gameObject, "SpokeA", Centre, Vector2.Zero, new Vector2(84, 8), Accent);
        Ui.Image(wheel.gameObject, "SpokeB", Centre, Vector2.Zero, new Vector2(8, 84), Accent);
        Ui.Image(wheel.gameObject, "Hub", Centre, Vector2.Zero, new Vector2(26), Accent).shape = ImageShape.Circle;
        Ui.Label(logo, "Name", Centre, new Vector2(0, -10), new Vector2(900, 140), "FLIPSIDE", 128, TextAnchor.MiddleCenter, Accent);
        Caption(logo, "Tagline", Centre, new Vector2(0, -100), new Vector2(900, 50), "MOTORBIKE STUNTS", 38, Color.white);
        Caption(screen, "Hint", Bottom, new Vector2(0, 92), new Vector2(900, 40), "LOADING", 26);
        var bar = ProgressBar(screen, Bottom, new Vector2(0, 60), new Vector2(420, 12));
        screen.AddComponent<BootProgress>().bar = bar;

        // The handler is empty at first because the button and loading_splash need each other: the
        // component wants the button's object, and the press wants the component's playgame, which
        // is added once both exist.
        var play = Button(screen, "Play", Bottom, new Vector2(0, 140), new Vector2(320, 96), "RIDE NOW", Go, () => { }, UIShortcutRole.Main);
        var boot = screen.AddComponent<loading_splash>();
        boot.racinglogo = logo;
        boot.playbtn = play.gameObject;
        play.onClick.AddListener(boot.playgame);
    }
}

/// <summary>Fills the boot screen's bar over the time the boot screen waits, in real time.</summary>
public sealed class BootProgress : Behaviour
{
    public Image? bar;
    /// <summary>
    /// Not reset on enable, so a screen switched off and on again carries on from where it was.
    /// </summary>
    float elapsed;

    protected override void Update()
    {
        // Unscaled time keeps the bar moving even when the time scale is 0.
        elapsed += Time.unscaledDeltaTime;
        // Halfway through MenuDelay the fill is 0.5; past the end the clamp holds it at 1.
        if (bar != null) bar.fillAmount = Mathf.Clamp01(elapsed / loading_splash.MenuDelay);
    }
}
