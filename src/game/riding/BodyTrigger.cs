namespace Flipside.Game;

/// <summary>
/// The trigger volume on the rider's body. Course objects announce themselves by their tag
/// as the body passes through them: coins, the finish, animated pieces, wheel-turn triggers,
/// containers and houses that turn see-through, circular ramps, doors, fans and tutorial
/// prompts. Anything not on the harmless list crashes the rider.
/// </summary>
public class BodyTrigger : Behaviour
{
    public AudioClip? bonesCrackSound;
    public AudioClip? hitSound;
    public AudioClip? oohCrowdSound;
    /// <summary>The pose the new-mode finish camera glides to.</summary>
    public GameObject? cameraLerpFinishPosMode2;
    public AudioSource? bonesCrackSC;
    public AudioSource? hitSC;
    public AudioSource? oohCrowdSC;
    public AudioSource? DTSound;
    public BoxCollider? savePrefsF;
    public GameObject? particlescoinshide;

    public static BodyTrigger? instance;
    public static bool finish;
    public static bool Angle1;
    public static bool bikejumpbool;

    public const float FanForce = 300f;
    public const float CoinEffectLife = 1.5f;

    /// <summary>Tags that never crash the rider: their objects act through their own behaviours.</summary>
    static bool IsHarmless(string tag) => tag is "Checkpoint" or "fan" or "BreakableObjects";

    /// <summary>Each swapped object's own material, so overlapping swaps and a crash restore the right one.</summary>
    readonly Dictionary<MeshRenderer, Material> swapped = new();
    /// <summary>This bike's finish has been reached: riding back through the line does nothing more.</summary>
    bool finishReached;
    Transform? bikeRoot;

    protected override void Start()
    {
        instance = this;
        finish = false;
        Angle1 = false;
        bikejumpbool = false;
        bikeRoot = transform.root;
        var mine = GetComponent<Collider>();
        var parentCollider = transform.parent != null ? transform.parent.gameObject.GetComponent<Collider>() : null;
        if (mine != null && parentCollider != null) Physics.IgnoreCollision(mine, parentCollider);
        bonesCrackSC = CrashSource(bonesCrackSound);
        hitSC = CrashSource(hitSound);
        oohCrowdSC = CrashSource(oohCrowdSound);
    }

    AudioSource CrashSource(AudioClip? clip)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.rolloffMode = AudioRolloff.Linear;
        s.clip = clip;
        return s;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        // The rider's own bike and limbs are not course objects.
        if (go.transform.root == bikeRoot) return;
        string tag = go.tag;
        bool ok = !Motorcycle_Controller.crash;
        switch (tag)
        {
            case "FinishTrigger" when ok: Finish(go); return;
            case "animgo" when ok: StartAnimations(go); return;
            case "WheelTurnEff" when ok:
                savePrefsF = go.GetComponent<BoxCollider>();
                if (savePrefsF != null) savePrefsF.enabled = false;
                go.GetComponent<Animator>()?.SetInteger("animanticlock", 1);
                return;
            case "WheelReverseEff" when ok:
                if (savePrefsF.IsAlive())
                {
                    savePrefsF.enabled = true;
                    savePrefsF.gameObject.GetComponent<Animator>()?.SetInteger("animanticlock", 2);
                }
                return;
            case "Coins" when ok: PickUpCoin(go); return;
            case "brake" when ok: Tutorial()?.brake_trigger(); return;
            case "checkp" when ok: Tutorial()?.check_point(); return;
            case "flip" when ok: Tutorial()?.flip_trigger(); return;
            case "jump" when ok: Tutorial()?.jump_trigger(); return;
            case "containers" when ok: Swap(go, GameManager.instance.IsAlive() ? GameManager.instance.TransMat : null); return;
            case "houses" when ok: Swap(go, GameManager.instance.IsAlive() ? GameManager.instance.house_trans : null); return;
            case "demofinish" when ok:
                PrefStore.SetInt(PrefKeys.demoHogaya, 1);
                var gm = GameManager.instance;
                if (gm.IsAlive())
                {
                    if (gm.settingsbtnf != null) gm.settingsbtnf.interactable = true;
                    if (gm.pausebtnf != null) gm.pausebtnf.interactable = true;
                }
                return;
            case "active":
                if (GameManager.instance.IsAlive()) GameManager.instance.CirclRamp = go;
                var circles = go.GetComponentInParent<Animator>();
                circles?.SetBool("circles", true);
                circles?.SetBool("circlesback", false);
                return;
            case "door":
                var door = go.GetComponentInParent<Animator>();
                if (door != null) door.enabled = true;
                return;
            case "dosracam":
                Angle1 = true;
                return;
        }
        if (ok && !IsHarmless(tag)) Crash();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Motorcycle_Controller.crash || !other.gameObject.CompareTag("fan")) return;
        var parent = transform.parent;
        var body = parent != null ? parent.gameObject.GetComponent<Rigidbody>() : null;
        body?.AddForce(parent!.up * FanForce, ForceMode.Force);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.gameObject;
        switch (go.tag)
        {
            case "containers" or "houses":
                Restore(go);
                break;
            case "active":
                var circles = go.GetComponentInParent<Animator>();
                circles?.SetBool("circles", false);
                circles?.SetBool("circlesback", true);
                break;
        }
    }

    void Finish(GameObject line)
    {
        if (finishReached) return;
        finishReached = true;
        finish = true;
        GameManager.completeBool = true;
        GameManager.instance?.NoteFinishContact();
        Time.timeScale = 0.3f;
        Motorcycle_Controller.isControllable = false;
        var bike = GetComponentInParent<Motorcycle_Controller>();
        if (bike != null && bike.rearWheel.IsAlive()) bike.rearWheel.constraints |= RigidbodyConstraints.FreezeRotation;
        if (PrefStore.GetInt(PrefKeys.Mode) == 1 && line.transform.childCount > 0) line.transform.GetChild(0).gameObject.SetActive(true);
    }

    void StartAnimations(GameObject trigger)
    {
        var root = trigger.transform.parent != null ? trigger.transform.parent.gameObject : trigger;
        foreach (var a in root.GetComponentsInChildren<Animation>(includeInactive: true)) a.Play();
        // Follows the sound switch like every other sound.
        SoundSwitch.Play(DTSound);
    }

    void PickUpCoin(GameObject coin)
    {
        // A coin with more than one collider announces itself once per collider: count it once.
        if (!coin.activeInHierarchy) return;
        GameManager.totalCoinsCount++;
        var gm = GameManager.instance;
        if (gm.IsAlive())
        {
            if (gm.coinParticleEffects != null) ShowCoinEffect(gm.coinParticleEffects, coin.transform.position);
            SoundSwitch.Play(gm.coinsSound);
        }
        coin.SetActive(false);
        Destroy(coin);
    }

    /// <summary>A level's three coins can all sparkle at once: their effects are made before the first pick-up.</summary>
    const int CoinEffectsReady = 3;
    readonly List<GameObject> spareCoinEffects = new(CoinEffectsReady);
    /// <summary>Showing effects, oldest first, with the game time each one goes.</summary>
    readonly Queue<(GameObject effect, float hideAt)> pendingCoinEffects = new(CoinEffectsReady);
    Template? preparedFor;

    protected override void Update()
    {
        // Made once the level is there, so a pick-up only moves one into place.
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.coinParticleEffects != null && preparedFor != gm.coinParticleEffects) PrepareCoinEffects(gm.coinParticleEffects);
        while (pendingCoinEffects.Count > 0 && pendingCoinEffects.Peek().hideAt <= Time.time) hideparticlecoins();
    }

    void PrepareCoinEffects(Template template)
    {
        preparedFor = template;
        foreach (var e in spareCoinEffects) Destroy(e);
        spareCoinEffects.Clear();
        for (int i = 0; i < CoinEffectsReady; i++)
        {
            var e = Instantiate(template, transform.position, Quaternion.Identity);
            e.SetActive(false);
            // Emitting nothing sizes each system's particle store now rather than at the pick-up.
            foreach (var p in e.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) p.Emit(0);
            spareCoinEffects.Add(e);
        }
    }

    void ShowCoinEffect(Template template, Vector3 at)
    {
        GameObject effect;
        int last = spareCoinEffects.Count - 1;
        if (last >= 0 && spareCoinEffects[last].IsAlive())
        {
            effect = spareCoinEffects[last];
            spareCoinEffects.RemoveAt(last);
            effect.transform.SetPositionAndRotation(at, Quaternion.Identity);
            effect.SetActive(true); // plays its burst afresh
        }
        else
        {
            if (last >= 0) spareCoinEffects.RemoveAt(last);
            effect = Instantiate(template, at, Quaternion.Identity);
        }
        particlescoinshide = effect;
        pendingCoinEffects.Enqueue((effect, Time.time + CoinEffectLife));
    }

    /// <summary>Puts the oldest coin effect away, ready for the next pick-up.</summary>
    public void hideparticlecoins()
    {
        if (pendingCoinEffects.Count == 0) return;
        var (effect, _) = pendingCoinEffects.Dequeue();
        if (!effect.IsAlive()) return;
        effect.SetActive(false);
        spareCoinEffects.Add(effect);
    }

    void Swap(GameObject go, Material? with)
    {
        var r = go.GetComponent<MeshRenderer>();
        if (r == null || with == null) return;
        if (!swapped.ContainsKey(r)) swapped[r] = r.sharedMaterial;
        var gm = GameManager.instance;
        if (gm.IsAlive()) gm.OldMat = r.sharedMaterial;
        r.sharedMaterial = with;
    }

    void Restore(GameObject go)
    {
        var r = go.GetComponent<MeshRenderer>();
        if (r == null || !swapped.Remove(r, out var own)) return;
        r.sharedMaterial = own;
    }

    void Crash()
    {
        Motorcycle_Controller.crash = true;
        SoundSwitch.Play(bonesCrackSC);
        SoundSwitch.Play(hitSC);
        SoundSwitch.Play(oohCrowdSC);
    }

    public void RampAnimatorFalse()
    {
        var gm = GameManager.instance;
        var ramp = gm.IsAlive() ? gm.CirclRamp : null;
        var a = ramp.IsAlive() ? ramp.GetComponent<Animator>() : null;
        a?.SetBool("circles", false);
        a?.SetBool("circlesback", true);
    }

    /// <summary>The tutorial controller, when the level has one.</summary>
    static fordemosetting? Tutorial() => fordemosetting.instance.IsAlive() ? fordemosetting.instance : null;

    public static void ResetStatics()
    {
        instance = null;
        finish = false;
        Angle1 = false;
        bikejumpbool = false;
    }
}
