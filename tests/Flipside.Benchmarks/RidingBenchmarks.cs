using BenchmarkDotNet.Attributes;
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>
/// One riding frame headless: bike 0 with its rider on the test course, throttle held on the
/// flat. Each iteration starts a fresh ride and warms it up for a second, so every measured
/// frame is a frame of riding. The physics step alone, in the same ride, gives its share:
/// at 60 frames a second a frame holds 0.83 physics steps on average.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RidingBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ContentRegistry.RegisterAll(host);
    }

    [IterationSetup]
    public void StartRide()
    {
        GameStatics.ResetAll();
        host.LoadSceneNow(TestCourse.SceneName);
        host.Input.SetKey(KeyCode.UpArrow, true);
        host.Step(60);
    }

    [Benchmark(Description = "riding frame: bike, rider, test course")]
    [InvocationCount(180)]
    public void RidingFrame() => host.Step();

    [Benchmark(Description = "physics step + contacts of the same ride")]
    [InvocationCount(180)]
    public void PhysicsStep()
    {
        host.Physics.Step(0.02f);
        host.Physics.DeliverContacts();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
