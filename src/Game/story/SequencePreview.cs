namespace ClinicRounds.Game;

/// <summary>
/// Plays one sequence as soon as the scene has started, for looking at it in the window ("--sequence NAME"):
/// through the scene's <see cref="TimelineManager"/> as a skippable scripted scene when it has one, else on the
/// first director found.
/// </summary>
public class SequencePreview : GameScript
{
    public string Sequence = "";

    protected override void OnStart()
    {
        var asset = World?.Sequences?.Get(Sequence);
        if (asset == null) { Log.Error($"--sequence: no sequence '{Sequence}' in content/sequences/"); return; }
        if (TimelineManager.Instance is { playableDirector: not null } manager)
        {
            manager.SkipButtonHadler(true);
            manager.Subtitles?.SetActive(true);
            manager.isTimeLine(true);
            int index = manager.Custscens.IndexOf(asset);
            if (index >= 0) manager.PlayFromTimelines(index);
            else manager.playableDirector.Play(asset);
            Log.Info($"--sequence: playing {asset.Name} for {asset.Duration:0.##} s");
            return;
        }
        if (FindFirst<PlayableDirector>() is { } director) director.Play(asset);
        else Log.Error($"--sequence: the scene has no PlayableDirector to play '{Sequence}' on");
    }
}
