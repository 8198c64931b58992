/*
 * Checks scene changes requested through SceneManager. Scenes are registered by name with a build
 * delegate, a load is requested, and the switch is looked for only after the host has stepped.
 */
namespace Flipside.Tests.Core;

public class SceneTests
{
    public static int counter;

    sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Moves the whole object out of the scene's fate, children included, as the child check in
        /// the test shows.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(gameObject);
    }

    [Fact]
    public void ALoadAtTheEndOfTheFrameKeepsStaticsAndSurvivorsAndDropsTheRest()
    {
        GameObject? kept = null, dropped = null;
        var host = TestHost.Create();
        using var _ = host;
        host.RegisterScene("One", () =>
        {
            kept = new GameObject("kept");
            kept.AddComponent<Keeper>();
            new GameObject("child").transform.SetParent(kept.transform);
            dropped = new GameObject("dropped");
        });
        host.RegisterScene("Two", () => new GameObject("fresh"));
        host.LoadSceneNow("One");
        counter = 7;

        SceneManager.LoadScene("Two");
        Assert.Equal("One", SceneManager.GetActiveScene().name); // not before the frame ends
        host.Step();
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Equal(7, counter);
        Assert.True(kept.IsAlive());
        Assert.True(kept.transform.GetChild(0).gameObject.IsAlive());
        Assert.False(dropped.IsAlive());
        // The survivor is listed ahead of the new scene's object, and its child is absent because
        // only roots are returned.
        Assert.Equal(new[] { "kept", "fresh" }, host.ActiveScene.GetRootGameObjects().Select(g => g.name));
    }

    [Fact]
    public void LoadingAnUnknownSceneIsLoggedAndIgnored()
    {
        using var host = TestHost.Create(() => new GameObject("x"));
        using var log = new LogCapture();
        SceneManager.LoadScene("Nowhere");
        host.Step();
        // "Test" is the scene that TestHost.Create builds, and it must still be active after the
        // failed request.
        Assert.Equal("Test", SceneManager.GetActiveScene().name);
        Assert.True(log.Has(LogLevel.Error, "'Nowhere'"));
    }
}
