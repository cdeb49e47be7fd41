using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

public class MathfTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.02f)]
    public void Smoothing_that_lands_on_its_target_rests_there(float dt)
    {
        // Already at the target: the spring lands on it and its velocity is a plain zero, even for a zero step.
        var v = Vector3.Zero;
        var p = Mathf.SmoothDamp(Vector3.One, Vector3.One, ref v, 0.1f, dt);
        Assert.Equal((Vector3.One, Vector3.Zero), (p, v));

        float fv = 0f;
        float f = Mathf.SmoothDamp(2f, 2f, ref fv, 0.1f, dt);
        Assert.Equal((2f, 0f), (f, fv));
    }
}
