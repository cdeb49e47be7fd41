/*
 * Checks how cash, activity and level status travel between SaveManager, Util and the key-value
 * store of the rig's world. A test seeds the store through World.Prefs, builds a SaveManager with
 * its labels, and reads back the stored values, the label texts or both. The label tests also
 * depend on frames run by the rig, because the first fill happens in a frame and not on
 * activation. xUnit builds the class anew for each case, so every case starts with its own rig and
 * store.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Core;

public class SaveDataTests : IDisposable
{
    readonly GameRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The object stays inactive until Cashtxt is set, so that nothing run on activation can see a
    /// manager without its labels.
    /// </summary>
    SaveManager Save(params Label[] labels)
    {
        var o = new SceneObject("Save", _rig.World);
        o.SetActive(false);
        var s = o.AddComponent<SaveManager>();
        s.Cashtxt = labels;
        o.SetActive(true);
        return s;
    }

    Label NewLabel(string text = "") { var l = new SceneObject("cash", _rig.World).AddComponent<Label>(); l.Text = text; return l; }

    /// <summary>
    /// A credit of 0 still has to rewrite the labels, from "old" to "$40", and a negative balance
    /// is added to as it stands: -20 + 30 = 10.
    /// </summary>
    [Theory]
    [InlineData(40, new[] { 60 }, 100)]
    [InlineData(40, new[] { 0 }, 40)]
    [InlineData(0, new[] { 5, 5 }, 10)]
    [InlineData(-20, new[] { 30 }, 10)]
    [InlineData(int.MaxValue - 1, new[] { 5 }, int.MaxValue)] // saturates instead of wrapping negative
    public void Cash_credits_add_to_the_stored_cash_and_refresh_every_label(int stored, int[] credits, int expected)
    {
        _rig.World.Prefs.SetInt("Cash", stored);
        var a = NewLabel("old");
        var b = NewLabel("old");
        var save = Save(a, b);
        foreach (var c in credits) save.AddCash(c);
        Assert.Equal(expected, _rig.World.Prefs.GetInt("Cash"));
        Assert.Equal("$" + expected, a.Text);
        Assert.Equal("$" + expected, b.Text);
    }

    [Fact]
    public void Writing_the_Cash_property_adds_rather_than_replaces()
    {
        // Nothing is stored beforehand, so the two writes give 0 + 5 + 5 = 10; a replacing setter
        // would leave 5.
        var save = Save();
        save.Cash = 5;
        save.Cash = 5;
        Assert.Equal(10, save.Cash);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void HaveCash_is_true_from_the_cost_up(int stored, bool expected)
    {
        _rig.World.Prefs.SetInt("Cash", stored);
        Assert.Equal(expected, Save().HaveCash(100));
    }

    [Fact]
    public void The_init_pass_fills_the_labels_and_the_activity_property_is_the_stored_key()
    {
        _rig.World.Prefs.SetInt("Cash", 250);
        var label = NewLabel("$0");
        var save = Save(label);
        // The label still shows its own text although 250 is stored; the next frame fills it.
        Assert.Equal("$0", label.Text);
        _rig.Frames(1);
        Assert.Equal("$250", label.Text);

        save.Activity = 4;
        Assert.Equal(4, _rig.World.Prefs.GetInt("Activity"));
        Assert.Same(save, SaveManager.Instance);
    }

    /// <summary>
    /// The manager is built by hand because the flag must be off before activation. One frame is
    /// enough for the fill when the flag is on, so two frames rule out mere delay.
    /// </summary>
    [Fact]
    public void Without_InitFromGameManager_the_labels_are_never_filled()
    {
        var label = NewLabel("-");
        var o = new SceneObject("Save", _rig.World);
        o.SetActive(false);
        var s = o.AddComponent<SaveManager>();
        s.InitFromGameManager = false;
        s.Cashtxt = new[] { label };
        o.SetActive(true);
        _rig.Frames(2);
        Assert.Equal("-", label.Text);
    }

    [Theory]
    [InlineData(0, "LevelStatus0")]
    [InlineData(7, "LevelStatus7")]
    [InlineData(10, "LevelStatus10")]
    [InlineData(123, "LevelStatus123")]
    public void Level_status_keys_are_the_prefix_and_the_plain_decimal_index(int index, string key)
    {
        Assert.Equal(key, SaveKeys.LevelStatus(index));
        // A level that was never written reads as 0.
        Assert.Equal(0, Util.GetLevelStatus(_rig.World.Prefs, index));
        Util.SetLevelStatus(_rig.World.Prefs, index, 1);
        Assert.Equal(1, _rig.World.Prefs.GetInt(key));
        Assert.Equal(1, Util.GetLevelStatus(_rig.World.Prefs, index));
    }

    [Fact]
    public void Key_names_are_the_stored_ones()
    {
        // The literals are spelled out and paired by position with the constants, so renaming a
        // key, which would orphan values already stored under it, fails here.
        Assert.Equal(
            new[] { "Activity", "Cash", "CurrentActiveLevel", "UnlockedLevels", "DocGender", "RateUs", "AmazonAds", "Show_Ads", "POP", "IronSource", "AppLovin", "banner", "PAK" },
            new[] { SaveKeys.Activity, SaveKeys.Cash, SaveKeys.CurrentActiveLevel, SaveKeys.UnlockedLevels, SaveKeys.DocGender, SaveKeys.RateUs, SaveKeys.AmazonAds, SaveKeys.Show_Ads, SaveKeys.POP, SaveKeys.IronSource, SaveKeys.AppLovin, SaveKeys.Banner, SaveKeys.PAK });
        Util.SetCurrentlyActiveLevelIndex(_rig.World.Prefs, 3);
        Assert.Equal(3, _rig.World.Prefs.GetInt("CurrentActiveLevel"));
        Assert.Equal(3, Util.GetCurrentlyActiveLevelIndex(_rig.World.Prefs));
    }
}
