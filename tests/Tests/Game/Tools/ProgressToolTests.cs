/*
 * Checks when progress tools start, complete, reset and ignore input, without placing a target in
 * front of the probe. Tests reach completion by writing a full bar, or with Cotton by leaving no
 * swabs, and then holding the button. Completion is judged on held frames: the tool becomes done,
 * the bar is emptied and, if a hook exists, hidden before that hook runs. Reset puts a finished
 * tool back into play, and a tool added as not usable needs Use and then Reset.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Tools;

/// <summary>The completion rules and the start-up of the progress-bar tools, with the probe off target.</summary>
public class ProgressToolTests : IDisposable
{
    readonly ToolRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// An unknown kind throws, so a misspelt InlineData value fails the test instead of quietly
    /// testing another tool.
    /// </summary>
    ProgressTool Add(string kind, bool usable = true) => kind switch
    {
        "WaterSpray" => _rig.AddTool<WaterSpray>(kind, usable),
        "Cotton" => _rig.AddTool<Cotton>(kind, usable),
        "Bandage" => _rig.AddTool<Bandage>(kind, usable),
        "SkeletonTool" => _rig.AddTool<SkeletonTool>(kind, usable),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The button stays down afterwards, so a bare step that follows still counts as a held frame.
    /// </summary>
    void Hold(int frames = 1)
    {
        _rig.MouseDown(ToolRig.OnField);
        _rig.Step(frames);
    }

    [Theory]
    [InlineData("WaterSpray")]
    [InlineData("Bandage")]
    [InlineData("SkeletonTool")]
    [InlineData("Cotton")] // no swab objects in the scene
    public void A_full_bar_completes_on_the_first_held_frame_even_off_target_and_fires_once(string kind)
    {
        var tool = Add(kind);
        int fired = 0;
        // The ??= keeps the values from the first call, so a later wrong call would change the
        // count but not this snapshot.
        string? seenByHook = null;
        // The hook runs last: done, bar hidden and emptied by then.
        tool.CompleteEvent!.AddListener(() => { fired++; seenByHook ??= $"{tool.isDone} {tool.Slider!.SceneObject.ActiveSelf} {tool.Progress}"; });
        _rig.Step();
        Assert.True(tool.Slider!.SceneObject.ActiveSelf);
        Assert.Equal(0f, tool.Progress);
        // Cotton is left with an empty bar because it finishes on its swab count, which is already
        // zero here.
        if (kind != "Cotton") tool.ProgressBar!.FillAmount = 1f;

        // Holding off the field does not count as held.
        _rig.MouseDown(ToolRig.OffField);
        _rig.Step(3);
        Assert.False(tool.isDone);
        _rig.MouseUp();
        _rig.Step();

        Hold();
        Assert.True(tool.isDone);
        Assert.Equal(1, fired);
        Assert.Equal("True False 0", seenByHook);
        Assert.False(tool.Slider.SceneObject.ActiveSelf);
        Assert.Equal(0f, tool.Progress);

        // Both holding on and pressing anew are tried, since either could fire the hook again if
        // completion were not remembered.
        Hold(20);
        _rig.MouseUp();
        _rig.Step();
        Hold(5);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_spray_never_completes_while_its_gate_colour_has_alpha()
    {
        var spray = _rig.AddTool<WaterSpray>("Spray");
        spray.a = new Color(1, 1, 1, 0.5f);
        int fired = 0;
        spray.CompleteEvent!.AddListener(() => fired++);
        _rig.Step();
        spray.ProgressBar!.FillAmount = 1f;
        Hold(30);
        Assert.False(spray.isDone);
        Assert.Equal(0, fired);

        spray.a.a = 0f;
        // The button is still down from the thirty held frames, so one step is enough to complete.
        _rig.Step();
        Assert.True(spray.isDone);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Cotton_counts_the_active_swabs_at_start_up_and_again_on_Reset()
    {
        var swabs = new List<SceneObject>();
        for (int i = 0; i < 4; i++) swabs.Add(new SceneObject("Swab" + i, _rig.World) { Tag = Cotton.SwabTag });
        // An inactive swab is left out of the count, hence 3 of 4.
        swabs[3].SetActive(false);
        var cotton = _rig.AddTool<Cotton>("Cotton");
        _rig.Step();
        Assert.Equal(3, cotton.Totalcollider);
        Assert.Equal(3, cotton.Collider);

        GameScript.Destroy(swabs[0]);
        // Destroyed objects get a frame to leave the world before Reset counts again: 4 made, less
        // one inactive and one destroyed, gives 2.
        _rig.Step();
        cotton.Reset();
        Assert.Equal(2, cotton.Totalcollider);
        Assert.Equal(2, cotton.Collider);

        // With swabs left and the probe off target, holding removes nothing and does not complete.
        Hold(10);
        Assert.False(cotton.isDone);
        Assert.Equal(2, cotton.Collider);
        Assert.Contains("hello", Log.Messages());
    }

    [Fact]
    public void Reset_after_completion_shows_the_bar_empty_and_the_tool_works_again()
    {
        var bandage = _rig.AddTool<Bandage>("Bandage");
        int fired = 0;
        bandage.CompleteEvent!.AddListener(() => fired++);
        _rig.Step();
        bandage.ProgressBar!.FillAmount = 1f;
        Hold();
        Assert.True(bandage.isDone);

        bandage.Reset();
        Assert.False(bandage.isDone);
        Assert.True(bandage.Slider!.SceneObject.ActiveSelf);
        Assert.Equal(0f, bandage.Progress);
        // The finger has not left the field since completion. An empty bar must keep the tool from
        // finishing again on this held frame.
        _rig.Step();
        Assert.False(bandage.isDone);

        bandage.ProgressBar.FillAmount = 1f;
        // The same press completes the tool a second time, so Reset does not require a release
        // first.
        _rig.Step();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void An_unprepared_tool_ignores_input_until_Use_and_Reset()
    {
        var cotton = _rig.AddTool<Cotton>("Cotton", usable: false);
        var bar = cotton.Slider!;
        bar.SceneObject.SetActive(false);
        _rig.Step();
        // With no swabs in the scene a usable Cotton would complete on the first of these frames,
        // so staying unfinished shows that the input was ignored.
        Hold(5);
        Assert.False(cotton.isDone);
        Assert.False(bar.SceneObject.ActiveSelf);

        cotton.Use();
        _rig.Step();
        // Still unfinished although the button is down and Use was called: Reset has to come
        // before the tool works.
        Assert.False(cotton.isDone);
        cotton.Reset();
        Assert.True(bar.SceneObject.ActiveSelf);
        _rig.Step();
        Assert.True(cotton.isDone);
    }

    [Fact]
    public void Without_a_completion_hook_the_bar_stays_visible()
    {
        var scan = _rig.AddTool<SkeletonTool>("Scan");
        // The bar is hidden only on the path that has a hook. Without one it is emptied but stays
        // on screen.
        scan.CompleteEvent = null;
        _rig.Step();
        scan.ProgressBar!.FillAmount = 1f;
        Hold();
        Assert.True(scan.isDone);
        Assert.True(scan.Slider!.SceneObject.ActiveSelf);
        Assert.Equal(0f, scan.Progress);
    }

    [Fact]
    public void The_fill_image_at_the_slider_layout_is_the_progress_bar()
    {
        var scan = _rig.AddTool<SkeletonTool>("Scan");
        _rig.Step();
        Assert.Same(ToolRig.FillOf(scan.Slider!), scan.ProgressBar);
    }

    [Fact]
    public void Start_up_gives_the_particles_their_colour_and_stops_them()
    {
        var spray = _rig.AddTool<WaterSpray>("Spray");
        var fx = spray.trimParticlePrefab!.GetComponent<ParticleEffect>()!;
        // Confirms that the effect runs before start-up; otherwise finding it stopped afterwards
        // would prove nothing.
        Assert.True(fx.IsPlaying);
        _rig.Step();
        Assert.False(fx.IsPlaying);
        Assert.Equal(spray.ParticleColor, fx.StartColor);
        Assert.Same(fx, spray.trimmingParticles);
    }

    [Fact]
    public void A_release_while_the_touch_field_still_reports_pressed_does_nothing()
    {
        var scan = _rig.AddTool<SkeletonTool>("Scan");
        _rig.Step();
        _rig.Kid.Play("kidsad");
        // Dropping the entry made by the line above leaves the list to show only what the release
        // does.
        _rig.KidStates.Clear();
        Hold();
        // The field is hidden mid-press, so its release never arrives.
        _rig.Field.SceneObject.SetActive(false);
        _rig.MouseUp();
        _rig.Step();
        // The field still claims to be pressed although the button is up, and in that state no
        // "kidunsad" may be played.
        Assert.True(_rig.Field.Pressed);
        Assert.Empty(_rig.KidStates);

        // Clears the way for an ordinary press, whose release does arrive and gives the one
        // expected state change.
        _rig.Field.Reset();
        _rig.Field.SceneObject.SetActive(true);
        Hold();
        _rig.MouseUp();
        _rig.Step();
        Assert.Equal(new[] { "kidunsad" }, _rig.KidStates);
    }
}
