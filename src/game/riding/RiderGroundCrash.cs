namespace Flipside.Game;

/// <summary>
/// On a piece of course: the rider's head or torso touching it crashes the bike. A stand-in
/// for the rider's own contact handling on courses that have nothing else to report contacts.
/// </summary>
public class RiderGroundCrash : Behaviour
{
    public const string HeadName = "Head";
    public const string TorsoName = "Torso";

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.layer != LayerMask.NameToLayer(BikeLayers.Ragdoll)) return;
        if (other.name is HeadName or TorsoName) Motorcycle_Controller.crash = true;
    }
}
