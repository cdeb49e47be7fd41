namespace ClinicRounds.Game;

/// <summary>Esc (the phone's back button) closes this object: a panel or an alert that only needs to go away.</summary>
public class GoAwayAtEscapeKey : GameScript
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.Escape)) SceneObject.SetActive(false);
    }
}
