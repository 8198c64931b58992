namespace Flipside.Platform;

/// <summary>
/// Seam between the host's loop and the rigid-body world: stepped after every FixedUpdate
/// pass, then asked to deliver the step's contacts. Empty until the physics layer lands.
/// </summary>
internal sealed class PhysicsWorld
{
    readonly Host host;

    internal PhysicsWorld(Host host) => this.host = host;

    internal void Step(float dt) { _ = host; _ = dt; }
    internal void DeliverContacts() { }
    internal void OnSceneChanged() { }
}
