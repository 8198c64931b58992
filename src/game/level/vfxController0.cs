#pragma warning disable CS8981 // the class keeps the game's own lower-case name

namespace Flipside.Game;

/// <summary>
/// The effect picker: swaps the win panel's background effect and its star effect for
/// another template. Each pick removes every effect shown (objects tagged "Effects"), then
/// shows the picked background (0: none) and the picked star effect of the picked family.
/// </summary>
public class vfxController0 : Behaviour
{
    public Template[] starFx01Prefabs = Array.Empty<Template>();
    public Template[] starFx02Prefabs = Array.Empty<Template>();
    public Template[] starFx03Prefabs = Array.Empty<Template>();
    public Template[] starFx04Prefabs = Array.Empty<Template>();
    public Template[] starFx05Prefabs = Array.Empty<Template>();
    public Template[] bgFxPrefabs = Array.Empty<Template>();
    public GameObject[] DesStarFxObjs = Array.Empty<GameObject>();
    public int currentStarImage;
    public int currentStarFx;
    public int currentLevel;
    public int currentBgFx;

    public const string EffectsTag = "Effects";

    protected override void Start()
    {
        currentStarImage = 0;
        currentStarFx = 0;
        currentLevel = 3;
        currentBgFx = 1;
    }

    public void ChangedStarImage(int i)
    {
        currentStarImage = i;
        PlayStarFX();
    }

    public void ChangedStarFX(int i)
    {
        currentStarFx = i;
        PlayStarFX();
    }

    public void ChangedLevel(int i)
    {
        currentLevel = i;
        PlayStarFX();
    }

    public void ChangedBgFx(int i)
    {
        currentBgFx = i;
        PlayStarFX();
    }

    public void PlayStarFX()
    {
        DesStarFxObjs = GameObject.FindGameObjectsWithTag(EffectsTag);
        foreach (var o in DesStarFxObjs) Destroy(o);
        // Indices outside the arrays show nothing, like every other value out of range.
        if (currentBgFx != 0 && At(bgFxPrefabs, currentBgFx) is { } bg) Instantiate(bg);
        var family = currentStarImage switch
        {
            0 => starFx01Prefabs,
            1 => starFx02Prefabs,
            2 => starFx03Prefabs,
            3 => starFx04Prefabs,
            4 => starFx05Prefabs,
            _ => null,
        };
        if (family != null && At(family, currentStarFx) is { } star) Instantiate(star);
    }

    static Template? At(Template[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;
}
