namespace ClinicRounds.Game;

/// <summary>
/// Plays one sequence as soon as the scene has started, for looking at it in the window ("--sequence NAME"). In the
/// gameplay scene the level whose objects it binds opens (whatever level the save is at, which is left as it is)
/// and its opening gives way to it; a sequence of no level plays at once through the scene's
/// <see cref="TimelineManager"/> as a skippable scripted scene, or on the first director found.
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
            if (ActivityManager.Instance is { } levels && levels.ShowUnsaved(levels.LevelOf(asset)))
            {
                manager.PlayInstead = asset;
                Log.Info($"--sequence: {asset.Name} plays as {levels.CurrentACtivity?.Name} opens");
                return;
            }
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
