namespace ClinicRounds.Game;

/// <summary>Dresses the gameplay doctor as the one chosen on the selection screen.</summary>
public class DoctorSelection : GameScript
{
    public const string FirstDoctorName = "Ru Vozidu";
    public const string SecondDoctorName = "Ve Rarud";

    /// <summary>Animation set of each doctor's skeleton: index 0 for doctor 1, 1 for doctor 2. An empty entry keeps the animator's own.</summary>
    public List<AnimatorController?> DoctorAvatar = new();
    /// <summary>The doctors' body meshes, same indexing; the scene starts with both inactive.</summary>
    public List<SceneObject> PlayerMeshes = new();
    public int DoctorChracterSelectionPref;

    protected override void OnStart() => ApplyChoice();

    public void ApplyChoice()
    {
        DoctorChracterSelectionPref = Prefs.GetInt(SaveKeys.DocGender, 0);
        int index;
        string name;
        switch (DoctorChracterSelectionPref)
        {
            case 0:
            case 1: index = 0; name = FirstDoctorName; break;
            case 2: index = 1; name = SecondDoctorName; break;
            default: return;
        }

        if (index < PlayerMeshes.Count && PlayerMeshes[index] is { } mesh) mesh.SetActive(true);
        else Log.Error($"{this}: no body mesh for doctor {index + 1}");

        if (index < DoctorAvatar.Count)
        {
            if (DoctorAvatar[index] is { } avatar && GetComponent<Animator>() is { } animator) animator.Controller = avatar;
        }
        else Log.Error($"{this}: no avatar entry for doctor {index + 1}");
        // An animator over both bodies poses the one now shown.
        GetComponent<Animator>()?.Rebind();

        if (GetComponent<INamedCharacter>() is { } named) named.CharacterName = name;
    }
}
