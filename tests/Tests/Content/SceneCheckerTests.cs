/*
 * Pins the exact wording of what SceneChecker reports for broken scenes, templates and asset
 * files, and checks that a World refuses such a scene with the same text. The fixtures in
 * ContentFixtures.Broken are read twice, one by one through CheckScene and together through
 * CheckAll, so a new fixture touches both the table of messages and the total. The load test takes
 * its expected text from the checker instead of repeating it. Captured log messages outlive a
 * test, so they are cleared on both sides of each one.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Content;

public sealed class SceneCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a message logged by an earlier case
    /// cannot satisfy the log assertion of a later one.
    /// </summary>
    public SceneCheckerTests() => Log.ClearCapture();

    public void Dispose() => Log.ClearCapture();

    /// <summary>
    /// Has to be a const, because attribute arguments must be compile-time constants.
    /// </summary>
    const string Colour = "expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])";

    /// <summary>
    /// The first value is the scene's name without ".scene.json"; the message may still blame a
    /// template, as the TemplateCycle and TemplateValue rows do. Indices in messages count from
    /// zero: Steps[1] is the second item.
    /// </summary>
    [Theory]
    [InlineData("UnknownScript", "UnknownScript.scene.json: object 'Box': unknown script type 'NoSuchScript'")]
    [InlineData("UnknownField", "UnknownField.scene.json: object 'Box': ContentProbe.count: unknown field (did you mean 'Count'?)")]
    [InlineData("BadColour", "BadColour.scene.json: object 'Box': ContentProbe.Tint: " + Colour + ", got the text \"blue\"")]
    [InlineData("BadEnum", "BadEnum.scene.json: object 'Box': ContentProbe.Mood: expected one of Calm, Nervous, Happy, got the text \"Angry\"")]
    [InlineData("BadListItem", "BadListItem.scene.json: object 'Box': ContentProbe.Steps[1]: expected a whole number (int), got the text \"two\"")]
    [InlineData("MissingObject", "MissingObject.scene.json: object 'Box': ContentProbe.Target: no object at 'Room/Nope': 'Room' has no child 'Nope'")]
    [InlineData("AmbiguousObject", "AmbiguousObject.scene.json: object 'Box': ContentProbe.Target: path 'Twin' is ambiguous: 2 objects named 'Twin' under the scene's roots")]
    [InlineData("WrongComponent", "WrongComponent.scene.json: object 'Box': ContentProbe.Receiver: object 'Box' has no ContentReceiver")]
    [InlineData("HookTarget", "HookTarget.scene.json: object 'Box': ContentProbe.OnDone[0]: no object at 'Nowhere': the scene has no root object 'Nowhere'")]
    [InlineData("HookNoScript", "HookNoScript.scene.json: object 'Box': ContentProbe.OnDone[0]: hook target 'Box' has no ContentReceiver")]
    [InlineData("HookOperation", "HookOperation.scene.json: object 'Box': ContentProbe.OnDone[0]: hook target 'Box': ContentReceiver has no public operation 'Fly'")]
    [InlineData("HookArgument", "HookArgument.scene.json: object 'Box': ContentProbe.OnDone[1]: argument of 'ContentReceiver.Add': expected a whole number (int), got the text \"five\"")]
    [InlineData("HookDynamic", "HookDynamic.scene.json: object 'Box': ContentProbe.OnDone[0]: call 'ContentReceiver.Add' is dynamic but EventHook carries no value")]
    [InlineData("MissingTemplate", "MissingTemplate.scene.json: object 'Ghost': no template 'Ghost' (no file Ghost.template.json in templates/)")]
    [InlineData("TemplateCycle", "Loop.template.json: object 'Loop/Loop': template 'Loop' contains itself (Loop → Loop)")]
    [InlineData("OverridePath", "OverridePath.scene.json: object 'Thing': set 'Nope:ContentProbe.Count': no object at 'Nope' in the instance")]
    [InlineData("OverrideField", "OverrideField.scene.json: object 'Thing': set ':ContentProbe.Cont': ContentProbe.Cont: unknown field (did you mean 'Count'?)")]
    [InlineData("TemplateValue", "BadDefault.template.json: object 'Copy' (in TemplateValue.scene.json): ContentProbe.Tint: " + Colour + ", got the text \"nope\"")]
    [InlineData("UnknownAsset", "UnknownAsset.scene.json: object 'Box': ContentProbe.Skin: no Material asset named 'Velvet'")]
    [InlineData("UnknownClip", "UnknownClip.scene.json: object 'Box': ContentProbe.Sound: no audio clip named 'nosuchclip'")]
    [InlineData("Settings", "Settings.scene.json: 'settings' is not read; put scene-wide values on a script, such as RenderSettings on a root object")]
    [InlineData("NoFormat", "NoFormat.scene.json: \"format\": 1 is missing")]
    [InlineData("StateMissing", "StateMissing.scene.json: object 'Box': ExpectationProbe.Door: plays 'shut', a state the Animator on 'Gate' does not have (its controller Door has 'open', 'idle')")]
    [InlineData("StateNoController", "StateNoController.scene.json: object 'Box': ExpectationProbe.Door: plays 'open', 'shut' but the Animator on 'Gate' has no controller")]
    [InlineData("StateField", "StateField.scene.json: object 'Box': ExpectationProbe.State: plays 'ajar', a state the Animator on 'Box' does not have (its controller Door has 'open', 'idle')")]
    [InlineData("StateNoAnimator", "StateNoAnimator.scene.json: object 'Box': IdleProbe: plays 'idle' but 'Box' has no Animator")]
    [InlineData("LayoutChild", "LayoutChild.scene.json: object 'Box': ExpectationProbe.Bar: 'Bar' has no child 1 (the script takes child 1/0 of 'Bar')")]
    [InlineData("LayoutComponent", "LayoutComponent.scene.json: object 'Box': ExpectationProbe.Bar: 'Bar/Area/Fill' has no Image (the script takes it from child 1/0 of 'Bar')")]
    [InlineData("LayoutEach", "LayoutEach.scene.json: object 'Box': ExpectationProbe.Rows: 'Row/B' has no child 0 (the script takes child */0 of 'Row')")]
    [InlineData("LayoutCount", "LayoutCount.scene.json: object 'Box': ExpectationProbe.Rows: 'Row' has 1 child; the script takes 2")]
    [InlineData("Malformed", "Malformed.scene.json: malformed JSON at line 4, position 21: '\"' is invalid after a value. Expected either ',', '}', or ']'.")]
    public void A_broken_scene_gets_one_message_naming_file_object_and_field(string scene, string message)
    {
        // Comparing with a one-element array also fails on extra messages, so a fixture may hold
        // just one fault and that fault must not set off follow-on reports.
        Assert.Equal(new[] { message }, SceneChecker.CheckScene(scene, ContentFixtures.Broken));
    }

    [Fact]
    public void Checking_a_folder_lists_every_problem_of_scenes_and_templates()
    {
        var all = SceneChecker.CheckAll(ContentFixtures.Broken);

        // One for each row of the theory above: 29 messages open with a scene file,
        // TemplateValue's names its scene in brackets, and Loop's is caught by its prefix.
        // BadDefault's own message and those of bad.assets.json match neither test. A new broken
        // scene raises the number.
        Assert.Equal(31, all.Count(m => m.Contains(".scene.json") || m.StartsWith("Loop.template.json")));
        // A template is also checked on its own, not only where a scene uses it.
        Assert.Contains("BadDefault.template.json: object 'Thing': ContentProbe.Tint: " + Colour + ", got the text \"nope\"", all);
        // Asset files have no objects, so these messages go straight from the file to the type or
        // the asset's name.
        Assert.Contains("bad.assets.json: unknown asset type 'Fabric'", all);
        Assert.Contains("bad.assets.json: Material 'Rust': Colour: unknown field (did you mean 'Color'?)", all);
    }

    /// <summary>
    /// Malformed fails as JSON, while BadColour is well-formed and fails on a field's value; both
    /// kinds have to end the same way. The background rows also spell the name in lower case.
    /// </summary>
    [Theory]
    [InlineData("Malformed", false)]
    [InlineData("malformed", true)]
    [InlineData("BadColour", false)]
    [InlineData("badcolour", true)]
    public void A_scene_that_cannot_load_is_logged_and_the_current_scene_stays(string scene, bool background)
    {
        using var world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.Broken)) { ParseInBackground = World.ParseInline };
        world.OpenSceneNow("Fine");
        // Single throws unless the checker gives exactly one message, so the comparison below
        // always has a definite text.
        var expected = SceneChecker.CheckScene(scene, ContentFixtures.Broken).Single();

        var load = background ? world.LoadSceneAsync(scene) : world.LoadScene(scene);
        // The load gets up to three frames to report its error, and the loop stops as soon as it
        // does.
        for (int i = 0; i < 3 && load.Error == null; i++) world.Step(1 / 60f);
        // One more frame after the error, so that a scene switch wrongly left pending would happen
        // before the assertions look.
        world.Step(1 / 60f);

        Assert.Equal(expected, load.Error);
        // A failed load does not count as done: code that waits on IsDone alone would miss the
        // failure and has to look at Error too.
        Assert.False(load.IsDone);
        Assert.Equal("Fine", world.ActiveScene.Name);
        Assert.True(world.ActiveScene.Find("Calm")!.ActiveInHierarchy);
        // EndsWith leaves room for whatever the log puts in front of the message.
        Assert.Contains(Log.Messages(), m => m.EndsWith(expected));
    }

    [Fact]
    public void Every_file_in_the_content_folder_checks_clean()
    {
        var root = ContentFixtures.RepositoryContent();
        // Stops early and prints the path when the content folder is not where the test looks.
        Assert.True(Directory.Exists(root), root);

        var problems = SceneChecker.CheckAll(root);
        // One message per line, so a failing run reads as a list of what to fix.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Templates_in_subfolders_need_names_unique_across_the_folder()
    {
        var root = Directory.CreateTempSubdirectory("subfolders").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            // The two Box files differ only in case, and separate folders let them exist together
            // even on a file system that ignores case. Crate.json lacks the ".template.json"
            // ending.
            foreach (var (folder, file) in new[] { ("a", "Box.template.json"), ("b", "box.template.json"), ("b", "Crate.json") })
            {
                Directory.CreateDirectory(Path.Combine(root, "templates", folder));
                // The text is the same in all three files, so the reports can only come from their
                // names and folders.
                File.WriteAllText(Path.Combine(root, "templates", folder, file), """{ "format": 1, "name": "Box" }""");
            }

            var problems = SceneChecker.CheckAll(root);

            Assert.Contains("a/Box.template.json and b/box.template.json: two templates named 'Box' (names match without regard to case or folder)", problems);
            Assert.Contains("b/Crate.json: not read: files in templates/ end in \".template.json\"", problems);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
