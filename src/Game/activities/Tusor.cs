namespace ClinicRounds.Game;

/// <summary>The scraping tool: follows the finger over the teeth; the gum pieces react to its contacts.</summary>
// The gum piece it touches switches its animation between these.
[AnimatorStates("Tusor1", "Tusor2")]
public class Tusor : GameScript
{
    protected override void OnUpdate()
    {
        if (!Input.GetButton("Fire1") || MainCamera is not { } cam) return;
        var p = cam.ScreenPointToRay(Input.MousePosition).origin;
        Transform.Position = new Vector3(p.X, p.Y, 10f);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Log.Info("yes");
}
