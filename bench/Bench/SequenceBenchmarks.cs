/*
 * Measures the cost of stepping a world while a director plays a sequence, with an idle director
 * as the control. Setup builds scene objects whose names match the paths the sequence binds to,
 * reads the sequence from inline JSON and starts it only when Playing is true. Frame then steps
 * that same world over and over, so playback time carries on from one invocation to the next
 * instead of starting afresh.
 */
using BenchmarkDotNet.Attributes;
using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Bench;

/// <summary>
/// One frame of a world playing a scripted scene the size of a level's story (two activations, a camera path,
/// bar states, signals, subtitles) against the same world with the director stopped: the difference is what
/// evaluating a sequence costs a frame.
/// </summary>
[MemoryDiagnoser]
public class SequenceBenchmarks
{
    World _world = null!;
    PlayableDirector _director = null!;

    /// <summary>
    /// BenchmarkDotNet runs Setup anew for each value, so the two cases never share a world or a
    /// director.
    /// </summary>
    [Params(true, false)]
    public bool Playing;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(new NullPlatform());
        // The state names must equal the "state" values in the Bars clips below.
        var bars = new AnimatorController("Bars") { DefaultState = "CinematicBarsIn" };
        bars.Add(new AnimationState("CinematicBarsIn", 0.5f));
        bars.Add(new AnimationState("CinematicBarsOut", 0.5f));
        new SceneObject("Bars", _world).AddComponent<Animator>().Controller = bars;
        new SceneObject("Scene", _world);
        new SceneObject("Cam", _world).AddComponent<VirtualCamera>();
        new SceneObject("Subtitles", _world).AddComponent<Label>();
        new SceneObject("Target", _world).AddComponent<Bench>();
        _director = new SceneObject("Director", _world).AddComponent<PlayableDirector>();
        _director.ExtrapolationMode = DirectorWrapMode.Hold;
        var errors = new ContentErrors();
        // Times are in seconds and far longer than a real story, so that measured frames fall
        // inside long-running clips: at 1/60 s a step, the first signal at 99990 is 5,999,400
        // steps away. The camera's last key pair spans 9.51 to 99999 for the same reason.
        var text = """
            { "format": 1, "duration": 100000, "tracks": [
              { "type": "Activation", "bind": "/Scene", "clips": [{ "start": 0, "duration": 99999 }] },
              { "type": "Activation", "bind": "/Cam", "clips": [{ "start": 0, "duration": 99999 }] },
              { "type": "Animation", "bind": "/Cam", "clips": [{ "start": 0, "duration": 99999, "keys": [
                [0, -30, 9, -36, 50, 10], [5, -9, 3.4, -31, 22, 2], [5.01, 1.2, 1.9, -23, -4, 3], [9.5, 0.6, 1.8, -19.2, -2, 2],
                [9.51, 1.3, 1.65, -2.7, -24, 6], [99999, 0.7, 1.55, -2.1, -17, 7] ] }] },
              { "type": "Animation", "bind": "/Bars", "clips": [{ "start": 0, "duration": 99998, "state": "CinematicBarsIn" }, { "start": 99998.1, "duration": 0.85, "state": "CinematicBarsOut" }] },
              { "type": "Signal", "clips": [
                { "start": 99990, "duration": 0.1, "hook": [{ "to": "/Target", "call": "Bench.Ping" }] },
                { "start": 99991, "duration": 0.1, "hook": [{ "to": "/Target", "call": "Bench.Ping" }] },
                { "start": 99992, "duration": 0.1, "hook": [{ "to": "/Target", "call": "Bench.Ping" }] } ] },
              { "type": "SubtitleTrack", "bind": "/Subtitles", "clips": [
                { "start": 0, "duration": 40000, "easeIn": 0.3, "easeOut": 0.3, "subtitleText": "Good morning, Willowbrook!" },
                { "start": 40000, "duration": 30000, "easeIn": 0.3, "easeOut": 0.3, "subtitleText": "Today the little town gets a brand-new doctor: you!" },
                { "start": 70000, "duration": 10000, "subtitleText": "The clinic on Main Street has been waiting for you." },
                { "start": 80000, "duration": 19000, "subtitleText": "And your very first patient is already here." } ] }
            ] }
            """;
        // Both reading stages report into the one error list, which is checked before anything
        // plays, so a mistyped track stops the benchmark instead of quietly making the frame
        // cheaper.
        var sequence = SequenceReader.Read(SceneJson.ReadText(text, "Bench.sequence.json", errors)!.Value, "Bench", "Bench.sequence.json",
            new SequenceTrackTypes(), new AssetLibrary(Path.Combine(Path.GetTempPath(), "no-content", "assets")).Resolve, errors)!;
        if (errors.Any) throw new InvalidOperationException(string.Join("\n", errors.Messages));
        // The sequence is read in both cases; only this call differs between them.
        if (Playing) _director.Play(sequence);
        // Ten steps, about 0.17 s of world time, keep first-frame work out of the measurement.
        for (int i = 0; i < 10; i++) _world.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "one frame")]
    public void Frame() => _world.Step(1 / 60f);

    /// <summary>
    /// The signal hooks call "Bench.Ping" by name, so renaming this class or its method means
    /// changing the JSON too.
    /// </summary>
    public sealed class Bench : GameScript
    {
        public int Pings;
        public void Ping() => Pings++;
    }
}
