using Flipside.Content.Menus;

namespace Flipside.Content;

/// <summary>Registers every scene the game and its tools can load.</summary>
public static class ContentRegistry
{
    /// <summary>The scene a plain start opens: the boot screen, then the menu.</summary>
    public const string DefaultScene = SplashScene.SceneName;

    public static void RegisterAll(Host host)
    {
        host.RegisterScene("DevScene", DevScene.Build);
        host.RegisterScene("DevBench", DevScene.BuildBench);
        host.RegisterScene(TestCourse.SceneName, TestCourse.Build);
        host.RegisterScene(SplashScene.SceneName, SplashScene.Build);
        host.RegisterScene(MainMenuScene.SceneName, MainMenuScene.Build);
        host.RegisterScene(AdsPreview.SceneName, AdsPreview.Build);
        host.RegisterScene(StarFxPreview.SceneName, StarFxPreview.Build);
        AdsSetup.RegisterPromotions(host);
        ScenerySample.Register(host);
        host.RegisterScene(GamePlayScene.SceneName, GamePlayScene.Build);
        host.RegisterScene(Editor.EditorScene.SceneName, Editor.EditorScene.Build);
    }
}
