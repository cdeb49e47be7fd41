using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// The game played from launch as a new player would: splash, main menu, level list, the first patient with
/// the spray dragged and then the cotton held (it logs every held frame), home and back to the menu. Steady
/// phases are measured after a warm-up; every scene switch is measured from the click to the new scene's
/// settled frames.
/// </summary>
public static class GameTour
{
    const int Steady = 300, WarmUp = 60, Settle = 30;
    const string L1 = "Activities/Level1";

    public static IEnumerable<int> Script(HarnessPlayer p, FrameRecorder rec)
    {
        rec.Begin("switch: start -> MainMenu", isSwitch: true);
        foreach (var f in p.WaitForScene("MainMenu")) yield return f;
        foreach (var f in p.Frames(Settle)) yield return f;
        rec.End();

        foreach (var f in Idle(p, rec, "main menu")) yield return f;

        foreach (var f in Switch(p, rec, "Play", "LevelSelect")) yield return f;
        foreach (var f in Idle(p, rec, "level list")) yield return f;

        foreach (var f in Switch(p, rec, "Level1", "GamePlay")) yield return f;
        // The new doctor's arrival plays first: skipped, as a returning player does.
        foreach (var f in p.Click("HUD/Story/Skip")) yield return f;
        foreach (var f in p.Frames(WarmUp * 2)) yield return f;

        // The doctor walks in from the street before the treatment begins.
        const string walkIn = L1 + "/WalkIn";
        if (p.Find(walkIn) != null)
        {
            foreach (var f in p.Until(() => p.Find(walkIn) is { ActiveInHierarchy: true }, "the walk in to begin")) yield return f;
            rec.Begin("gameplay, walking in");
            foreach (var f in p.WalkTo(() => p.Find(walkIn)!.Transform.Position, () => p.Find(walkIn) is not { ActiveInHierarchy: true },
                "the doctor to reach the treatment spot")) yield return f;
            rec.End();
            foreach (var f in p.Frames(WarmUp)) yield return f;
        }

        // Leo tells what happened: each sentence read, then Space; then the close-up and the fade into the treatment.
        for (int i = 0; i < 10 && p.Find("HUD/Story/DialogueBox/Continue") is not { ActiveInHierarchy: true }; i++)
            foreach (var f in p.Frames(WarmUp)) yield return f;
        while (p.Find("HUD/Story/DialogueBox/Continue") is { ActiveInHierarchy: true })
        {
            foreach (var f in p.Frames(90)) yield return f;
            p.World.Input.SetKey(Key.Space, true);
            yield return 0;
            p.World.Input.SetKey(Key.Space, false);
            foreach (var f in p.Frames(30)) yield return f;
        }

        foreach (var f in p.Click($"{L1}/UI/Toolbar/SprayButton")) yield return f;
        foreach (var f in Rub(p, rec, "gameplay, spray dragged", $"{L1}/Tools/Spray/Tip", $"{L1}/WoundArea", null, $"{L1}/UI/Toolbar/SprayButton/Done")) yield return f;

        foreach (var f in p.Click($"{L1}/UI/Toolbar/CottonButton")) yield return f;
        foreach (var f in Hold(p, rec, "gameplay, cotton held")) yield return f;
        foreach (var f in Rub(p, rec, null, $"{L1}/Tools/Cotton/Tip", $"{L1}/WoundArea", $"{L1}/Specks", $"{L1}/UI/Toolbar/CottonButton/Done")) yield return f;

        // Home asks first whether to leave the patient.
        foreach (var f in p.Click("HUD/Controls/Home")) yield return f;
        SceneObject? leave = null;
        foreach (var f in p.Until(() => p.Find("Panels/Leave") is { ActiveInHierarchy: true } panel && (leave = panel.Transform.FindDeep("Leave")?.SceneObject) != null
            && UIQuery.IsClickable(leave), "the leave panel", 120)) yield return f;
        foreach (var f in Switch(p, rec, leave!.Path, null)) yield return f;
        if (string.Equals(p.Scene, "LevelSelect", StringComparison.OrdinalIgnoreCase))
            foreach (var f in Switch(p, rec, "Back", "MainMenu")) yield return f;
    }

    static IEnumerable<int> Idle(HarnessPlayer p, FrameRecorder rec, string name)
    {
        for (int i = 0; i < WarmUp; i++) { p.Hover(i); yield return 0; }
        rec.Begin(name);
        for (int i = 0; i < Steady; i++) { p.Hover(WarmUp + i); yield return 0; }
        rec.End();
    }

    /// <summary>Clicks a button and measures every frame until the next scene (or <paramref name="to"/>) has settled.</summary>
    static IEnumerable<int> Switch(HarnessPlayer p, FrameRecorder rec, string button, string? to)
    {
        string from = p.Scene;
        foreach (var f in p.Click(button)) yield return f;
        int phase = rec.Begin($"switch: {from} -> {to ?? "?"}", isSwitch: true);
        foreach (var f in p.Until(() => !string.Equals(p.Scene, from, StringComparison.OrdinalIgnoreCase) && !p.World.IsLoading
            && (to == null || string.Equals(p.Scene, to, StringComparison.OrdinalIgnoreCase)), $"the switch from {from} to {to ?? "the next scene"}")) yield return f;
        foreach (var f in p.Frames(Settle)) yield return f;
        rec.End();
        if (to == null) rec.Rename(phase, $"switch: {from} -> {p.Scene}");
    }

    /// <summary>Holds the picked tool down away from its targets (the cotton logs every held frame), circling on the forehead.</summary>
    static IEnumerable<int> Hold(HarnessPlayer p, FrameRecorder rec, string name)
    {
        p.MoveTo(new System.Numerics.Vector2(640, 220));
        p.Press();
        for (int i = 0; i < WarmUp; i++) { p.MoveTo(Circle(i)); yield return 0; }
        rec.Begin(name);
        for (int i = 0; i < Steady; i++) { p.MoveTo(Circle(WarmUp + i)); yield return 0; }
        rec.End();
        p.Release();
        foreach (var f in p.Frames(2)) yield return f;
    }

    static System.Numerics.Vector2 Circle(int frame) => new(640 + 40 * MathF.Cos(frame * 0.1f), 220 + 20 * MathF.Sin(frame * 0.1f));

    /// <summary>Holds the tool on its target, measuring up to <see cref="Steady"/> frames, and keeps on unmeasured until it is done.</summary>
    static IEnumerable<int> Rub(HarnessPlayer p, FrameRecorder rec, string? name, string tipPath, string targetPath, string? specksPath, string donePath)
    {
        var tip = p.Find(tipPath) ?? throw new InvalidOperationException($"no '{tipPath}'");
        var area = p.Find(targetPath) ?? throw new InvalidOperationException($"no '{targetPath}'");
        var specks = specksPath != null ? p.Find(specksPath) : null;
        var done = p.Find(donePath) ?? throw new InvalidOperationException($"no '{donePath}'");
        p.MoveTo(new System.Numerics.Vector2(640, 400));
        p.Press();
        yield return 0;
        if (name != null) rec.Begin(name);
        for (int i = 0; i < 20000 && !done.ActiveInHierarchy; i++)
        {
            var target = specks != null && specks.Transform.ChildCount > 0 ? specks.Transform.GetChild(0).SceneObject : area;
            p.RubStep(tip, target, i);
            if (i == Steady) rec.End();
            yield return 0;
        }
        rec.End();
        p.Release();
        foreach (var f in p.Frames(2)) yield return f;
    }
}
