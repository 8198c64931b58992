/*
 * Register hands the host one deferred Build per entry in Scenery.Looks; Build uses that index for
 * both the environment template and the course colours, so Scenery.Templates needs a matching
 * entry for each look.
 */
namespace Flipside.Content;

/// <summary>
/// Developer scenes "Scenery0" … "Scenery9": one environment around a short sample course
/// with a bike under the riding camera, to look at each environment on its own.
/// </summary>
public static class ScenerySample
{
    public const string Prefix = "Scenery";

    public static void Register(Host host)
    {
        for (int i = 0; i < Scenery.Looks.Length; i++)
        {
            // The lambda captures a variable, not its value: with i itself, a build run after the
            // loop would get Looks.Length, past the end.
            int index = i;
            host.RegisterScene(Prefix + i, () => Build(index));
        }
    }

    public static void Build(int index)
    {
        BikeLayers.Define();
        EngineObject.Instantiate(Scenery.Templates[index], Vector3.Zero, Quaternion.Identity);
        var look = Scenery.Looks[index];
        var course = new GameObject("SampleCourse");
        // Centre y -1.5 and height 3 put the top at y = 0; x runs from -20 to 300.
        var ground = Parts.Shape("Ground", course.transform, Mesh.Box, new Vector3(140f, -1.5f, 0), new Vector3(320f, 3f, 4f), look.land);
        ground.tag = "Ground";
        ground.AddComponent<BoxCollider>();
        // Spans z -2.02 to -2, flush against the ground's near face, and rises 0.01 above its top.
        var side = Parts.Shape("Kerb", course.transform, Mesh.Box, new Vector3(140f, -0.04f, -2.01f), new Vector3(320f, 0.1f, 0.02f), look.bankFace);
        side.GetComponent<MeshRenderer>()!.castShadows = false;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternions.Euler(50, 30, 0);
        sun.AddComponent<Light>().intensity = 1.1f;
        RidingCamera.Build(new GameObject("Main Camera"));
        // Starts 0.02 above the ground's top, 20 in from its near end.
        EngineObject.Instantiate(BikeBuilder.Templates[0], new Vector3(0, 0.02f, 0), Quaternion.Identity);
    }
}
