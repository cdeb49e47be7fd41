/*
 * Holds Color.Lerp to exact red, green and blue at t = 0 and t = 1, where float rounding could
 * leave a channel slightly off.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

public class ColorTests
{
    [Theory]
    [InlineData(0f, 0.1f, 0.7f, 0.3f)]
    [InlineData(1f, 0.9f, 0.2f, 0.6f)]
    public void Lerp_gives_either_end_exactly(float t, float r, float g, float b)
    {
        var x = new Color(0.1f, 0.7f, 0.3f, 1f);
        var y = new Color(0.9f, 0.2f, 0.6f, 0.5f);
        var c = Color.Lerp(x, y, t);
        Assert.Equal((r, g, b), (c.r, c.g, c.b));
    }
}
