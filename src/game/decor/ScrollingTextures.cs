namespace Flipside.Game;

/// <summary>
/// Scrolls its renderer's own texture each physics step while <see cref="scroll"/> is on: the
/// offset is game time × the speeds, absolute, so after a pause it jumps to the current time's
/// value. Only the fractional part is kept: a texture repeats every whole unit, and an offset
/// that grows with run time loses precision.
/// </summary>
public class ScrollingTextures : Behaviour
{
    public float horizontalScrollSpeed = 0.25f;
    public float verticalScrollSpeed = 0.25f;
    public bool scroll = true;

    Material? own;

    protected override void Start()
    {
        // The renderer's own copy, so objects sharing the material do not scroll with it.
        own = GetComponent<MeshRenderer>()?.material;
    }

    protected override void FixedUpdate()
    {
        if (!scroll || own == null) return;
        float t = Time.time;
        own.mainTextureOffset = new Vector2(Frac(t * horizontalScrollSpeed), Frac(t * verticalScrollSpeed));
    }

    static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>Flips scrolling on or off; a scene trigger sends it by name.</summary>
    public void DoActivateTrigger() => scroll = !scroll;
}
