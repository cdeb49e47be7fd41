using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Input;

public sealed class NamedButtonTests : IDisposable
{
    const float Frame = 1 / 60f;
    readonly World _world = new(new NullPlatform());

    public void Dispose() => _world.Dispose();

    string State(string name)
        => $"{(_world.Input.ButtonPressed(name) ? "down" : "")}{(_world.Input.ButtonHeld(name) ? "held" : "")}{(_world.Input.ButtonReleased(name) ? "up" : "")}";

    // Each name through one press, one held frame and the release, from its device and from an on-screen control.
    [Theory]
    [InlineData("Fire1", "mouse0")]
    [InlineData("Fire2", "mouse1")]
    [InlineData("Jump", "Space")]
    [InlineData("Run", "LeftShift")]
    [InlineData("Submit", "Enter")]
    [InlineData("Submit", "KeypadEnter")]
    [InlineData("Cancel", "Escape")]
    [InlineData("Run", "virtual")]
    [InlineData("Action", "virtual")]
    public void A_named_button_goes_down_stays_held_and_comes_up(string name, string source)
    {
        // Devices report between frames and count from the next one; on-screen controls press inside a frame.
        void Set(bool down)
        {
            if (source == "virtual") { if (down) _world.Input.PressVirtualButton(name); else _world.Input.ReleaseVirtualButton(name); return; }
            if (source.StartsWith("mouse")) _world.Input.SetMouseButton(source[^1] - '0', down);
            else _world.Input.SetKey(Enum.Parse<Key>(source), down);
            _world.Step(Frame);
        }
        if (source == "virtual") _world.Input.RegisterVirtualButton(name);
        _world.Step(Frame);
        Assert.Equal("", State(name));
        Set(true);
        Assert.Equal("downheld", State(name));
        _world.Step(Frame);
        Assert.Equal("held", State(name));
        Set(false);
        Assert.Equal("up", State(name));
    }
}
