/*
 * Opens a repository scene without stepping a frame, walks its object tree from the roots down and
 * writes a line for a conversation without a Focus camera or a sentence too long for the box. The
 * lines gather in one list that is asserted empty at the end, so a failing run names the problems
 * of the whole scene and not just the first.
 */
using System.Text.RegularExpressions;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

/// <summary>Every conversation written in the game's scenes fits the dialogue box and can open.</summary>
public sealed class ConversationContentTests
{
    // Three lines of the box in a wide window, five in a tall one.
    const int MaxVisibleCharacters = 150;

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("StoryDemo")]
    public void Every_sentence_fits_the_box_and_every_conversation_has_its_camera(string scene)
    {
        using var world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow(scene);
        var problems = new List<string>();
        foreach (var root in world.ActiveScene.RootObjects) Walk(root, problems);
        Assert.Empty(problems);
    }

    static void Walk(SceneObject o, List<string> problems)
    {
        foreach (var c in o.Components)
        {
            if (c is not DialogueTrigger { dialogues: { } d }) continue;
            if (d.Focus == null) problems.Add($"{o.Path}: the conversation has no Focus camera");
            for (int i = 0; i < d.dialogue.Length; i++)
            {
                // Whatever stands between angle brackets is left out of the count. A null sentence
                // counts as 0, and exactly 150 characters still pass.
                var visible = Regex.Replace(d.dialogue[i].sentences ?? "", "<[^>]*>", "");
                if (visible.Length > MaxVisibleCharacters)
                    problems.Add($"{o.Path}: sentence {i} has {visible.Length} characters, more than the box shows ({MaxVisibleCharacters}): \"{visible}\"");
            }
        }
        foreach (var child in o.Transform.ChildList) Walk(child.SceneObject, problems);
    }
}
