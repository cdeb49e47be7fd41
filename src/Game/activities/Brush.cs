namespace ClinicRounds.Game;

/// <summary>The toothbrush: follows the finger; the dirt spots react to its contacts.</summary>
public class Brush : GameScript
{
    protected override void OnUpdate()
    {
        if (!Input.GetButton("Fire1") || MainCamera is not { } cam) return;
        var p = cam.ScreenPointToRay(Input.MousePosition).origin;
        var position = new Vector3(p.X, p.Y, 10f);
        Transform.Position = position;
        Log.Info(position.ToString());
    }
}
