/*
 * Opens the CharacterSelect scene from the repository's content and plays it with pointer clicks
 * on a NullPlatform. The constructor loads the scene and runs one frame; the tests then look
 * objects up by path with At, press buttons with Click and let time pass with Seconds. State
 * carries over within a test, so the arrow clicks and the final choice must run in the order
 * written.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

/// <summary>The shipped selection screen, played through the pointer like a player would.</summary>
public sealed class CharacterSelectSceneTests : IDisposable
{
    const float Frame = 1 / 60f;
    readonly World _world;

    public CharacterSelectSceneTests()
    {
        Log.ClearCapture();
        _world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        _world.OpenSceneNow("CharacterSelect");
        _world.Step(Frame);
    }

    public void Dispose() => _world.Dispose();

    SceneObject At(string path) => _world.ActiveScene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");

    /// <summary>
    /// Layout runs first so the rectangle's centre is current before the pointer moves there. Press
    /// and release get a frame apiece, since both in one frame could cancel out before the UI sees
    /// them.
    /// </summary>
    void Click(string path)
    {
        UISystem.Of(_world).Layout();
        var at = At(path).GetComponent<UIRect>()!.ScreenRect.Center;
        _world.Input.SetPointer(at.X, at.Y);
        _world.Input.SetMouseButton(0, true);
        _world.Step(Frame);
        _world.Input.SetMouseButton(0, false);
        _world.Step(Frame);
    }

    void Seconds(float s) { for (float t = 0; t < s; t += Frame) _world.Step(Frame); }

    VirtualCamera? Live => At("Main Camera").GetComponent<CameraBrain>()!.ActiveVirtualCamera;

    [Fact]
    public void Both_doctors_wear_their_accessories_on_their_bones()
    {
        foreach (var (doctor, bones) in new[] { ("RuVozidu", new[] { "Neck", "Head", "LeftHand" }), ("VeRarud", new[] { "Neck", "Head", "RightHand" }) })
        {
            var skins = At("Doctors/" + doctor).GetComponent<SkinManager>()!.skins;
            Assert.Equal(bones, skins.Select(s => s.skin!.Transform.Parent!.Name));
            Assert.All(skins, s => Assert.True(s.skin!.ActiveInHierarchy));
        }
        Assert.False(At("Props").ActiveSelf);
    }

    [Fact]
    public void The_arrows_ease_the_view_between_the_doctors_and_choose_stores_the_one_in_view()
    {
        Assert.Equal("OverviewCam", Live!.Name);
        Assert.False(At("Canvas/ChooseRu").ActiveSelf || At("Canvas/ChooseVe").ActiveSelf);

        Click("Canvas/Next");
        // After 0.3 s the live camera has switched but the blend is still running; 2.5 s more
        // brings it to rest.
        Seconds(0.3f);
        Assert.Equal("Doctor2Cam", Live!.Name);
        Assert.True(At("Main Camera").GetComponent<CameraBrain>()!.IsBlending);
        Seconds(2.5f);
        Assert.True(Vector3.Distance(At("Main Camera").Transform.Position, At("Doctor2Cam").Transform.Position) < 0.01f);
        // The light eases toward its doctor, so the test accepts a range short of 1 instead of an
        // exact place.
        Assert.InRange(At("Spotlight").Transform.Position.X, 0.95f, 1.0f);
        Assert.Equal("Ve Rarud", At("Canvas/NamePlate").GetComponent<Label>()!.Text);

        Click("Canvas/Previous");
        Seconds(3f);
        Assert.Equal("Doctor1Cam", Live!.Name);
        Assert.InRange(At("Spotlight").Transform.Position.X, -1.0f, -0.95f);
        Assert.Equal(("Ru Vozidu", true, false), (At("Canvas/NamePlate").GetComponent<Label>()!.Text, At("Canvas/ChooseRu").ActiveSelf, At("Canvas/ChooseVe").ActiveSelf));

        Click("Canvas/Next");
        // No wait after the arrow: the choose button works while the view is still blending.
        Click("Canvas/ChooseVe");
        Assert.Equal(2, _world.Prefs.GetInt("DocGender"));
    }
}
