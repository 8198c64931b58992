/*
 * Build hangs five markers in a row under one root; each turns itself every frame, while the root
 * logs a count on a repeating timer.
 */
namespace Flipside.Content;

/// <summary>A small developer scene: a spinning marker and a heartbeat in the log, proof the loop runs.</summary>
public static class DevCoreScene
{
    public static void Build()
    {
        var root = new GameObject("DevCore");
        for (int i = 0; i < 5; i++)
        {
            var marker = new GameObject($"Marker{i}");
            marker.transform.SetParent(root.transform);
            marker.transform.localPosition = new Vector3(i * 2f, 0, 0);
            // Speeds rise with the index, from 45 degrees a second at i = 0 to 225 at i = 4.
            marker.AddComponent<Spinner>().degreesPerSecond = 45f * (i + 1);
        }
        root.AddComponent<Heartbeat>();
    }

    sealed class Spinner : Behaviour
    {
        public float degreesPerSecond;
        protected override void Update() => transform.Rotate(0, 0, degreesPerSecond * Time.deltaTime);
    }

    sealed class Heartbeat : Behaviour
    {
        int beats;
        /// <summary>
        /// The first call waits one second too, so the count matches the seconds since Start.
        /// </summary>
        protected override void Start() => InvokeRepeating(nameof(Beat), 1f, 1f);
        void Beat() => Debug.Log($"DevCore: {++beats} s of game time, frame {Time.frameCount}");
    }
}
