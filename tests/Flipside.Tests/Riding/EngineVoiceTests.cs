using Flipside.Content.Audio;
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>What is heard of the engine, beside the controller's own pitch (which keeps its law).</summary>
public class EngineVoiceTests
{
    static EngineVoice Voice(Ride ride) => ride.Bike.body.GetComponent<EngineVoice>()!;

    static float Semitones(float a, float b) => 12f * MathF.Abs(MathF.Log2(b / a));

    [Fact]
    public void The_heard_revs_glide_from_idle_on_a_press_and_rise_with_the_rear_wheel()
    {
        using var ride = new Ride();
        var voice = Voice(ride);
        ride.Run(0.5f);
        float idle = voice.heardPitch;
        Assert.InRange(idle, 0.55f, 0.7f);
        Assert.Equal(0f, voice.onLoadShare);

        ride.Hold(KeyCode.UpArrow);
        float last = idle, steepest = 0f;
        var bySpeed = new List<(float speed, float heard)>();
        ride.Run(4f, each: () =>
        {
            steepest = MathF.Max(steepest, Semitones(last, voice.heardPitch));
            last = voice.heardPitch;
            float rim = ride.Bike.rearWheel.angularVelocity.Length() * voice.wheelRadius;
            bySpeed.Add((rim, voice.heardPitch));
        });
        // the controller's own pitch steps to about 1 on the press and soon sits at its ceiling
        Assert.True(ride.Bike.pitch >= 1.7f, $"controller pitch {ride.Bike.pitch}");
        Assert.True(steepest <= 2f, $"the heard pitch jumped {steepest:0.00} semitones in a frame");
        Assert.Equal(1f, voice.onLoadShare);

        // between 5 and 15 m/s the revs follow the wheel up
        var band = bySpeed.Where(p => p.speed is >= 5f and <= 15f).ToList();
        Assert.True(band.Count > 10, $"the wheel reached 5–15 m/s in only {band.Count} frames");
        float at5 = band.Where(p => p.speed < 7f).Average(p => p.heard), at15 = band.Where(p => p.speed > 12f).Average(p => p.heard);
        Assert.True(Semitones(at5, at15) >= 3f && at15 > at5, $"{at5:0.00} at 5–7 m/s, {at15:0.00} at 12–15 m/s");

        // off the throttle the revs fall away with the wheel, and the coasting layer takes over
        ride.Release(KeyCode.UpArrow);
        float top = voice.heardPitch;
        ride.Run(1.5f);
        Assert.True(voice.heardPitch < top, $"{voice.heardPitch} after {top}");
        Assert.Equal(0f, voice.onLoadShare);
    }

    [Fact]
    public void The_engine_goes_quiet_while_the_ride_is_frozen_and_after_a_crash()
    {
        using var ride = new Ride();
        var voice = Voice(ride);
        ride.Run(0.5f);
        Assert.Equal(1f, voice.loudness);
        Time.timeScale = 0f;
        ride.Run(0.5f);
        Assert.Equal(0f, voice.loudness);
        Assert.Equal(0f, voice.offLoad!.volume + voice.onLoad!.volume);
        Time.timeScale = 1f;
        ride.Run(0.5f);
        Assert.Equal(1f, voice.loudness);

        Motorcycle_Controller.crash = true;
        ride.Run(1.5f);
        Assert.Equal(0f, voice.loudness);
    }
}
