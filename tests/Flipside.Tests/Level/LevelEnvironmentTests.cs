using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>Each chain's levels are built in their own environment, the new-mode snow set with its snowfall.</summary>
public sealed class LevelEnvironmentTests
{
    [Theory]
    [InlineData("classic:1:1", "Industrial")]
    [InlineData("classic:2:1", "Railyard")]
    [InlineData("classic:3:1", "Iceland")]
    [InlineData("classic:4:1", "City")]
    [InlineData("classic:5:1", "Park")]
    [InlineData("classic:6:1", "Seaview")]
    [InlineData("new:1:1", "Jungle")]
    [InlineData("new:2:1", "Desert")]
    [InlineData("new:3:1", "Village")]
    [InlineData("new:4:1", "Snow")]
    public void AChainsLevelIsBuiltInItsEnvironment(string id, string environment)
    {
        using var f = new LevelFixture(id);
        var placed = SceneManager.GetActiveScene().GetRootGameObjects().Where(g => g.name.StartsWith("Environment ", StringComparison.Ordinal)).Select(g => g.name);
        Assert.Equal(["Environment " + environment], placed);
        // only the snow set rides under falling snow
        var snowfall = GameManager.instance!.snow;
        Assert.NotNull(snowfall);
        Assert.Equal(environment == "Snow", snowfall!.activeInHierarchy);
    }
}
