namespace ClinicRounds.Game;

/// <summary>A character's alternative hair meshes, of which one is shown; the hair tools switch and tint it here.</summary>
public class CharacterCustomizationManager : GameScript
{
    /// <summary>Hair meshes of the same character; at most one active, the active one is the current hair.</summary>
    public List<SceneObject> hairStyles = new();

    /// <summary>Index of the last entry active in the hierarchy, or −1 when none is.</summary>
    public int GetActiveIndex(IReadOnlyList<SceneObject?> _list)
    {
        int found = -1;
        for (int i = 0; i < _list.Count; i++)
            if (_list[i] is { ActiveInHierarchy: true }) found = i;
        return found;
    }

    /// <summary>−1 (or past the end) shows a random other style, −2 removes the hair, 0 or more shows that style.</summary>
    public void ChangeHairStyle(int _index)
    {
        int count = hairStyles.Count;
        if (_index < -2)
        {
            Log.Warning($"{this}: hair style {_index} does not exist; the hair stays as it is");
            return;
        }
        int active = GetActiveIndex(hairStyles);
        if (_index == -1 || _index > count - 1)
        {
            // No other style to pick: keep the current hair rather than draw forever.
            if (count == 0 || (count == 1 && active == 0)) return;
            int pick;
            do pick = GameRandom.Range(0, count); while (pick == active);
            hairStyles[pick]?.SetActive(true);
        }
        else if (_index != -2)
        {
            hairStyles[_index]?.SetActive(true);
        }
        // With nothing shown there is nothing to take off.
        if (active >= 0) hairStyles[active].SetActive(false);
    }

    /// <summary>Tints the active hair's shared material from <paramref name="_oldColor"/> toward <paramref name="_color"/>.</summary>
    public void ChangeHairColor(Color _oldColor, Color _color, float _progress)
    {
        int active = GetActiveIndex(hairStyles);
        if (active < 0)
        {
            Log.Warning($"{this}: no hair style is shown to tint");
            return;
        }
        var hair = hairStyles[active];
        var renderer = hair.GetComponent<MeshRenderer>() ?? hair.GetComponentInChildren<MeshRenderer>();
        if (renderer == null)
        {
            Log.Warning($"{this}: hair style '{hair.Name}' has no mesh renderer to tint");
            return;
        }
        var tint = Color.Lerp(_oldColor, _color, _progress);
        // Shared on purpose: every mesh of this hair colour changes with it.
        if (renderer.SharedMaterial is { } material) material.Color = tint;
        else renderer.Color = tint;
    }
}
