using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Game.Quizzes;

/// <summary>
/// Question panels on a canvas, as the quiz scenes lay them out: each panel holds the chart's reference answer in
/// a text field that comes first, and below it the field the player types into. Only the first panel is shown.
/// </summary>
sealed class QuizBoard
{
    public readonly List<SceneObject> Panels = new();
    public readonly List<InputField> References = new();
    public readonly List<InputField> Entries = new();

    public QuizBoard(World world, params string[] answers)
    {
        var canvas = new SceneObject("Canvas", world);
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < answers.Length; i++)
        {
            var panel = SceneObject.CreateDetached("Question" + i);
            panel.Transform.SetParent(canvas.Transform);
            // The reference sits inside the chart, one level down, so the search has to go depth-first.
            var chart = Child(panel, "Chart", new Vector2(0, -200));
            var reference = Child(chart, "Answer", Vector2.Zero).AddComponent<InputField>();
            reference.Interactable = false;
            reference.SetTextWithoutNotify(answers[i]);
            var entry = Child(panel, "Entry", new Vector2(0, 100)).AddComponent<InputField>();
            panel.SetActive(i == 0);
            Panels.Add(panel);
            References.Add(reference);
            Entries.Add(entry);
        }
    }

    static SceneObject Child(SceneObject parent, string name, Vector2 at)
    {
        var o = SceneObject.CreateDetached(name);
        o.Transform.SetParent(parent.Transform);
        var rect = o.AddComponent<UIRect>();
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(300, 60);
        return o;
    }

    /// <summary>Wires each entry's submit the way the scenes do: name the panel, then pass the typed text.</summary>
    public void WireSubmit(Action<int> checkIndex, Action<string> check)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            int index = i;
            Entries[i].OnSubmit.AddListener((string typed) => { checkIndex(index); check(typed); });
        }
    }

    /// <summary>The index of the one panel on screen, or -1.</summary>
    public int Shown
    {
        get
        {
            int shown = -1;
            for (int i = 0; i < Panels.Count; i++)
                if (Panels[i].ActiveSelf) { if (shown >= 0) throw new Xunit.Sdk.XunitException("two panels are shown"); shown = i; }
            return shown;
        }
    }
}
