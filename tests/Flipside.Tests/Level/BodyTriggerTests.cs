/*
 * Drives trigger contacts by hand against a level fixture and checks what they do to the rider,
 * the score, the materials and the checkpoints. Most tests bring the fixture to the riding state,
 * build a tagged trigger object, call Enter or Exit for it, and then read the game's static state
 * and the fixture's game manager. Time passes only through the fixture's Run and the host's Step,
 * so delays are tested by the amount of game time run.
 */
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>What the rider's body does with each tag it passes through, before and after a crash.</summary>
public class BodyTriggerTests
{
    /// <summary>
    /// The box is a trigger, so contacts report it without it blocking anything. A renderer is
    /// added only on request, with a material of its own that can be told from the see-through one.
    /// </summary>
    static (GameObject go, Collider c) Piece(string tag, bool renderer = false)
    {
        var go = new GameObject("Piece " + tag) { tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        if (renderer) go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, "own " + tag);
        return (go, box);
    }

    /// <summary>
    /// The flag says whether the rider had already crashed. Coins, the finish and the material swap
    /// do nothing after a crash, while active, door and dosracam are tested as still working then.
    /// </summary>
    [Theory]
    [InlineData("Ground", false, "crash")]
    [InlineData("Untagged", false, "crash")]
    [InlineData("Player", false, "crash")]
    [InlineData("Checkpoint", false, "nothing")]
    [InlineData("fan", false, "nothing")]
    [InlineData("BreakableObjects", false, "nothing")]
    [InlineData("brake", false, "nothing")]           // a tutorial prompt, and no tutorial here
    [InlineData("Coins", false, "coin")]
    [InlineData("Coins", true, "nothing")]
    [InlineData("FinishTrigger", false, "finish")]
    [InlineData("FinishTrigger", true, "nothing")]
    [InlineData("demofinish", false, "tutorialDone")]
    [InlineData("demofinish", true, "nothing")]
    [InlineData("containers", false, "swap")]
    [InlineData("containers", true, "nothing")]
    [InlineData("WheelTurnEff", false, "wheelTurn")]
    [InlineData("active", true, "circles")]
    [InlineData("door", true, "door")]
    [InlineData("dosracam", true, "camera")]
    public void EachTagActsAsItsRowSays(string tag, bool crashedBefore, string effect)
    {
        using var f = new LevelFixture(tutorialDone: false);
        f.ToRiding();
        var rider = BodyTrigger.instance!;
        var (go, c) = Piece(tag, renderer: tag == "containers");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("piece")
            .Parameter("circles", AnimatorParameterType.Bool).Parameter("circlesback", AnimatorParameterType.Bool)
            .Parameter("animanticlock", AnimatorParameterType.Int);
        // Switched off first, so that finding it enabled afterwards proves the contact did it.
        if (tag == "door") animator.enabled = false;
        f.gm.TransMat = new Material(Color.black, "see-through");
        // Starts locked, so only the tutorial finish can account for the button being usable
        // later.
        f.gm.pausebtnf!.interactable = false;
        // Set after the ride has begun and just before the contact, so the crash flag is the only
        // difference between paired rows.
        Motorcycle_Controller.crash = crashedBefore;
        var ownMaterial = go.GetComponent<MeshRenderer>()?.sharedMaterial;

        LevelFixture.Enter(rider, c);

        // In rows that start crashed the flag is already true, so only a crash caused by this
        // contact counts.
        bool crashNow = Motorcycle_Controller.crash && !crashedBefore;
        // Each comparison works both ways: the effect must appear in its own row and be missing
        // from the others. For Coins before a crash the count must be 1 and the object hidden; for
        // Ground the count must not be 1 and the object must stay active.
        Assert.Equal(effect == "crash", crashNow);
        Assert.Equal(effect == "coin", GameManager.totalCoinsCount == 1);
        Assert.Equal(effect == "coin", !go.activeSelf);
        Assert.Equal(effect == "finish", GameManager.completeBool);
        Assert.Equal(effect == "finish", BodyTrigger.finish);
        Assert.Equal(effect == "tutorialDone", f.Key(PrefKeys.demoHogaya) == 1);
        Assert.Equal(effect == "tutorialDone", f.gm.pausebtnf.interactable);
        // Only the containers rows have a renderer, hence the guard. After a crash the piece must
        // still wear its own material.
        if (tag == "containers") Assert.Equal(effect == "swap" ? f.gm.TransMat : ownMaterial, go.GetComponent<MeshRenderer>()!.sharedMaterial);
        if (tag == "WheelTurnEff") Assert.False(c.enabled);
        Assert.Equal(effect == "wheelTurn", tag == "WheelTurnEff" && animator.GetInteger("animanticlock") == 1);
        Assert.Equal(effect == "circles", animator.GetBool("circles"));
        Assert.Equal(effect == "circles", f.gm.CirclRamp == go);
        if (tag == "door") Assert.True(animator.enabled);
        Assert.Equal(effect == "camera", BodyTrigger.Angle1);
    }

    /// <summary>
    /// Two swapped objects are entered before either is left, so one shared slot for the old
    /// material is not enough to restore both.
    /// </summary>
    [Fact]
    public void OverlappingSwapsGiveEachObjectItsOwnMaterialBack()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        var rider = BodyTrigger.instance!;
        f.gm.TransMat = new Material(Color.black, "see-through");
        f.gm.house_trans = new Material(Color.black, "see-through house");
        var (a, ca) = Piece("containers", renderer: true);
        var (b, cb) = Piece("houses", renderer: true);
        var matA = a.GetComponent<MeshRenderer>()!.sharedMaterial;
        var matB = b.GetComponent<MeshRenderer>()!.sharedMaterial;
        LevelFixture.Enter(rider, ca);
        LevelFixture.Enter(rider, cb);
        // OldMat now holds the second object's material, so putting it on the first at exit would
        // be wrong; the next exit checks for matA.
        Assert.Same(matB, f.gm.OldMat);
        LevelFixture.Exit(rider, ca);
        Assert.Same(matA, a.GetComponent<MeshRenderer>()!.sharedMaterial);
        // a crash in between changes nothing about the restore
        Motorcycle_Controller.crash = true;
        LevelFixture.Exit(rider, cb);
        Assert.Same(matB, b.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    /// <summary>
    /// The box and the sphere belong to one coin, so the second contact arrives after the coin is
    /// already taken.
    /// </summary>
    [Fact]
    public void ACoinWithTwoCollidersCountsOnceAndEachEffectGoesAfterItsOwnSecondAndAHalf()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        var rider = BodyTrigger.instance!;
        var (coin, box) = Piece("Coins");
        var sphere = coin.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        LevelFixture.Enter(rider, box);
        LevelFixture.Enter(rider, sphere);
        Assert.Equal(1, GameManager.totalCoinsCount);
        // Kept in a local because the rider's field moves on to the next coin's effect.
        var first = rider.particlescoinshide;
        f.Run(0.5f);
        var (second, c2) = Piece("Coins");
        LevelFixture.Enter(rider, c2);
        var secondEffect = rider.particlescoinshide;
        Assert.Equal(2, GameManager.totalCoinsCount);
        Assert.NotSame(first, secondEffect);
        Assert.True(first!.activeSelf && secondEffect!.activeSelf);
        Assert.Equal(second.transform.position, secondEffect.transform.position);
        // The clock reaches 1.55 s: the first effect is past its 1.5 s, while the second, shown at
        // 0.5 s, is only 1.05 s old. Another 0.5 s takes the second to 1.55 s and hides it too.
        f.Run(1.05f);
        Assert.False(first.activeSelf);
        Assert.True(secondEffect.activeSelf);
        f.Run(0.5f);
        Assert.False(secondEffect.activeSelf);
        // Put away, an effect shows again for a later coin, at that coin.
        var (third, c3) = Piece("Coins");
        third.transform.position = new Vector3(7, 1, 0);
        LevelFixture.Enter(rider, c3);
        Assert.True(rider.particlescoinshide!.activeSelf);
        Assert.Equal(new Vector3(7, 1, 0), rider.particlescoinshide.transform.position);
        // The third coin must reuse one of the two hidden effects instead of creating another.
        Assert.Contains(rider.particlescoinshide, new[] { first, secondEffect });
    }

    /// <summary>
    /// The stored value 1 means sound off and 2 means on; the animation must play either way.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheAnimatedPiecesSoundFollowsTheSoundSwitch(int sound, bool plays)
    {
        using var f = new LevelFixture(store: p => p.Set(PrefKeys.SOUND, sound));
        f.ToRiding();
        var rider = BodyTrigger.instance!;
        var dt = rider.gameObject.AddComponent<AudioSource>();
        // Without this the source could start by itself and hide whether the contact played it.
        dt.playOnAwake = false;
        dt.clip = Flipside.Content.Audio.GameSounds.click;
        rider.DTSound = dt;
        var parent = new GameObject("Press");
        var (trigger, c) = Piece("animgo");
        trigger.transform.SetParent(parent.transform);
        // The animation sits on the trigger's parent, so the contact has to look beyond the object
        // it touched.
        var anim = parent.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.clip = new AnimationClip("press").Move("", new AnimationKey(0, Vector3.Zero), new AnimationKey(1, Vector3.One));
        LevelFixture.Enter(rider, c);
        Assert.True(anim.isPlaying);
        Assert.Equal(plays, dt.isPlaying);
        Assert.Equal(plays, dt.enabled);
    }

    /// <summary>
    /// The finish line is entered a second time after the flag has dropped again, so that flag
    /// alone cannot be what blocks a repeat.
    /// </summary>
    [Fact]
    public void TheFinishActsOnceEvenWhenTheRiderComesBackThroughIt()
    {
        using var f = new LevelFixture("new:1:1");
        f.ToRiding();
        var rider = BodyTrigger.instance!;
        var line = LevelFixture.FindAll<Collider>().First(c => c.gameObject.CompareTag("FinishTrigger"));
        LevelFixture.Enter(rider, line);
        // new mode: the finish shows the trigger's first child
        Assert.True(line.transform.GetChild(0).gameObject.activeSelf);
        f.Run(0.1f);
        Assert.False(GameManager.completeBool);
        // the new-mode glide ends 2 game seconds (at 0.3) after the finish
        f.Run(7f);
        Assert.False(BodyTrigger.finish);
        LevelFixture.Enter(rider, line);
        Assert.False(GameManager.completeBool);
        Assert.False(BodyTrigger.finish);
        f.Run(4f);
        Assert.Equal("win", f.result);
        Assert.Equal(2000, f.Key(PrefKeys.TOTALSCORE));
    }
}

/// <summary>Checkpoints: reached once, replaced by whichever is reached last, and what a fan does to the rider.</summary>
public class CheckpointTests
{
    /// <summary>
    /// The score shows which contacts were recorded: 100 at the first touch, still 100 when the
    /// same checkpoint is touched again at 400, and 400 once it takes over again from the second.
    /// </summary>
    [Fact]
    public void ACheckpointIsSetOnceAndAnEarlierOneReachedAgainTakesOver()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        // The rear fork's collider stands for the bike here; the front wheel's is used below as a
        // contact that must be ignored.
        var fork = Motorcycle_Controller.instance!.rearFork.GetComponent<Collider>()!;
        var first = LevelFixture.FindAll<Checkpoint>().First();
        var second = Object2(first);
        Motorcycle_Controller.score = 100;
        LevelFixture.Enter(first, fork);
        Assert.True(first.lightObject!.activeSelf);
        Assert.True(f.gm.checkPointsaveTxt!.gameObject.activeSelf);
        Motorcycle_Controller.score = 400;
        LevelFixture.Enter(first, fork);
        Assert.Equal(100, Checkpoint.scoreAtLastPoint);
        // only the bike's own tag counts
        LevelFixture.Enter(second, Motorcycle_Controller.instance.frontWheel.GetComponent<Collider>()!);
        Assert.Same(first.transform, Checkpoint.lastPoint);
        LevelFixture.Enter(second, fork);
        Assert.Same(second.transform, Checkpoint.lastPoint);
        LevelFixture.Enter(first, fork);
        Assert.Same(first.transform, Checkpoint.lastPoint);
        Assert.Equal(400, Checkpoint.scoreAtLastPoint);
        f.Run(1.6f);
        Assert.False(f.gm.checkPointsaveTxt.gameObject.activeSelf);
    }

    /// <summary>
    /// Builds a second checkpoint 20 units further along X. It borrows the first one's motorcycle
    /// prefab and has no light object of its own.
    /// </summary>
    static Checkpoint Object2(Checkpoint like)
    {
        var go = new GameObject("Checkpoint2") { tag = "Checkpoint" };
        go.transform.position = like.transform.position + new Vector3(20, 0, 0);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var cp = go.AddComponent<Checkpoint>();
        cp.motorcyclePrefab = like.motorcyclePrefab;
        return cp;
    }

    [Fact]
    public void AFanPushesTheRiderUpEveryStepUntilTheCrash()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        var rider = BodyTrigger.instance!;
        // The trigger component sits on a child object, so the body that gets pushed is its
        // parent's.
        var torso = rider.transform.parent!.gameObject.GetComponent<Rigidbody>()!;
        var fan = new GameObject("Fan") { tag = "fan" };
        var box = fan.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The handler is not public, so it is called by reflection, once for each step the rider
        // would spend inside the fan.
        var stay = typeof(BodyTrigger).GetMethod("OnTriggerStay", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        f.host.Step();
        // Shows the torso is nearly at rest vertically, so the speed checked after the push comes
        // from the fan.
        Assert.InRange(torso.velocity.Y, -0.05f, 0.05f);
        // the force lands in the next physics step; the hips' spring holds the rest of the rider back
        stay.Invoke(rider, new object[] { box });
        f.host.Step();
        Assert.True(torso.velocity.Y > 0.2f, $"torso at {torso.velocity.Y:0.00} m/s");
        Motorcycle_Controller.crash = true;
        f.Run(0.5f);
        // Half a second after the crash the speed need not be zero, so the last check compares
        // with this value, not with rest.
        float settled = torso.velocity.Y;
        stay.Invoke(rider, new object[] { box });
        f.host.Step();
        Assert.True(torso.velocity.Y <= settled + 0.05f, "a fan pushed a crashed rider");
    }
}
