namespace Flipside.Game;

/// <summary>
/// Sits on a loop's switch beside its animator and tells it, every frame, whether the bike
/// is clear of the loop ("clear"): the loop puts its climb back only then, so the climb
/// never appears around a bike still riding out along the bottom.
/// </summary>
public class LoopGate : Behaviour
{
    public const string ClearParameter = "clear";

    public Animator? animator;
    /// <summary>The stretch along this object's x where the bike's body counts as in the loop.</summary>
    public float fromX, toX;

    protected override void Update()
    {
        if (animator == null) return;
        var bike = Motorcycle_Controller.instance;
        bool inside = false;
        if (bike.IsAlive() && bike.body.IsAlive())
        {
            float x = transform.InverseTransformPoint(bike.body.transform.position).X;
            inside = x > fromX && x < toX;
        }
        animator.SetBool(ClearParameter, !inside);
    }
}
