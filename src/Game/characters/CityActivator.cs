namespace ClinicRounds.Game;

/// <summary>Wakes the city before the first frame, so it can stay switched off in the saved scene.</summary>
public class CityActivator : GameScript
{
    public SceneObject? city;

    protected override void OnStart() => city?.SetActive(true);
}
