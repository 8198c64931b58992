/*
 * Puts each bike of the catalog through the same inspection and short ride, then compares the
 * tuning figures across the catalog. The first test builds a Ride for one index, checks the tags,
 * layers and joints that other code looks bikes up by, and holds the throttle to see it move. The
 * second needs no scene and reads only the catalog's entries.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>Every showroom bike carries what the controller and the level expect of it, and rides.</summary>
public class BikeCatalogTests
{
    /// <summary>
    /// Indices come from the catalog's Count, so a bike added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> AllBikes()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < BikeCatalog.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllBikes))]
    public void EveryBikeIsMadeUpAsTheGameExpectsAndRidesOff(int index)
    {
        using var ride = new Ride(index);
        var bike = ride.Bike;
        int motorcycle = LayerMask.NameToLayer("Motorcycle"), ragdoll = LayerMask.NameToLayer("Ragdoll");

        Assert.Equal("PlayerBody", bike.body.tag);
        Assert.Equal(2f, bike.body.mass);
        Assert.NotNull(bike.body.GetComponent<AudioSource>());
        Assert.True(bike.exhaust.IsAlive());
        Assert.True(bike.spriteBikef.IsAlive());
        Assert.Equal(new[] { "wheels", "wheels" }, new[] { bike.frontWheel.tag, bike.rearWheel.tag });
        Assert.All(new[] { bike.leftHand, bike.rightHand, bike.leftFoot, bike.rightFoot }, j => Assert.True(j.IsAlive()));
        Assert.True(bike.hips.IsAlive());
        // The rear wheel's spin limit has to follow the bike's own speed figure, or tuning that
        // figure would not change how fast the wheel may turn.
        Assert.Equal(bike.speed, bike.rearWheel.maxAngularVelocity);

        var colliders = bike.GetComponentsInChildren<Collider>();
        // Exactly one collider may carry this tag; a second would make the bike match twice
        // wherever the tag is looked up.
        Assert.Single(colliders, c => c.CompareTag("Player"));
        foreach (var part in new[] { bike.body, bike.frontFork, bike.rearFork, bike.frontWheel, bike.rearWheel })
            Assert.Equal(motorcycle, part.gameObject.layer);
        var riderBodies = bike.transform.Find("Rider")!.gameObject.GetComponentsInChildren<Rigidbody>();
        Assert.True(riderBodies.Length >= 6, "head, torso, arms and legs");
        Assert.All(riderBodies, rb => Assert.Equal(ragdoll, rb.gameObject.layer));
        Assert.Contains(colliders, c => c.isTrigger && c.gameObject.layer == ragdoll);

        // Standing, then throttle: upright, no crash, off down the track.
        ride.Run(2f);
        Assert.InRange(ride.Pitch, -5f, 5f);
        // Measured after two seconds of standing, so any settling does not count as distance; 12 m
        // in 3 s is an average of 4 m/s.
        float start = ride.Position.X;
        ride.Hold(KeyCode.UpArrow);
        ride.Run(3f);
        Assert.False(Motorcycle_Controller.crash);
        Assert.True(ride.Position.X - start > 12f, $"bike {index} covered only {ride.Position.X - start:0.0} m in 3 s");
    }

    [Fact]
    public void DearerBikesAreTunedAtLeastAsWellAsCheaperOnes()
    {
        var all = BikeCatalog.All;
        Assert.Equal(BikeCatalog.Count, all.Length);
        for (int i = 1; i < all.Length; i++)
        {
            Assert.Equal(i, all[i].index);
            // Each bike is held against bike 0 only, so neighbours may trade one quality for
            // another.
            Assert.True(all[i].speed >= all[0].speed && all[i].tyreGrip >= all[0].tyreGrip && all[i].groundedWeightFactor >= all[0].groundedWeightFactor,
                $"bike {i} is tuned below bike 0");
        }
        // Ties with bike 0 are allowed above, but the last bike must be strictly better in speed
        // and grip.
        Assert.True(all[^1].speed > all[0].speed && all[^1].tyreGrip > all[0].tyreGrip);
        Assert.Equal(BikeCatalog.Count, all.Select(b => (b.frame, b.style)).Distinct().Count()); // each looks its own
    }
}
