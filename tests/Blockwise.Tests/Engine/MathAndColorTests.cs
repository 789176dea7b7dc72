/*
 * Pins down the edge cases of colour hex parsing and of the Mathf helpers for smoothing, stepping,
 * interpolating and comparing. The tests call static functions with fixed numbers and need no host
 * or scene.
 */
namespace Blockwise.Tests.Engine;

public class MathAndColorTests
{
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("0000FF", 0f, 0f, 1f, 1f)]
    public void HexColoursParse(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(new Color(r, g, b, a), c);
        // The round trip also covers input without "#" or alpha, since ToHex writes the full form.
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FFFFF ")]
    [InlineData(" FFFFF")]
    [InlineData("#+FFFFF")]
    public void BadHexIsRefused(string hex)
    {
        // The cases cover missing text, a wrong length, non-hex letters, and spaces or a sign that
        // lenient number parsing could let through.
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void ColourHexClampsOutOfRangeChannels() =>
        Assert.Equal("#FF0080FF", new Color(2f, -1f, 0.5f, 1f).ToHex());

    [Fact]
    public void SmoothDampReachesTheTarget()
    {
        float v = 0, x = 0;
        // 600 steps of 1/60 s make 10 s, far longer than the 0.3 s smoothing time.
        for (int i = 0; i < 600; i++) x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
        Assert.Equal(10f, x, 3);
        Assert.Equal(0f, v, 3);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, 10f)]
    [InlineData(3f, 3f)]
    public void SmoothDampWithNoTimePassingStaysPutAndKeepsAFiniteVelocity(float from, float to)
    {
        // a paused game hands its followers a delta time of zero
        float v = 0;
        // Deriving velocity by dividing by a zero delta would give NaN or infinity, which the next
        // step would then carry into the position.
        float x = Mathf.SmoothDamp(from, to, ref v, 0.3f, 0f);
        Assert.Equal(from, x);
        Assert.True(float.IsFinite(v), $"velocity {v}");
        x = Mathf.SmoothDamp(x, to, ref v, 0.3f, 1f / 60f);
        Assert.True(float.IsFinite(x));

        var vel = Vector3.Zero;
        var p = Mathf.SmoothDamp(new Vector3(to, to, 0), new Vector3(to, to, 0), ref vel, 0.3f, 0f);
        Assert.True(float.IsFinite(vel.X) && float.IsFinite(p.X));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    public void MoveTowardsStopsAtTheTarget(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(from, to, step));

    [Fact]
    public void LerpClampsAndInverseLerpOfAnEmptyRangeIsZero()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 2));
        Assert.Equal(20f, Mathf.LerpUnclamped(0, 10, 2));
        // A plain division would be 0/0 here.
        Assert.Equal(0f, Mathf.InverseLerp(5, 5, 5));
        Assert.Equal(0.25f, Mathf.InverseLerp(0, 8, 2));
        Assert.True(Mathf.Approximately(1000f, 1000.001f));
        // The same difference of 0.001 passes at 1000 but not at 1, so the tolerance grows with
        // the values.
        Assert.False(Mathf.Approximately(1f, 1.001f));
    }
}
