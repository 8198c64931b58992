namespace Flipside.Content;

/// <summary>
/// How far below its start a course's riding line runs; once placed, the level's environment
/// sinks its apron to match, so a low course stays in the riding camera's view.
/// </summary>
public sealed class CourseDepth : Behaviour
{
    public float lowest;

    protected override void Start()
    {
        // only the level the level build placed (a check or a picture may build one elsewhere)
        var b = Flipside.Game.BeforeGM.instance;
        if (b != null && b.gameplaylevelobjshide3 == gameObject && b.gameplayenvobjshide2.IsAlive())
            Scenery.SinkApron(b.gameplayenvobjshide2!, lowest);
    }
}
