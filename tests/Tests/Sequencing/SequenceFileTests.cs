/*
 * Checks how sequence files are read and how their mistakes are reported. Each test writes
 * sequence and scene files into its own temporary content folder. A good file goes through
 * SceneLibrary and is compared field by field, while broken ones go through SceneChecker.CheckAll,
 * which looks at sequences and scenes together. The messages are compared in full, so a change to
 * their wording in the engine must be repeated here.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Sequencing;

/// <summary>Sequence files as a designer writes them: read by name, and every mistake named by file, track and field.</summary>
public sealed class SequenceFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with an
    /// empty content root and deletes only its own.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("sequences").FullName;

    public SequenceFileTests() => Log.ClearCapture();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates the folder on demand, so a test has only the content folders it writes to.
    /// </summary>
    void Write(string folder, string file, string text)
    {
        Directory.CreateDirectory(Path.Combine(_root, folder));
        File.WriteAllText(Path.Combine(_root, folder, file), text);
    }

    /// <summary>
    /// The objects are chosen for the binding cases: Gate has an AudioSource, Box has none, and
    /// Player's director names the sequence "Walk", which ties the sequence file to this scene.
    /// Renaming any of them changes the expected messages below.
    /// </summary>
    const string Scene = """
        { "format": 1, "objects": [
          { "name": "Gate", "scripts": { "AudioSource": {} } },
          { "name": "Box", "active": false },
          { "name": "Player", "scripts": { "PlayableDirector": { "Playable": "Walk" } } }
        ] }
        """;

    [Fact]
    public void A_file_is_read_into_tracks_and_clips_of_their_kinds()
    {
        Write("sequences", "Walk.sequence.json", """
            // comments and trailing commas as in scenes
            { "format": 1, "duration": 3, "tracks": [
              { "type": "Activation", "bind": "/Box", "clips": [{ "start": 0.5, "duration": 1 }] },
              { "type": "Animation", "bind": "Box", "clips": [{ "start": 0, "duration": 2, "easeIn": 0.5, "keys": [[0, 0, 0, 0, 0, 0], [2, 4, 0, 0, 90, 0]] }] },
              { "type": "Audio", "bind": "/Gate", "clips": [{ "start": 1, "duration": 0.5, "clip": "click", "volume": 0.5 }] },
              { "type": "Signal", "clips": [{ "start": 2, "duration": 0.1, "hook": [{ "to": "/Box", "call": "SceneObject.SetActive", "arg": true }] }] },
            ] }
            """);
        var library = new SceneLibrary(_root);

        // The file is called Walk and is asked for as "walk", so the lookup must ignore case.
        var walk = library.Sequences.Get("walk")!;

        // An empty problem list also shows that the comment line and the comma after the last
        // track were accepted.
        Assert.Empty(library.Sequences.Problems);
        Assert.Equal(3, walk.Duration);
        // The order matters as well as the kinds: tracks keep the order of the file, and the casts
        // below rely on it.
        Assert.Equal(new[] { typeof(ActivationTrack), typeof(AnimatorTrack), typeof(AudioTrack), typeof(SignalTrack) }, walk.Tracks.Select(t => t.GetType()));
        var path = (AnimatorClip)walk.Tracks[1].Clips[0];
        Assert.Equal(0.5, path.EaseIn);
        // Keys are indexed by key, then by field in the order t, x, y, z, yawDeg, pitchDeg, so
        // [1][4] is the yaw of the second key, 90.
        Assert.Equal(90, path.Keys![1][4]);
        Assert.Equal(0.5f, ((SoundClip)walk.Tracks[2].Clips[0]).Volume);
        Assert.Equal(1, ((SignalClip)walk.Tracks[3].Clips[0]).Hook!.CallCount);
    }

    /// <summary>
    /// The first nine cases are wrong in the sequence file itself. The last three read well but
    /// fail against the scene that plays them, so their messages also end with the scene's name.
    /// Two cases rest on sums: a clip from 1 s lasting 1.5 s ends at 2.5 s in a 2 s sequence, and
    /// eases of 0.8 and 0.4 make 1.2 s in a 1 s clip.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Subtitle", "bind": "/Box", "clips": [] }] }""",
        "Walk.sequence.json: track 0: type: unknown track type 'Subtitle' (the engine's are Activation, Animation, Audio, Signal; a game's track is named by its class)")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Activation", "clips": [] }] }""",
        "Walk.sequence.json: track 0 (Activation): \"bind\" is missing: the path of the object the track acts on")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Activation", "bind": "/Box", "clips": [{ "start": 1 }] }] }""",
        "Walk.sequence.json: track 0 (Activation on '/Box'): clip 0: \"duration\" (seconds) is missing")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Activation", "bind": "/Box", "clips": [{ "start": 1, "duration": 1.5 }] }] }""",
        "Walk.sequence.json: track 0 (Activation on '/Box'): clip 0: ends at 2.5 s, after the sequence's end at 2 s")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Activation", "bind": "/Box", "clips": [{ "start": 0, "duration": 1, "easeIn": 0.8, "easeOut": 0.4 }] }] }""",
        "Walk.sequence.json: track 0 (Activation on '/Box'): clip 0: easeIn 0.8 and easeOut 0.4 together are longer than the clip (1 s)")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Animation", "bind": "/Box", "clips": [{ "start": 0, "duration": 1, "sate": "open" }] }] }""",
        "Walk.sequence.json: track 0 (Animation on '/Box'): clip 0: sate: unknown field (did you mean 'State'?) (Animation clips take start, duration, easeIn, easeOut, keys, state)")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Animation", "bind": "/Box", "clips": [{ "start": 0, "duration": 1, "keys": [[0, 1, 2, 3, 4, 5], [0.5, 1, 2]] }] }] }""",
        "Walk.sequence.json: track 0 (Animation on '/Box'): clip 0: keys[1]: a key reads [t, x, y, z, yawDeg, pitchDeg]")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Audio", "bind": "/Gate", "clips": [{ "start": 0, "duration": 1, "clip": "nosuchclip" }] }] }""",
        "Walk.sequence.json: track 0 (Audio on '/Gate'): clip 0: clip: no audio clip named 'nosuchclip'")]
    [InlineData("""{ "format": 1, "tracks": [] }""", "Walk.sequence.json: \"duration\" (seconds) is missing")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Activation", "bind": "/Nowhere", "clips": [{ "start": 0, "duration": 1 }] }] }""",
        "Walk.sequence.json: track 0 (Activation on '/Nowhere'): bind: no object at '/Nowhere': the scene has no root object 'Nowhere' (in Stage.scene.json)")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Audio", "bind": "/Box", "clips": [{ "start": 0, "duration": 1, "clip": "click" }] }] }""",
        "Walk.sequence.json: track 0 (Audio on '/Box'): bind: 'Box' has no AudioSource, which Audio tracks act on (in Stage.scene.json)")]
    [InlineData("""{ "format": 1, "duration": 2, "tracks": [{ "type": "Signal", "clips": [{ "start": 0, "duration": 1, "hook": [{ "to": "/Gate", "call": "AudioSource.Fly" }] }] }] }""",
        "Walk.sequence.json: track 0 (Signal): clip 0: hook[0]: hook target '/Gate': AudioSource has no public operation 'Fly' (in Stage.scene.json)")]
    public void A_broken_sequence_gets_one_message_naming_file_track_and_field(string sequence, string message)
    {
        Write("sequences", "Walk.sequence.json", sequence);
        // The scene is needed even for mistakes inside the sequence, because the same theory
        // covers bindings, which can only be checked against the objects of a scene.
        Write("scenes", "Stage.scene.json", Scene);

        // Messages that start with the scene's name are dropped, since a scene that refers to a
        // broken sequence can be reported as well. What remains is joined and compared whole, so a
        // second message about the sequence fails the case just as a wrong one does.
        Assert.Equal(message, string.Join("\n", SceneChecker.CheckAll(_root).Where(m => !m.StartsWith("Stage.scene.json"))));
    }

    [Fact]
    public void A_scene_naming_a_broken_or_missing_sequence_says_which()
    {
        Write("sequences", "Walk.sequence.json", """{ "format": 1, "duration": -1, "tracks": [] }""");
        // The replacement text closes the first director's braces and opens a second director,
        // whose end is supplied by the braces already in Scene. Player then has PlayableDirector
        // with "Walk" and PlayableDirector#2 with "Run".
        Write("scenes", "Stage.scene.json", Scene.Replace("\"Walk\"", "\"Walk\" }, \"PlayableDirector#2\": { \"Playable\": \"Run\""));
        // The name lacks the .sequence.json ending, so the file must be reported rather than
        // silently passed over.
        Write("sequences", "notes.json", "{}");

        var problems = SceneChecker.CheckAll(_root);

        Assert.Contains("Walk.sequence.json: duration: a sequence lasts more than 0 seconds", problems);
        // Walk exists but is broken and Run has no file. The scene's message must tell these
        // apart, because the first is mended in the sequence and the second in the name or the
        // folder.
        Assert.Contains("Stage.scene.json: object 'Player': PlayableDirector.Playable: sequence 'Walk' cannot be used: its file has problems", problems);
        Assert.Contains("Stage.scene.json: object 'Player': PlayableDirector#2.Playable: no sequence 'Run' (no file Run.sequence.json in sequences/)", problems);
        Assert.Contains("notes.json: not read: files in sequences/ end in \".sequence.json\"", problems);
    }
}
