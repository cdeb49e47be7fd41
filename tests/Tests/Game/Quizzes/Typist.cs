using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Game.Quizzes;

/// <summary>Answers text fields the way a player does: clicks the field, types, presses Enter.</summary>
static class Typist
{
    const float Frame = 1 / 60f;

    public static void Answer(World world, InputField field, string text)
    {
        Click(world, field);
        // A field keeps what was typed before; a player deletes it first.
        while (field.Text.Length > 0) Press(world, Key.Backspace);
        Type(world, text);
        Press(world, Key.Enter);
    }

    public static void Click(World world, InputField field)
    {
        // Lay out first, so the field's rect is where it is drawn this frame.
        UISystem.Of(world).Layout();
        var at = field.GetComponent<UIRect>()!.ScreenRect.Center;
        world.Input.SetPointer(at.X, at.Y);
        world.Input.SetMouseButton(0, true);
        world.Step(Frame);
        world.Input.SetMouseButton(0, false);
        world.Step(Frame);
        if (!field.IsFocused) throw new Xunit.Sdk.XunitException($"clicking {field} did not focus it");
    }

    public static void Type(World world, string text)
    {
        foreach (var c in text) world.Input.TypeChar(c);
        world.Step(Frame);
    }

    public static void Press(World world, Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(Frame);
        world.Input.SetKey(key, false);
        world.Step(Frame);
    }
}
