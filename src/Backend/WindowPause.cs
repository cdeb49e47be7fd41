using ClinicRounds.Engine;

namespace ClinicRounds.Backend;

/// <summary>
/// What the window's focus and minimised state mean for the game. Losing focus pauses (time scale 0), lets go
/// of every key and button and tells the scripts; getting it back restores the time scale unless a script set
/// its own meanwhile. Only minimising sends the application-pause hook. A window that never had focus (started
/// behind others, or on a bare virtual screen) is not paused.
/// </summary>
internal sealed class WindowPause
{
    bool _focusSeen, _minimised;
    float _scaleBefore = 1f;

    /// <summary>True while the game is held because the window lost focus: the host mutes and shows "Paused".</summary>
    public bool Paused { get; private set; }

    /// <summary>Feeds this frame's window state; returns true on the frame the pause begins.</summary>
    public bool Update(World world, bool focused, bool minimised)
    {
        if (minimised != _minimised)
        {
            _minimised = minimised;
            world.ApplicationPause(minimised);
        }
        if (focused) _focusSeen = true;
        if (!focused && _focusSeen && !Paused)
        {
            Paused = true;
            _scaleBefore = world.Clock.TimeScale;
            world.Clock.TimeScale = 0;
            world.Input.ReleaseAll();
            world.ApplicationFocus(false);
            return true;
        }
        if (focused && Paused)
        {
            Paused = false;
            if (world.Clock.TimeScale == 0) world.Clock.TimeScale = _scaleBefore;
            world.ApplicationFocus(true);
        }
        return false;
    }
}
