/*
 * Checks hair switching and hair tinting on CharacterCustomizationManager. Patient builds a
 * character whose hair styles are child objects with one of them, or none, switched on; a test
 * sends a request and then compares two views of the result. Shown reads the styles' own active
 * flags, while GetActiveIndex is the manager's answer, so a disagreement between them shows up.
 * The rig's world supplies the random numbers, seeded in the constructor before a test body runs.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public sealed class CharacterCustomizationManagerTests : IDisposable
{
    readonly GameRig _rig = new(withManager: false);

    /// <summary>
    /// A fixed seed makes the random picks repeat from run to run, which the count of styles seen
    /// after 60 rounds relies on.
    /// </summary>
    public CharacterCustomizationManagerTests() => _rig.World.Random.Seed(4321);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Pass -1 as active to get a bald patient: no loop index equals it, so each style is switched
    /// off.
    /// </summary>
    CharacterCustomizationManager Patient(int styles, int active)
    {
        var patient = new SceneObject("Patient", _rig.World);
        var manager = patient.AddComponent<CharacterCustomizationManager>();
        for (int i = 0; i < styles; i++)
        {
            var hair = new SceneObject("Hair" + i, _rig.World);
            hair.Transform.SetParent(patient.Transform);
            hair.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Hemisphere });
            hair.SetActive(i == active);
            manager.hairStyles.Add(hair);
        }
        return manager;
    }

    static int[] Shown(CharacterCustomizationManager m) =>
        Enumerable.Range(0, m.hairStyles.Count).Where(i => m.hairStyles[i]!.ActiveSelf).ToArray();

    /// <summary>
    /// With five styles the valid indices are 0 to 4, so -1, 5 (the count itself) and 7 are
    /// requests that mean a random pick.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_random_switch_always_lands_on_exactly_one_other_style(int request)
    {
        var m = Patient(5, 2);
        var seen = new HashSet<int>();
        for (int round = 0; round < 60; round++)
        {
            int before = m.GetActiveIndex(m.hairStyles);
            m.ChangeHairStyle(request);
            var shown = Shown(m);
            Assert.Single(shown);
            Assert.NotEqual(before, shown[0]);
            seen.Add(shown[0]);
        }
        Assert.Equal(5, seen.Count);
    }

    [Theory]
    [InlineData(-2, new int[0])]
    [InlineData(3, new[] { 3 })]
    [InlineData(1, new int[0])] // the style already worn: switched off, so no hair
    [InlineData(-3, new[] { 1 })] // no such style: nothing changes
    public void A_named_style_or_removal(int request, int[] shown)
    {
        var m = Patient(5, 1);
        m.ChangeHairStyle(request);
        Assert.Equal(shown, Shown(m));
        Assert.Equal(shown.Length == 0 ? -1 : shown[0], m.GetActiveIndex(m.hairStyles));
    }

    [Fact]
    public void The_last_active_entry_counts_and_a_hidden_parent_hides_its_style()
    {
        var m = Patient(4, 0);
        m.hairStyles[2]!.SetActive(true);
        Assert.Equal(2, m.GetActiveIndex(m.hairStyles));
        // The styles' own flags stay on here; the answer turns to -1 because the lookup goes by
        // the whole hierarchy.
        m.SceneObject.SetActive(false);
        Assert.Equal(-1, m.GetActiveIndex(m.hairStyles));
    }

    [Fact]
    public void With_no_other_style_to_pick_the_hair_stays_and_with_none_shown_a_switch_still_works()
    {
        var single = Patient(1, 0);
        single.ChangeHairStyle(-1);
        Assert.Equal([0], Shown(single));

        var bald = Patient(3, -1);
        bald.ChangeHairStyle(-1);
        Assert.Single(Shown(bald));
        Assert.Empty(Log.Messages());
    }

    /// <summary>
    /// Progress is clamped to 0..1: 1.5 gives the same colour as 1, and -1 the same as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0.1f, 0.0f)]
    [InlineData(1f, 0.9f, 0.8f, 0.7f)]
    [InlineData(1.5f, 0.9f, 0.8f, 0.7f)]
    [InlineData(-1f, 0.2f, 0.1f, 0.0f)]
    public void Tinting_hits_the_ends_exactly_and_changes_every_mesh_sharing_the_material(float progress, float r, float g, float b)
    {
        var m = Patient(2, 1);
        var shared = new Material("hair");
        m.hairStyles[1]!.GetComponent<MeshRenderer>()!.SharedMaterial = shared;
        // The eyebrows are not in hairStyles, so their colour can change just through the shared
        // material.
        var eyebrows = (MeshRenderer)new SceneObject("Eyebrows", _rig.World).AddComponent(new MeshRenderer { SharedMaterial = shared });

        m.ChangeHairColor(new Color(0.2f, 0.1f, 0f), new Color(0.9f, 0.8f, 0.7f), progress);

        Assert.Equal(new Color(r, g, b), shared.Color);
        Assert.Equal(new Color(r, g, b), eyebrows.DrawColor);
    }

    [Fact]
    public void Tinting_with_no_hair_shown_says_so_and_changes_nothing()
    {
        var m = Patient(2, -1);
        m.ChangeHairColor(Color.Black, Color.Red, 0.5f);
        Assert.All(m.hairStyles, h => Assert.Equal(Color.White, h!.GetComponent<MeshRenderer>()!.DrawColor));
        Assert.Contains(Log.Messages(), l => l.Contains("no hair style is shown"));
    }
}
