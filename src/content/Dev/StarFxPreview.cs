/*
 * Sets up a camera, a vfxController0 loaded with effect templates, and rows of buttons that drive
 * it. Build fills the controller's arrays before it makes the buttons, and Row ties a button's
 * index to one of the controller's Changed methods.
 */
namespace Flipside.Content;

/// <summary>
/// Developer scene "StarFxPreview": the effect picker over a win card, with a row of buttons
/// per choice (star family, burst, background), to look at each star effect template.
/// </summary>
public static class StarFxPreview
{
    public const string SceneName = "StarFxPreview";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Color.Bytes(34, 40, 52);

        var v = new GameObject("EffectPicker").AddComponent<vfxController0>();
        var families = StarEffects.StarFamilies();
        // The picker needs at least five families; a shorter list fails here with an index error.
        v.starFx01Prefabs = families[0];
        v.starFx02Prefabs = families[1];
        v.starFx03Prefabs = families[2];
        v.starFx04Prefabs = families[3];
        v.starFx05Prefabs = families[4];
        // A null background is replaced by a template that makes an empty object, so "no
        // background" can be picked like the others.
        v.bgFxPrefabs = StarEffects.Backgrounds().Select(t => t ?? new Template("None", () => new GameObject("None"))).ToArray();

        var canvas = Widgets.Canvas("PickerUi", sortingOrder: 5);
        Widgets.Card(canvas, "Card", new Vector2(700, 400), "LEVEL COMPLETE", Widgets.Green, new Vector2(0, 100));
        // The counts 5, 3 and 3 are fixed here, so keep them in step with the choices the
        // controller holds.
        Row(canvas, "Family", -170, 5, i => v.ChangedStarImage(i));
        Row(canvas, "Stars", -240, 3, i => v.ChangedStarFX(i));
        Row(canvas, "Background", -310, 3, i => v.ChangedBgFx(i));
    }

    static void Row(GameObject canvas, string name, float y, int count, Action<int> pick)
    {
        Ui.Label(canvas, name, new Vector2(0.5f), new Vector2(-420, y), new Vector2(220, 50), name.ToUpperInvariant(), 26, TextAnchor.MiddleRight);
        for (int i = 0; i < count; i++)
        {
            // A copy per pass is needed because the lambdas share the loop variable i; without it
            // each button would send count.
            int n = i;
            // Background labels start at 0 and the others at 1, while the index sent starts at 0:
            // "Family" button 1 sends 0.
            var b = Widgets.Action(canvas, $"{name}{i}", new Vector2(0.5f), new Vector2(-230 + i * 110, y), new Vector2(96, 50), (i + (name == "Background" ? 0 : 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), Widgets.Blue);
            b.onClick.AddListener(() => pick(n));
        }
    }
}
