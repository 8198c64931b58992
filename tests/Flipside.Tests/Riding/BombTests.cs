/*
 * Checks what sets a bomb off, what the blast does and when the bomb arms itself again. Scene
 * builds a small world without a level, in which tagged balls roll toward the bomb, and returns
 * the host together with a Rig of the objects to inspect. Each test advances the host, usually
 * until Exploded is true, and then reads the Rig and the static crash flag. The times passed to
 * Advance add up from the explosion, so changing one shifts the checks after it.
 */
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>Bombs: a wheel-tagged ball rolls into the bomb's volume beside a crate it should throw.</summary>
public class BombTests
{
    sealed class Rig
    {
        public BombBlast bomb = null!;
        public GameObject halo = null!, blast = null!;
        public Rigidbody crate = null!;
        public AudioSource sound = null!;
        public SphereCollider volume = null!;
        /// <summary>
        /// Goes up each time the blast copy template is built, which makes it a count of full
        /// explosions.
        /// </summary>
        public int copies;
    }

    /// <summary>
    /// The statics are reset before the world is built, because the crash flag of an earlier test
    /// would change how the bomb reacts. The caller owns the returned host and must dispose it.
    /// </summary>
    static (HeadlessHost host, Rig rig) Scene(string[] wheelTags, int soundSetting = 0, bool withWheelPlatform = false)
    {
        GameStatics.ResetAll();
        var r = new Rig();
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.SOUND, soundSetting);
        var host = TestHost.Create(() =>
        {
            var ground = new GameObject("ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 6);

            // the level controller's bomb sound, without starting a level
            var gmGo = new GameObject("GameManagerObj");
            // The object is switched off before the component is added so that the level
            // controller's start-up does not run. That is why its instance has to be assigned by
            // hand below.
            gmGo.SetActive(false);
            var gm = gmGo.AddComponent<GameManager>();
            var soundGo = new GameObject("BombSound");
            r.sound = soundGo.AddComponent<AudioSource>();
            r.sound.playOnAwake = false;
            // 4410 samples at 44100 Hz last 0.1 s, so a test has to look at isPlaying soon after
            // the blast.
            r.sound.clip = new AudioClip("boom", new float[4410], 44100);
            gm.bombExplosionSound = soundGo;
            GameManager.instance = gm;

            var bombGo = new GameObject("bomb");
            bombGo.transform.position = new Vector3(0, 0.5f, 0);
            r.volume = bombGo.AddComponent<SphereCollider>();
            r.volume.isTrigger = true;
            r.volume.radius = 0.6f;
            r.halo = new GameObject("halo");
            r.halo.transform.SetParent(bombGo.transform, false);
            r.blast = new GameObject("blast");
            r.blast.transform.SetParent(bombGo.transform, false);
            // The effect starts hidden, so finding it active later proves that the bomb went off.
            r.blast.SetActive(false);
            r.bomb = bombGo.AddComponent<BombBlast>();
            r.bomb.haloObj = r.halo;
            r.bomb.blastEffect = r.blast;
            r.bomb.blastCopy = new Template("blast copy", () => { r.copies++; return new GameObject("blast copy"); });
            r.bomb.power = 400f;

            var crateGo = new GameObject("crate");
            // The crate's near face is at x = 1.5, well outside the bomb's 0.6 radius, and the
            // ball stops being a factor once the speed is read right after the blast.
            crateGo.transform.position = new Vector3(2f, 0.5f, 0);
            crateGo.AddComponent<BoxCollider>();
            r.crate = crateGo.AddComponent<Rigidbody>();
            r.crate.mass = 1f;

            for (int i = 0; i < wheelTags.Length; i++)
            {
                // wheels side by side, rolling in together
                var w = new GameObject("wheel" + i) { tag = wheelTags[i] };
                // The ball has to cover a little over 2 units before its 0.3 radius meets the
                // bomb's 0.6 radius, which takes roughly a third of a second at 6 units per
                // second. Tests can therefore still change state before the contact.
                w.transform.position = new Vector3(-3f, 0.35f, i * 0.4f - 0.2f);
                w.AddComponent<SphereCollider>().radius = 0.3f;
                var rb = w.AddComponent<Rigidbody>();
                rb.velocity = new Vector3(6f, 0, 0);
            }

            if (withWheelPlatform)
            {
                var wheel = new GameObject("platform") { tag = "WheelTurnEff" };
                wheel.transform.position = new Vector3(20, 5, 0);
                var box = wheel.AddComponent<BoxCollider>();
                box.isTrigger = true;
                // The platform's trigger starts disabled and its integer starts at 1, so an
                // enabled box and a value of 2 are both traces of the blast.
                box.enabled = false;
                var anim = wheel.AddComponent<Animator>();
                anim.runtimeAnimatorController = new AnimatorController("wheel").Parameter("animanticlock", AnimatorParameterType.Int);
                anim.SetInteger("animanticlock", 1);
            }
        }, prefs);
        return (host, r);
    }

    /// <summary>
    /// Requires the three signs together: effect shown, halo hidden and trigger volume off. A bomb
    /// that changed just some of them does not count as exploded.
    /// </summary>
    static bool Exploded(Rig r) => r.blast.activeSelf && !r.halo.activeSelf && !r.volume.enabled;

    [Fact]
    public void AWheelSetsItOffThrowsWhatIsNearCrashesARiderLaterAndItReArmsAfterFourSeconds()
    {
        var (host, r) = Scene(new[] { "wheels" });
        using (host)
        {
            Assert.True(host.RunUntil(() => Exploded(r), 2f), "the bomb did not go off");
            Assert.Equal(1, r.copies);
            // The crash does not come with the blast itself: the flag is still down here and must
            // be up 0.15 s later.
            Assert.False(Motorcycle_Controller.crash);
            host.Advance(0.05f);
            Assert.True(r.crate.velocity.Length() > 1f, "the crate was not thrown");
            Assert.True(r.sound.isPlaying);
            host.Advance(0.1f);
            Assert.True(Motorcycle_Controller.crash);

            // The flag is lowered by hand and the waiting goes on. 0.05 + 0.1 + 3.7 = 3.85 s after
            // the blast the bomb must still be unarmed, and at 4.05 s it must be armed.
            Motorcycle_Controller.crash = false;
            host.Advance(3.7f);
            Assert.False(r.halo.activeSelf);
            host.Advance(0.2f);
            Assert.True(r.halo.activeSelf && r.volume.enabled, "not armed again after 4 s");
        }
    }

    [Fact]
    public void TwoWheelsEnteringTogetherSetItOffOnce()
    {
        var (host, r) = Scene(new[] { "wheels", "wheels" });
        using (host)
        {
            Assert.True(host.RunUntil(() => Exploded(r), 2f));
            // The extra half second gives the second wheel's contact time to cause another
            // explosion, which would raise the count to 2.
            host.Advance(0.5f);
            Assert.Equal(1, r.copies);
        }
    }

    [Fact]
    public void OnlyAWheelSetsItOff()
    {
        // The ball, its path and its speed are the same as in the wheel case and just the tag
        // differs, so the tag alone must keep the bomb quiet.
        var (host, r) = Scene(new[] { "PlayerBody" });
        using (host)
        {
            host.Advance(2f);
            Assert.False(Exploded(r));
            Assert.Equal(0, r.copies);
        }
    }

    [Fact]
    public void AfterACrashAWheelOnlyBlowsThingsAboutAndTheBombStaysArmed()
    {
        var (host, r) = Scene(new[] { "wheels" });
        using (host)
        {
            // The flag is raised before the ball arrives. The wheel then still pushes nearby
            // objects, but the halo and volume stay on and no blast copy is made.
            Motorcycle_Controller.crash = true;
            host.Advance(1.5f);
            Assert.True(r.halo.activeSelf && r.volume.enabled);
            Assert.Equal(0, r.copies);
            // After 1.5 s the crate may have come to rest again, so either remaining speed or a
            // shift from x = 2 past 2.2 counts as thrown.
            Assert.True(r.crate.velocity.Length() > 0.5f || r.crate.position.X > 2.2f, "nothing was thrown");
        }
    }

    [Theory]
    [InlineData(true)]   // the level's wheel platform turns back
    [InlineData(false)]  // a level without one: the rest of the blast still happens
    public void InTheWheelLevelsTheBlastReversesThePlatformWhenThereIsOne(bool platform)
    {
        var (host, r) = Scene(new[] { "wheels" }, withWheelPlatform: platform);
        // The chosen level is static and outlives the host, so the finally block sets it back to 0
        // for the tests that follow.
        MainMenuScript.levelSelected = 16;
        try
        {
            using (host)
            {
                host.Step();
                // The value is set to 1 again after the first step so that a later 2 must come
                // from the blast. Without a platform the null-conditional chain skips the whole
                // call.
                GameObject.FindWithTag("WheelTurnEff")?.GetComponent<Animator>()!.SetInteger("animanticlock", 1);
                Assert.True(host.RunUntil(() => Exploded(r), 2f));
                host.Advance(0.2f);
                Assert.True(Motorcycle_Controller.crash);
                if (platform)
                {
                    var p = GameObject.FindWithTag("WheelTurnEff")!;
                    Assert.Equal(2, p.GetComponent<Animator>()!.GetInteger("animanticlock"));
                    Assert.True(p.GetComponent<BoxCollider>()!.enabled);
                }
            }
        }
        finally { MainMenuScript.levelSelected = 0; }
    }

    [Fact]
    public void WithTheSoundOffTheBlastIsSilent()
    {
        var (host, r) = Scene(new[] { "wheels" }, soundSetting: 1);
        using (host)
        {
            Assert.True(host.RunUntil(() => Exploded(r), 2f));
            Assert.False(r.sound.isPlaying);
            // With setting 1 the source is switched off as well, which is more than just not being
            // played.
            Assert.False(r.sound.enabled);
        }
    }
}
