/*
 * Checks how audio sources, the mix and the listener drive an audio device, and that the
 * synthesised clips are usable. Tests put sources into a World whose platform holds a
 * RecordingAudioDevice, act on them, then compare the calls and volumes the device saw. xUnit
 * makes a new instance for each test case, so voice ids start again at 1 and the numbers in the
 * expected strings depend only on the plays within that test. The last two tests leave the device
 * alone and examine the samples.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Audio;

public class AudioTests : IDisposable
{
    readonly RecordingAudioDevice _device = new();
    readonly NullPlatform _platform = new();
    readonly World _world;

    public AudioTests()
    {
        // The recorder goes in before any source exists, as a play-on-awake source makes its first
        // call the moment it joins the world.
        _platform.Audio = _device;
        _world = new World(_platform);
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    static AudioClip Clip(string name) => new() { Name = name, Samples = new float[100] };

    AudioSource Source(AudioClip? clip, bool playOnAwake = false, bool loop = false)
    {
        // Built detached so that the clip and flags are set before AddRoot brings the object to
        // life; a play-on-awake source starts there and needs its clip by then.
        var o = SceneObject.CreateDetached("Speaker");
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = playOnAwake;
        s.Loop = loop;
        _world.AddRoot(o);
        return s;
    }

    [Fact]
    public void Play_one_shots_mute_volume_and_stop_reach_the_device()
    {
        var s = Source(Clip("music"), playOnAwake: true, loop: true);
        Assert.True(s.IsPlaying);
        s.PlayOneShot(Clip("click"), 0.5f);
        s.Volume = 0.8f;
        s.Mute = true;
        s.Mute = false;
        s.Play();
        s.Stop();
        Assert.False(s.IsPlaying);
        // A one-shot's own level is multiplied by the source's: 0.5 × 0.8 gives 0.4 on voice 2.
        // Playing again replaces only the main voice (1 becomes 3) and leaves the click sounding,
        // while Stop ends both, the main voice first.
        Assert.Equal(new[]
        {
            "play music 1 loop -> 1", "play click 0.5 -> 2",
            "volume 1 0.8", "volume 2 0.4",
            "volume 1 0", "volume 2 0",
            "volume 1 0.8", "volume 2 0.4",
            "stop 1", "play music 0.8 loop -> 3",
            "stop 3", "stop 2",
        }, _device.Calls);
    }

    [Fact]
    public void Music_and_effects_follow_their_own_volume_including_what_already_plays()
    {
        var music = Source(Clip("music"), playOnAwake: true, loop: true);
        // Marked as music only after voice 1 has started, so the 0.5 set below has to reach a
        // voice that is already sounding.
        music.Music = true;
        var click = Source(Clip("click"));
        var mix = AudioMix.Of(_world);

        mix.MusicVolume = 0.5f;
        click.PlayOneShot(Clip("click"));
        mix.EffectsVolume = 0.2f;
        Assert.Equal((0.5f, 0.2f), (_device.Volumes[1], _device.Volumes[2]));

        // A source that stopped playing is no longer pushed to; a new one starts at its group's volume.
        music.SceneObject.SetActive(false);
        mix.MusicVolume = 0.9f;
        Assert.DoesNotContain("volume 1 0.9", _device.Calls);
        // Reactivating runs play-on-awake again, which takes a new voice: 1 was the first music, 2
        // the click, so this is 3.
        music.SceneObject.SetActive(true);
        Assert.Equal(0.9f, _device.Volumes[3]);
    }

    [Fact]
    public void A_one_shot_keeps_the_source_playing_until_it_ends_and_disabling_silences_it()
    {
        var s = Source(Clip("music"));
        s.PlayOneShot(Clip("pop"));
        Assert.True(s.IsPlaying);
        // The voice ends on the device without the source being told, so IsPlaying has to reflect
        // the device's answer.
        _device.Finish(1);
        Assert.False(s.IsPlaying);

        s.Play();
        s.SceneObject.SetActive(false);
        Assert.Contains("stop 2", _device.Calls);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_copy_of_a_playing_source_owns_none_of_its_voices()
    {
        var s = Source(Clip("music"));
        s.Play();
        s.PlayOneShot(Clip("pop"));
        var copy = _world.Instantiate(s.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Stop();
        copy.Volume = 0.5f;
        // The two calls are the original's own plays; a copy sharing its voices would have added
        // stops or volume changes.
        Assert.Equal(2, _device.Calls.Count);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Many_one_shots_reuse_finished_voices_and_evict_the_oldest_when_all_sound()
    {
        var s = Source(null);
        // The ninth shot finds too many voices still sounding, so the oldest, voice 1, is stopped
        // to make room.
        for (int i = 0; i < 9; i++) s.PlayOneShot(Clip("tick"));
        Assert.Contains("stop 1", _device.Calls);
        _device.Calls.Clear();
        // With voice 3 finished there is a free place, so the next shot must play as voice 10
        // without stopping another.
        _device.Finish(3);
        s.PlayOneShot(Clip("tick"));
        Assert.Equal(new[] { "play tick 1 -> 10" }, _device.Calls);
    }

    [Fact]
    public void Without_a_clip_or_a_device_every_call_is_a_silent_no_op()
    {
        var s = Source(null, playOnAwake: true);
        s.Play();
        s.PlayOneShot(null);
        Assert.Empty(_device.Calls);

        _platform.Audio = NullAudioDevice.Instance;
        s.Clip = SoundBank.Get("click");
        s.Play();
        s.PlayOneShot(s.Clip);
        s.Volume = 0.3f;
        Assert.False(s.IsPlaying);
        s.Stop();
    }

    /// <summary>
    /// Values are clamped to 0..1, and NaN, which no clamp would catch, falls back to full volume.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void The_listener_volume_sets_the_device_master_volume(float set, float expected)
    {
        _world.AudioListener.Volume = set;
        Assert.Equal(expected, _world.AudioListener.Volume);
        Assert.Equal(expected, _device.MasterVolume);
    }

    [Fact]
    public void A_device_that_missed_the_listener_volume_gets_it_with_the_first_sound()
    {
        _world.AudioListener.Volume = 0.4f;
        var late = new RecordingAudioDevice();
        // Swapping the device pushes nothing to it, so it stays at its initial 1 until a source
        // plays.
        _platform.Audio = late;
        Assert.Equal(1f, late.MasterVolume);
        Source(Clip("music")).Play();
        Assert.Equal(0.4f, late.MasterVolume);
    }

    [Fact]
    public void Every_recipe_makes_a_short_audible_clip_once()
    {
        foreach (var name in Synth.Names)
        {
            var clip = SoundBank.Get(name);
            Assert.NotNull(clip);
            // Lookup ignores case and returns the cached instance, so a clip is synthesised once
            // however its name is spelled.
            Assert.Same(clip, SoundBank.Get(name.ToUpperInvariant()));
            Assert.InRange(clip!.Length, 0.02f, name == "menu_music" ? 12f : 1.5f);
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        }
        Assert.Null(SoundBank.Get("no such sound"));
        // A recipe run directly must match the banked clip sample for sample, so any noise in it
        // has to be repeatable.
        Assert.Equal(Synth.Make("spray")!.Samples, SoundBank.Get("spray")!.Samples);
    }

    [Fact]
    public void The_menu_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var s = SoundBank.Get("menu_music")!.Samples;
        // A larger step between the last and first sample would be heard as a click at each
        // repeat.
        Assert.InRange(MathF.Abs(s[^1] - s[0]), 0f, 0.05f);
    }
}
