/*
 * Checks when a breakable object breaks, what changes when it does and when it is removed. Scene
 * builds a crate with inactive pieces, a sign and an effect, lets the test adjust the component's
 * switches, and can drop a tagged ball on it. Tests advance the host or tap the component and
 * compare the outcome through Broken.
 */
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>Breakable objects: a crate on the ground with two prepared pieces, a sign it hides and an effect.</summary>
public class BreakableTests
{
    sealed class Crate
    {
        public destruction d = null!;
        public GameObject go = null!, sign = null!, fx = null!;
        public GameObject[] chunks = null!;
    }

    /// <summary>
    /// The set callback runs after the defaults are wired and before the host advances, so the
    /// component sees the test's switches from its first frame. Without a dropTag no ball is made,
    /// and the crate can break just by its timer or a tap.
    /// </summary>
    static (HeadlessHost host, Crate crate) Scene(Action<destruction> set, string? dropTag = null)
    {
        var c = new Crate();
        var host = TestHost.Create(() =>
        {
            var ground = new GameObject("ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 6);

            c.go = new GameObject("crate") { tag = "BreakableObjects" };
            c.go.transform.position = new Vector3(0, 0.5f, 0);
            c.go.AddComponent<BoxCollider>();
            c.go.AddComponent<MeshRenderer>().mesh = Mesh.Box;
            c.go.AddComponent<Rigidbody>().mass = 5f;
            c.chunks = new GameObject[2];
            for (int i = 0; i < 2; i++)
            {
                var chunk = new GameObject($"chunk{i}");
                chunk.transform.SetParent(c.go.transform, false);
                // Each piece is half as wide as the crate and shifted by 0.25, so the two fill it
                // exactly. They stay inactive while it is whole, or their colliders would overlap
                // the crate's own.
                chunk.transform.localPosition = new Vector3(i == 0 ? -0.25f : 0.25f, 0, 0);
                chunk.transform.localScale = new Vector3(0.5f, 1f, 1f);
                chunk.AddComponent<BoxCollider>();
                chunk.AddComponent<Rigidbody>().mass = 1f;
                chunk.SetActive(false);
                c.chunks[i] = chunk;
            }
            c.sign = new GameObject("sign");
            c.sign.transform.SetParent(c.go.transform, false);
            // The sign starts hidden, so seeing it later shows that the component turned it on.
            c.sign.SetActive(false);
            c.fx = new GameObject("fx");
            c.fx.transform.SetParent(c.go.transform, false);
            c.fx.SetActive(false);
            c.d = c.go.AddComponent<destruction>();
            c.d.Chunks = c.chunks;
            c.d.HidingObjs = new[] { c.sign };
            c.d.FX = c.fx;
            set(c.d);

            if (dropTag != null)
            {
                var ball = new GameObject("dropped") { tag = dropTag };
                // The ball's lower edge starts at 2.2 and the crate's top is at 1, so it falls 1.2
                // units and lands well before the 1.5 s check.
                ball.transform.position = new Vector3(0, 2.5f, 0);
                ball.AddComponent<SphereCollider>().radius = 0.3f;
                ball.AddComponent<Rigidbody>().mass = 2f;
            }
        });
        return (host, c);
    }

    /// <summary>
    /// Breaking is a set of changes that must come together: pieces and effect on, sign off, and
    /// the crate's mesh, collider and physics out of play. Because the conditions are joined, false
    /// also covers a half-broken crate.
    /// </summary>
    static bool Broken(Crate c) =>
        c.chunks.All(x => x.activeSelf) && !c.sign.activeSelf && c.fx.activeSelf
        && !c.go.GetComponent<MeshRenderer>()!.enabled && !c.go.GetComponent<BoxCollider>()!.enabled
        && c.go.GetComponent<Rigidbody>()!.isKinematic;

    [Fact]
    public void ByDefaultItBreaksByItselfAfterTwoSecondsAndIsGoneAfterItsTime()
    {
        // The removal time of 3 s counts from the break, not from the start. The checks fall at
        // 1.9 s (whole), 2.1 s (broken), 2.3 s (pieces moving), 5.0 s (still there) and 5.2 s
        // (gone).
        var (host, c) = Scene(d => d.time = 3f);
        using (host)
        {
            host.Advance(0.1f);
            Assert.True(c.sign.activeSelf, "the hiding objects show while it is whole");
            host.Advance(1.8f);
            Assert.False(Broken(c));
            host.Advance(0.2f);
            Assert.True(Broken(c));
            // The pieces fly: pushed along their forward axis and spun.
            host.Advance(0.2f);
            Assert.All(c.chunks, x => Assert.True(x.GetComponent<Rigidbody>()!.velocity.Length() > 0.1f));
            host.Advance(2.7f);
            Assert.True(c.go.IsAlive());
            host.Advance(0.2f);
            Assert.False(c.go.IsAlive());
        }
    }

    [Theory]
    [InlineData("wheels", true)]
    [InlineData("PlayerBody", false)]
    [InlineData("Untagged", false)]
    public void OnlyAWheelHittingItBreaksIt(string tag, bool breaks)
    {
        // The timer is turned off so that the falling ball is the one thing that could break the
        // crate. Just the tag differs between the rows.
        var (host, c) = Scene(d => d.AutoDestroy = false, tag);
        using (host)
        {
            host.Advance(1.5f);
            Assert.Equal(breaks, Broken(c));
        }
    }

    [Fact]
    public void BreakByClickBreaksOnTheFirstTapOnly()
    {
        // The timer and the removal are both off, which leaves the tap as the sole cause and lets
        // the crate outlive the 20 s wait.
        var (host, c) = Scene(d => { d.AutoDestroy = false; d.BreakByClick = true; d.DestroyAftertime = false; });
        using (host)
        {
            host.Step();
            Behaviour tapped = c.d;
            tapped.OnPointerDown();
            Assert.True(Broken(c));
            Assert.False(c.d.BreakByClick);
            // The first break hid the sign. It is shown again by hand as a marker, since another
            // break would hide it once more.
            c.sign.SetActive(true);
            tapped.OnPointerDown();
            Assert.True(c.sign.activeSelf, "a second tap broke it again");
            host.Advance(20f);
            Assert.True(c.go.IsAlive(), "removed although DestroyAftertime is off");
        }
    }

    [Fact]
    public void WithoutBreakByClickATapDoesNothing()
    {
        var (host, c) = Scene(d => d.AutoDestroy = false);
        using (host)
        {
            // One step lets the component start before it is tapped, so that the missing reaction
            // comes from BreakByClick being off.
            host.Step();
            ((Behaviour)c.d).OnPointerDown();
            Assert.False(Broken(c));
        }
    }
}
