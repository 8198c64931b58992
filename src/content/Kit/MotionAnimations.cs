namespace Flipside.Content;

/// <summary>
/// The animator controllers of the moving pieces. Their clips name children by path, so one
/// controller serves every copy of a piece.
/// </summary>
public static class MotionAnimations
{
    public const string WheelHub = "Hub";
    public const string DoorLeaf = "Leaf", DoorLampShut = "LampShut", DoorLampOpen = "LampOpen";

    static AnimationKey K(float t, Vector3 v) => new(t, v);
    static AnimationKey K(float t, float x, float y, float z) => new(t, new Vector3(x, y, z));

    /// <summary>
    /// "circles" (the rider at the top) parks the climb and brings in the way down;
    /// "circlesback" (the rider left the top) waits until the loop's gate says the bike is
    /// "clear" of the loop, then puts the climb back for the next ride in.
    /// </summary>
    public static readonly AnimatorController Loop = new AnimatorController("Loop")
        .Parameter("circles", AnimatorParameterType.Bool)
        .Parameter("circlesback", AnimatorParameterType.Bool)
        .Parameter(LoopGate.ClearParameter, AnimatorParameterType.Bool)
        .State("Entry", new AnimationClip("LoopEntry")
            .Move("Climb", K(0, Vector3.Zero))
            .Move("Descent", K(0, 0, 0, CourseBuilder.LoopParked)))
        .State("Circles", LoopExit)
        .State("CirclesBack", LoopExit)
        .Transition(null, "Circles", new AnimatorCondition("circles", AnimatorConditionMode.If))
        .Transition("Circles", "CirclesBack", new AnimatorCondition("circlesback", AnimatorConditionMode.If))
        .Transition("CirclesBack", "Entry", new AnimatorCondition(LoopGate.ClearParameter, AnimatorConditionMode.If));

    static AnimationClip LoopExit => loopExit ??= new AnimationClip("LoopExit")
        .Move("Climb", K(0, 0, 0, CourseBuilder.LoopParked))
        .Move("Descent", K(0, Vector3.Zero));
    static AnimationClip? loopExit;

    /// <summary>"animanticlock" 1 lays the deck flat (a quarter turn anticlockwise), 2 stands it back up.</summary>
    public static readonly AnimatorController WheelPlatform = new AnimatorController("WheelPlatform")
        .Parameter("animanticlock", AnimatorParameterType.Int)
        .State("Rest", new AnimationClip("WheelRest").Turn(WheelHub, K(0, 0, 0, 90f)))
        .State("Anticlock", new AnimationClip("WheelAnticlock").Turn(WheelHub, K(0, 0, 0, 90f), K(CourseBuilder.WheelTurnSeconds, 0, 0, 180f)))
        .State("Clock", new AnimationClip("WheelClock").Turn(WheelHub, K(0, 0, 0, 180f), K(CourseBuilder.WheelReturnSeconds, 0, 0, 90f)))
        .Transition(null, "Anticlock", new AnimatorCondition("animanticlock", AnimatorConditionMode.Equals, 1))
        .Transition(null, "Clock", new AnimatorCondition("animanticlock", AnimatorConditionMode.Equals, 2));

    /// <summary>Played once the animator is switched on: the leaf rolls up into its drum and the lamp turns green.</summary>
    public static readonly AnimatorController Door = new AnimatorController("Door")
        .State("Open", new AnimationClip("DoorOpen")
            .Move(DoorLeaf, K(0, 0, CourseBuilder.DoorHeight * 0.5f, 0), K(CourseBuilder.DoorOpenSeconds, 0, CourseBuilder.DoorHeight - 0.125f, 0))
            .Scale(DoorLeaf, K(0, 0.3f, CourseBuilder.DoorHeight, CourseBuilder.DoorLeafDepth), K(CourseBuilder.DoorOpenSeconds, 0.3f, 0.25f, CourseBuilder.DoorLeafDepth))
            .Scale(DoorLampShut, K(0, new Vector3(0.3f)), K(0.15f, Vector3.Zero))
            .Scale(DoorLampOpen, K(CourseBuilder.DoorOpenSeconds - 0.15f, Vector3.Zero), K(CourseBuilder.DoorOpenSeconds, new Vector3(0.3f))));
}
