/*
 * Checks how sound state moves between the sound toggle, the tagged music object, the world's
 * listener volume and the audio managers, within a scene and across scene changes. Toggle and
 * Music build the objects by hand for most tests, while the scenes registered in the constructor
 * are built only when a test loads them. The effect player test runs in a second world of its own,
 * whose device counts the voices that are sounding.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class AudioTests : IDisposable
{
    static readonly Sprite Off = new("sound-off"), On = new("sound-on");
    readonly ShellScenes _scenes = new();
    readonly World _world;

    public AudioTests()
    {
        // The first test compares the entire captured log, so lines left by earlier tests have to
        // go.
        Log.ClearCapture();
        // Menu and Menu2 each build a fresh manager on a root object named "Audio", which is how a
        // second copy comes to exist.
        _scenes.Add("Hud", s => Toggle(ShellScenes.Root(s, "Hud")))
            .Add("Menu", s => ShellScenes.Root(s, "Audio").AddComponent(new AudioManagerSigelton()))
            .Add("Menu2", s => ShellScenes.Root(s, "Audio").AddComponent(new AudioManagerSigelton()));
        _world = new World(new NullPlatform(), _scenes) { ParseInBackground = World.ParseInline };
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    /// <summary>
    /// The icon has to be the button's first child, since Icon reads child 0. Index 0 of the
    /// sprites is the muted picture and index 1 the sounding one. The fields are set before the
    /// toggle is attached to its object.
    /// </summary>
    static AudioToggle Toggle(SceneObject parent)
    {
        var button = ShellScenes.Child(parent, "Sound").AddComponent<Button>();
        ShellScenes.Child(button.SceneObject, "Icon").AddComponent(new Image { Sprite = On });
        var toggle = new AudioToggle { ToggleButton = button, ToggleButtonSprite = [Off, On] };
        parent.AddComponent(toggle);
        return toggle;
    }

    static Sprite? Icon(AudioToggle t) => t.ToggleButton!.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite;

    (BGM, AudioSource) Music()
    {
        // No test hands this source to the toggle, yet toggling is expected to mute it; the object
        // carries the "BGM" tag from its creation.
        var o = new SceneObject("Music", _world) { Tag = "BGM" };
        var source = o.AddComponent<AudioSource>();
        return (o.AddComponent<BGM>(), source);
    }

    [Fact]
    public void Sound_off_and_on_restores_the_volume_but_the_music_stays_muted_until_played_again()
    {
        var (bgm, source) = Music();
        bgm.MainMenuBGM = new AudioClip { Name = "menu" };
        var toggle = Toggle(new SceneObject("Hud", _world));

        toggle.Toggle();
        Assert.Equal((0f, Off, true), (_world.AudioListener.Volume, Icon(toggle), source.Mute));
        toggle.Toggle();
        // The second toggle brings the volume back from 0 to 1 but leaves the source's own mute
        // set.
        Assert.Equal((1f, On, true), (_world.AudioListener.Volume, Icon(toggle), source.Mute));

        // Playing again is what clears the mute. It also sets the menu clip and logs "playing",
        // the only line logged in this test.
        bgm.PlayAudio();
        Assert.False(source.Mute);
        Assert.Same(bgm.MainMenuBGM, source.Clip);
        Assert.Equal(["playing"], Log.Messages());
    }

    [Fact]
    public void A_mute_carried_into_a_new_scene_shows_on_its_toggle_and_one_click_brings_sound_back()
    {
        // The same holds for a mute kept from the last run: the window restores the volume before any scene starts.
        var (_, source) = Music();
        // The volume belongs to the world's listener, not to the scene, so the 0 set here is still
        // there after the load.
        Toggle(new SceneObject("Old", _world)).Toggle();
        Assert.Equal(0f, _world.AudioListener.Volume);

        _world.SceneManager.LoadScene("Hud");
        Assert.True(ShellScenes.StepUntilScene(_world, "Hud"));
        _world.Step(0.016f);
        // The music object was made in the starting scene and has to outlive it.
        Assert.True(source.IsAlive);
        var fresh = _world.FindFirst<AudioToggle>()!;
        Assert.Equal((0f, Off), (_world.AudioListener.Volume, Icon(fresh)));

        // The new toggle has to work from the volume it finds. If it assumed sound was on, this
        // first click would mute again and the volume would stay at 0.
        fresh.Toggle();
        Assert.Equal((1f, On), (_world.AudioListener.Volume, Icon(fresh)));
    }

    [Fact]
    public void A_later_scenes_audio_object_removes_itself_in_its_first_frame_and_the_first_stays()
    {
        _world.OpenSceneNow("Menu");
        _world.Step(0.016f);
        var first = AudioManagerSigelton._Instance!;

        _world.SceneManager.LoadScene("Menu2");
        _world.Step(0.016f);
        Assert.Equal("Menu2", _world.ActiveScene.Name);
        // Single also proves that the first manager is not a root of Menu2; two roots named
        // "Audio" would make it throw.
        var copy = _world.ActiveScene.RootObjects.Single(o => o.Name == "Audio");
        Assert.True(copy.IsAlive);

        // The copy is still alive after the frame that opened the scene and is gone after the next
        // one, so both steps are needed.
        _world.Step(0.016f);
        Assert.False(copy.IsAlive);
        Assert.Same(first, AudioManagerSigelton._Instance);
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void The_effect_player_initialises_from_the_game_manager_ticks_while_enabled_and_overlaps_its_effect()
    {
        // The shared world runs on a plain NullPlatform, so a separate one is needed to plug in
        // the counting device.
        var device = new CountingDevice();
        using var world = new World(new NullPlatform { Audio = device });
        var gm = new SceneObject("GameManager", world).AddComponent<GameManager>();
        var holder = new SceneObject("Audio", world);
        var source = holder.AddComponent<AudioSource>();
        var audio = holder.AddComponent(new AudioManager { _audioSource = source, MagicSpell = new AudioClip { Samples = new float[100] } }) as AudioManager;

        world.Step(0.016f);
        Assert.Same(audio, AudioManager.Instance);
        Assert.Same(gm, audio!.gameManager);
        Assert.Equal(1, gm.m_TickUpdate?.Count);

        // Two calls with no frame between them leave two voices sounding, so the second does not
        // cut off the first.
        audio.MagicSpellsfx();
        audio.MagicSpellsfx();
        Assert.Equal(2, device.Playing);

        holder.SetActive(false);
        // An absent tick list counts as empty, so the check passes whether the last unsubscribe
        // leaves null or an empty list.
        Assert.Equal(0, gm.m_TickUpdate?.Count ?? 0);
        world.MakeCurrent();
    }

    /// <summary>Hands out a new voice for every play and keeps them all sounding.</summary>
    sealed class CountingDevice : IAudioDevice
    {
        /// <summary>
        /// Play returns the new count as the voice number, so two plays give voices 1 and 2, and
        /// both report as playing.
        /// </summary>
        public int Playing;
        public int Play(AudioClip clip, float volume, bool loop) => ++Playing;
        public void Stop(int voice) => Playing--;
        public void SetVolume(int voice, float volume) { }
        public bool IsPlaying(int voice) => voice <= Playing;
        public float MasterVolume { get; set; } = 1f;
    }
}
