/*
 * Checks that content which parses as JSON but breaks a rule is refused with a message that tells
 * a designer where to look. The tests write templates and a scene as text into a temporary folder
 * through Template and Scene, run SceneChecker over it with Check, and compare the errors it
 * returns. The last test also opens the scene in a World, which holds the loader to the same limit
 * and the same wording as the checker.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Content;

/// <summary>Content that reads as valid JSON but must not load: numbers beyond range, runaway templates, unchecked template values.</summary>
public sealed class ContentLimitsTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "clinicrounds-content-" + Guid.NewGuid().ToString("N"));

    public ContentLimitsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Takes one object or several separated by commas and wraps them in the scene envelope. The
    /// doubled braces stand for single ones in the interpolated string.
    /// </summary>
    void Scene(string name, string objects)
        => File.WriteAllText(Path.Combine(_root, "scenes", name + ".scene.json"), $"{{ \"format\": 1, \"objects\": [{objects}] }}");

    void Template(string name, string body) => File.WriteAllText(Path.Combine(_root, "templates", name + ".template.json"), body);

    IReadOnlyList<string> Check(string scene) => SceneChecker.CheckScene(scene, _root);

    /// <summary>
    /// The tail shared by the range messages. It starts at the digits, so a row with a negative
    /// number puts the minus sign in front itself.
    /// </summary>
    const string Beyond = "1e39 is out of range for float (at most about ±3.4e38)";

    /// <summary>
    /// 1e39 is a valid JSON number and fits a double, but not a float. The rows send it in by
    /// different routes: script fields, vector and colour elements, the object's own position and
    /// scale, template overrides and hook arguments. An element of an array is named by its index,
    /// so the second part of Offset is reported as Offset[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Box", "scripts": { "ContentProbe": { "Speed": 1e39 } } }""", "Box': ContentProbe.Speed: " + Beyond)]
    [InlineData("""{ "name": "Box", "scripts": { "ContentProbe": { "Offset": [0, -1e39, 0] } } }""", "Box': ContentProbe.Offset[1]: -" + Beyond)]
    [InlineData("""{ "name": "Box", "scripts": { "ContentProbe": { "Tint": [1, 1, 1e39] } } }""", "Box': ContentProbe.Tint[2]: " + Beyond)]
    [InlineData("""{ "name": "Box", "scripts": { "Label": { "FontSize": 1e39 } } }""", "Box': Label.FontSize: " + Beyond)]
    [InlineData("""{ "name": "Box", "position": [1e39, 0, 0] }""", "Box': position[0]: " + Beyond)]
    [InlineData("""{ "name": "Box", "scale": 1e39 }""", "Box': scale: " + Beyond)]
    [InlineData("""{ "template": "Plain", "name": "Box", "set": { ":SceneObject.scale": 1e39 } }""", "Box': set ':SceneObject.scale': scale: " + Beyond)]
    [InlineData("""{ "template": "Plain", "name": "Box", "set": { ":ContentProbe.Speed": 1e39 } }""", "Box': ContentProbe.Speed: " + Beyond)]
    [InlineData("""{ "name": "Box", "scripts": { "Label": {}, "ContentProbe": { "OnDone": [{ "to": "Box", "call": "Label.FontSize", "arg": 1e39 }] } } }""",
        "Box': ContentProbe.OnDone[0]: argument of 'Label.FontSize': " + Beyond)]
    public void A_number_beyond_its_range_is_an_error_naming_file_object_and_field(string obj, string message)
    {
        // Written for each row, though only the rows that name "Plain" use it.
        Template("Plain", """{ "format": 1, "scripts": { "ContentProbe": {} } }""");
        Scene("Numbers", obj);
        // Comparing the whole list also proves that one bad number gives one error and no others
        // follow from it.
        Assert.Equal(new[] { "Numbers.scene.json: object '" + message }, Check("Numbers"));
    }

    [Fact]
    public void A_template_value_every_instance_overrides_is_still_checked()
    {
        Template("Badge", """{ "format": 1, "scripts": { "ContentProbe": { "Tint": "nope", "Speed": 1e39 } } }""");
        // Both bad values are replaced here, so checking only the finished object would miss them.
        // The errors name the template, where the values stand, and give the object and scene in
        // brackets.
        Scene("Overridden", """{ "template": "Badge", "name": "A", "set": { ":ContentProbe.Tint": "#ffffff", ":ContentProbe.Speed": 2 } }""");
        var errors = Check("Overridden");
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Badge.template.json: object 'A' (in Overridden.scene.json): ContentProbe.Tint: expected a colour", errors[0]);
        Assert.Equal("Badge.template.json: object 'A' (in Overridden.scene.json): ContentProbe.Speed: " + Beyond, errors[1]);
    }

    [Fact]
    public void A_template_without_a_format_is_refused()
    {
        Template("Loose", """{ "scripts": { "ContentProbe": {} } }""");
        Scene("UsesLoose", """{ "template": "Loose" }""");
        // The error names the template that lacks the line, not the scene that places it.
        Assert.Equal(new[] { "Loose.template.json: \"format\": 1 is missing" }, Check("UsesLoose"));
    }

    [Fact]
    public void Templates_that_multiply_past_the_object_limit_stop_with_the_chain_named()
    {
        // Six levels of ten children: a million objects from a few hundred bytes.
        Template("L0", """{ "format": 1 }""");
        // Each level places the one below ten times, so the leaves under level n number 10 to the
        // power n: L5 already has 100,000 of them, and L6 ten times that.
        for (int level = 1; level <= 6; level++)
        {
            // With two dollar signs, single braces are plain JSON and doubled ones insert a value.
            var children = string.Join(", ", Enumerable.Range(0, 10).Select(i => $$"""{ "template": "L{{level - 1}}", "name": "c{{i}}" }"""));
            Template($"L{level}", $$"""{ "format": 1, "children": [{{children}}] }""");
        }
        // "Small" is harmless and comes first, so the error has to single out "Town" and not just
        // the scene.
        Scene("Explodes", """{ "name": "Small" }, { "template": "L6", "name": "Town" }""");

        var errors = Check("Explodes");
        Assert.Equal(new[] { "Explodes.scene.json: object 'Town': the load would create more than 100,000 objects, through templates L6 → L5 → L4 → L3 → L2 → L1 → L0; a template placed many times inside another multiplies" }, errors);

        using var world = new World(new NullPlatform(), new SceneLibrary(_root));
        var e = Assert.Throws<SceneFileException>(() => world.OpenSceneNow("Explodes"));
        Assert.Equal(errors[0], e.Message);
    }
}
