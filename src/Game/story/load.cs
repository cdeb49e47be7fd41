namespace ClinicRounds.Game;

/// <summary>Takes its object away 4 s of game time after the scene starts (a splash card, a first hint).</summary>
#pragma warning disable CS8981 // the scenes name this script in lower case
public class load : GameScript
{
    protected override void OnStart() => Invoke(nameof(NOW), 4f);

    public void NOW() => SceneObject.SetActive(false);
}
