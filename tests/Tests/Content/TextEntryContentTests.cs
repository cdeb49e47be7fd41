using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Content;

/// <summary>What a player may type into a field stays on its one line.</summary>
public sealed class TextEntryContentTests
{
    // A generous average advance of the game's bold face, in ems (measured in the window: about 0.54).
    const float EmsPerCharacter = 0.6f;

    [Fact]
    public void A_field_s_character_limit_fits_its_text_box()
    {
        using var world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("GamePlay");
        var problems = new List<string>();
        foreach (var root in world.ActiveScene.RootObjects) Walk(root, problems);
        Assert.Empty(problems);
    }

    static void Walk(SceneObject o, List<string> problems)
    {
        // The hidden reference answers are never typed into.
        if (o.ActiveSelf && o.GetComponent<InputField>() is { TextLabel: { } label } field)
        {
            float width = label.SceneObject.GetComponent<UIRect>()?.SizeDelta.X ?? 0;
            float needs = field.CharacterLimit * label.FontSize * EmsPerCharacter;
            if (field.CharacterLimit <= 0 || needs > width)
                problems.Add($"{o.Path}: {field.CharacterLimit} characters at {label.FontSize} px need about {needs:0} px, the text box is {width:0}");
        }
        foreach (var child in o.Transform.ChildList) Walk(child.SceneObject, problems);
    }
}
