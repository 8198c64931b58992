namespace Flipside.Content;

/// <summary>
/// The riding camera's settings, shared by every scene that follows a bike. The camera sits a
/// little above the bike and looks at a point ahead of it and above it, so the bike rides in
/// the lower middle of the picture with the course ahead and the air of a jump above in view
/// rather than the ground below. <see cref="RidingFraming"/> keeps that framing at every
/// window shape.
/// </summary>
public static class RidingCamera
{
    /// <summary>The vertical field of view at 16:9 and wider; narrower windows open it so they see as far ahead.</summary>
    public const float FieldOfView = 52f;
    public const float Distance = 11.5f;
    public const float Height = 2.0f;
    /// <summary>The framed point's height over the bike.</summary>
    public const float LeadUp = 1.3f;
    /// <summary>How far ahead the framed point is, as a share of the half-width the view spans at the bike.</summary>
    public const float LeadShare = 0.6f;
    public static readonly Vector3 Lead = new(Distance * GameMath.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * 16f / 9f * LeadShare, LeadUp, 0f);

    /// <summary>Makes <paramref name="go"/> the main riding camera: a camera with its follow behaviour set.</summary>
    public static SmoothFollow Build(GameObject go)
    {
        go.tag = "MainCamera";
        var cam = go.GetComponent<Camera>() ?? go.AddComponent<Camera>();
        cam.fieldOfView = FieldOfView;
        var follow = go.GetComponent<SmoothFollow>() ?? go.AddComponent<SmoothFollow>();
        follow.distance = Distance;
        follow.height = Height;
        follow.lead = Lead;
        follow.heightDamping = 2.5f;
        follow.rotationDamping = 3f;
        if (go.GetComponent<RidingFraming>() == null) go.AddComponent<RidingFraming>();
        return follow;
    }

    /// <summary>The vertical field of view for a window of <paramref name="aspect"/>: 16:9's horizontal view at least.</summary>
    public static float FieldOfViewFor(float aspect)
    {
        const float Wide = 16f / 9f;
        if (!(aspect > 0) || aspect >= Wide) return FieldOfView;
        float tan = GameMath.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * Wide / aspect;
        return MathF.Min(2f * GameMath.Atan(tan) * Mathf.Rad2Deg, 80f);
    }

    /// <summary>The lead for a window of <paramref name="aspect"/>: the same share of the view ahead of the bike at every shape.</summary>
    public static Vector3 LeadFor(float aspect)
    {
        float fov = FieldOfViewFor(aspect);
        float halfWidth = Distance * GameMath.Tan(fov * 0.5f * Mathf.Deg2Rad) * (aspect > 0 ? aspect : 16f / 9f);
        return new Vector3(halfWidth * LeadShare, LeadUp, 0f);
    }
}

/// <summary>
/// Fits the riding camera to the window's shape before each frame is drawn: a window narrower
/// than 16:9 opens the field of view to keep 16:9's view ahead, and the lead keeps the bike
/// the same share of the width from the left edge (a 21:9 window sees further ahead too).
/// </summary>
public sealed class RidingFraming : Behaviour
{
    Camera? cam;
    SmoothFollow? follow;
    float shownAspect = -1;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        follow = GetComponent<SmoothFollow>();
    }

    protected override void LateUpdate()
    {
        if (cam == null || follow == null) return;
        float aspect = cam.aspect;
        if (aspect == shownAspect) return;
        shownAspect = aspect;
        cam.fieldOfView = RidingCamera.FieldOfViewFor(aspect);
        follow.lead = RidingCamera.LeadFor(aspect);
    }
}
