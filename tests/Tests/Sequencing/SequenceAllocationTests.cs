/*
 * Guards the steady frames of a playing sequence against garbage. The test builds each bound
 * object in a world without a real platform, then lets a director play a parsed sequence that
 * mixes five track types with overlapping clips. It steps the world until the early clips have
 * begun, and only then measures further steps. The label is read last, as a sequence that never
 * ran would pass the allocation check too.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Sequencing;

/// <summary>A playing sequence is evaluated every frame, so its steady frames must not feed the collector.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SequenceAllocationTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Evaluating_every_kind_of_track_allocates_nothing()
    {
        var moods = new AnimatorController("Moods") { DefaultState = "idle" };
        moods.Add(new AnimationState("idle", 1f, loop: true));
        var figure = new SceneObject("Figure", _world);
        figure.AddComponent<Animator>().Controller = moods;
        figure.AddComponent<AudioSource>();
        new SceneObject("Box", _world);
        var label = new SceneObject("Subtitles", _world).AddComponent<Label>();
        var director = new SceneObject("Director", _world).AddComponent<PlayableDirector>();
        director.Play(Sequences.Parse("""
            { "format": 1, "duration": 30, "tracks": [
              { "type": "Activation", "bind": "/Box", "clips": [{ "start": 0, "duration": 20 }] },
              { "type": "Animation", "bind": "/Figure", "clips": [
                { "start": 0, "duration": 20, "easeIn": 1, "keys": [[0, 0, 0, 0, 0, 0], [10, 5, 0, 5, 90, 0], [20, 0, 0, 9, 180, 10]] },
                { "start": 0, "duration": 1, "state": "idle" } ] },
              { "type": "Audio", "bind": "/Figure", "clips": [{ "start": 25, "duration": 1, "clip": "click" }] },
              { "type": "Signal", "clips": [{ "start": 25, "duration": 1, "hook": [{ "to": "/Box", "call": "SceneObject.SetActive", "arg": true }] }] },
              { "type": "SubtitleTrack", "bind": "/Subtitles", "clips": [
                { "start": 0, "duration": 20, "easeIn": 2, "subtitleText": "Hello" },
                { "start": 1, "duration": 19, "easeIn": 5, "subtitleText": "there" } ] }
            ] }
            """));
        // 120 steps of 0.016 s bring the sequence to about 1.92 s. The one-second state clip is
        // over and both subtitle clips have begun, so their starts fall outside the measurement,
        // while the sound and signal at 25 s are still ahead.
        for (int i = 0; i < 120; i++) _world.Step(0.016f);

        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 60; i++) _world.Step(0.016f); }));
        // From 1 s on the two subtitle clips overlap, and the one that starts later supplies the
        // text.
        Assert.Equal("there", label.Text);
    }
}
