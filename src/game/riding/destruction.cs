#pragma warning disable CS8981 // the class keeps the game's own lower-case name
namespace Flipside.Game;

/// <summary>
/// A breakable object on a solid collider: a wheel hitting it, its timer or a tap shatters it
/// into prepared pieces that fly apart, and the whole object goes later. Its own renderer,
/// collider and rigid body stand for the whole object; the pieces are inactive children with
/// bodies of their own.
/// </summary>
public class destruction : Behaviour
{
    public GameObject[] Chunks = Array.Empty<GameObject>();
    public GameObject[] HidingObjs = Array.Empty<GameObject>();
    public float ExplosionForce = 200f;
    public float ChunksRotation = 20f;
    public bool BreakByClick;
    public bool DestroyAftertime = true;
    public float time = 15f;
    public GameObject? FX;
    public bool AutoDestroy = true;
    public float AutoDestTime = 2f;

    AudioSource? sound;

    protected override void Start()
    {
        if (AutoDestroy) Invoke(nameof(Crushing), AutoDestTime);
        sound = GetComponent<AudioSource>();
        if (sound != null) sound.pitch = GameRandom.Range(0.7f, 1.1f);
        foreach (var o in HidingObjs)
            if (o.IsAlive()) o.SetActive(true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("wheels")) Crushing();
    }

    protected override void OnPointerDown()
    {
        if (!BreakByClick) return;
        Crushing();
        BreakByClick = false;
    }

    /// <summary>Breaks the object: hides it, shows the effect, and throws the pieces.</summary>
    public void Crushing()
    {
        foreach (var o in HidingObjs)
            if (o.IsAlive()) o.SetActive(false);
        if (FX.IsAlive()) FX.SetActive(true);
        if (sound.IsAlive()) sound.Play();

        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
        var c = GetComponent<Collider>();
        if (c != null) c.enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;

        foreach (var chunk in Chunks)
        {
            if (!chunk.IsAlive()) continue;
            chunk.SetActive(true);
            var rb = chunk.GetComponent<Rigidbody>();
            if (rb == null) continue;
            rb.AddRelativeForce(Vector3.UnitZ * ExplosionForce, ForceMode.Force);
            rb.AddRelativeTorque(Vector3.UnitZ * (ChunksRotation * GameRandom.Range(-5f, 5f)), ForceMode.Force);
            rb.AddRelativeTorque(Vector3.UnitX * (ChunksRotation * GameRandom.Range(-5f, 5f)), ForceMode.Force);
        }

        if (DestroyAftertime) Invoke(nameof(DestructObject), time);
    }

    public void DestructObject() => Destroy(gameObject);
}
