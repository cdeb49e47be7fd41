namespace ClinicRounds.Game;

/// <summary>
/// The dental mini-game: scrape every gum piece off with the tool copies the tool buttons make, then brush the
/// dirt spots until the second bar is full.
/// </summary>
public class TeethSurgery : GameScript
{
    const string GumTag = "Gum";

    /// <summary>Tool templates, one per tool button.</summary>
    public List<SceneObject?> Tools = new();
    public SceneObject? Dirtlayer;
    /// <summary>The scraping bar, hidden once brushing starts.</summary>
    public SceneObject? sliderImage;
    /// <summary>The brushing bar; its image's fill decides completion.</summary>
    public SceneObject? sliderImage1;
    public SceneObject? BrushTeeth;
    public EventHook LevelComplete = new();

    SceneObject? current;
    bool Gumsclear;
    bool isLevelComplete;

    /// <summary>The tool copy made by the last press, while it lives.</summary>
    public SceneObject? CurrentTool => current.IsLive() ? current : null;
    public bool IsBrushing => Gumsclear;
    public bool IsComplete => isLevelComplete;

    /// <summary>A tool button went down: a fresh copy of its tool appears at the origin.</summary>
    public void OnPointerDown(int index)
    {
        if ((uint)index >= (uint)Tools.Count || Tools[index] is not { } template)
        {
            Log.Warning($"{this}: no tool at index {index} (there are {Tools.Count})");
            return;
        }
        // A second finger on another button would otherwise leave the first copy scraping forever.
        if (current.IsLive()) Destroy(current);
        var rotation = template.Transform.Rotation;
        current = Instantiate(template);
        current.Transform.Position = Vector3.Zero;
        current.Transform.Rotation = rotation;
        // Templates wait hidden in the scene; the copy is the live tool.
        current.SetActive(true);
    }

    /// <summary>The tool button was let go.</summary>
    public void OnPointerUp()
    {
        if (current.IsLive()) Destroy(current);
        current = null;
    }

    protected override void OnUpdate()
    {
        if (!Gumsclear && !AnyActiveWithTag(GumTag))
        {
            Log.Info("I AM IN");
            Gumsclear = true;
            Dirtlayer?.SetActive(true);
            sliderImage?.SetActive(false);
            sliderImage1?.SetActive(true);
            BrushTeeth?.SetActive(true);
        }

        if (!isLevelComplete && sliderImage1?.GetComponent<Image>() is { FillAmount: 1f })
        {
            Log.Info("Teeth clean: level complete");
            isLevelComplete = true;
            LevelComplete.Invoke();
        }
    }

    /// <summary>Walks the loaded scenes without allocating, skipping inactive branches.</summary>
    bool AnyActiveWithTag(string tag)
    {
        var w = World;
        if (w == null) return false;
        return AnyIn(w.ActiveScene.RootObjects, tag) || AnyIn(w.PersistentScene.RootObjects, tag);
    }

    static bool AnyIn(IReadOnlyList<SceneObject> roots, string tag)
    {
        for (int i = 0; i < roots.Count; i++)
            if (AnyUnder(roots[i].Transform, tag)) return true;
        return false;
    }

    static bool AnyUnder(Transform t, string tag)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || !o.IsAlive) return false;
        if (o.Tag == tag) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (AnyUnder(t.GetChild(i), tag)) return true;
        return false;
    }
}
