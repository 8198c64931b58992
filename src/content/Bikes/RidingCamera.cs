namespace Flipside.Content;

/// <summary>
/// The riding camera's settings, shared by every scene that follows a bike. The camera frames
/// a point ahead of the bike, so at top speed more than 15 m of ground ahead of the front wheel
/// is in view at 16:9, with the bike left of centre.
/// </summary>
public static class RidingCamera
{
    public const float FieldOfView = 52f;
    public const float Distance = 11.5f;
    public const float Height = 2.4f;
    public static readonly Vector3 Lead = new(5.5f, 0.6f, 0f);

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
        return follow;
    }
}
