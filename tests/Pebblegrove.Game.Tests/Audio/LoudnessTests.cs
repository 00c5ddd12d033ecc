namespace Pebblegrove.Game.Tests.Audio;

public class LoudnessTests
{
    private static float[] Sine(int rate, double hz, double seconds, double amp = 1)
    {
        var s = new float[(int)(seconds * rate)];
        for (var i = 0; i < s.Length; i++)
            s[i] = (float)(amp * Math.Sin(2 * Math.PI * hz * i / rate));
        return s;
    }

    [Fact]
    public void The_weighting_at_48_kilohertz_is_the_standards_own()
    {
        // The coefficients BS.1770 lists for 48 kHz.
        var (shelf, highPass) = Loudness.KWeighting(48000);
        Assert.Equal(1.53512485958697, shelf.b0, 1e-9);
        Assert.Equal(-2.69169618940638, shelf.b1, 1e-9);
        Assert.Equal(1.19839281085285, shelf.b2, 1e-9);
        Assert.Equal(-1.69065929318241, shelf.a1, 1e-9);
        Assert.Equal(0.73248077421585, shelf.a2, 1e-9);
        Assert.Equal((1.0, -2.0, 1.0), (highPass.b0, highPass.b1, highPass.b2));
        Assert.Equal(-1.99004745483398, highPass.a1, 1e-9);
        Assert.Equal(0.99007225036621, highPass.a2, 1e-9);
    }

    [Theory]
    [InlineData(48000)]
    [InlineData(44100)]
    [InlineData(32000)]
    public void A_full_scale_sine_reads_minus_three_at_any_rate(int rate)
    {
        // The standard's calibration: a 997 Hz sine at full scale is −3.01 LKFS.
        var sine = Sine(rate, 997, 5);
        Assert.Equal(-3.01, Loudness.Integrated(sine, rate), 0.05);
        // Half the amplitude is 6 dB less, and a deep tone counts for less than a middle one.
        Assert.Equal(-9.03, Loudness.Integrated(Sine(rate, 997, 5, 0.5), rate), 0.05);
        Assert.True(Loudness.Integrated(Sine(rate, 20, 5), rate) < -12);
    }

    [Theory]
    [InlineData(0.1, -6.02)]
    [InlineData(0.2, -3.01)]
    [InlineData(1.0, 0)]
    public void A_short_sound_counts_the_silence_of_its_moment(double seconds, double belowSteady)
    {
        // An effect is measured over 400 ms: shorter, it is heard as quieter by its share of them.
        const int rate = 44100;
        var steady = Loudness.Integrated(Sine(rate, 1000, 4, 0.5), rate);
        var burst = Loudness.MaxMomentary(Sine(rate, 1000, seconds, 0.5), rate);
        Assert.Equal(steady + belowSteady, burst, 0.1);
    }

    [Fact]
    public void A_hole_at_the_seam_stands_out_and_a_seamless_loop_does_not()
    {
        const int rate = 32000;
        // 200 cycles of 400 Hz in exactly 0.5 s, four times over: a loop with no seam at all...
        var seamless = Sine(rate, 400, 2, 0.5);
        // ...and the same with its last 20 ms faded out, as a loop cut short would be.
        var cut = (float[])seamless.Clone();
        var fade = (int)(0.02 * rate);
        for (var i = 0; i < fade; i++)
            cut[^(i + 1)] *= i / (float)fade;

        var (smooth, around) = Loudness.SeamStep(seamless, rate, 0.05, 0.25);
        Assert.True(smooth < 0.1 && around.Max() < 0.1, $"{smooth} {around.Max()}");
        var (step, elsewhere) = Loudness.SeamStep(cut, rate, 0.05, 0.25);
        Assert.True(step > 1 && step > 10 * elsewhere.Max(), $"{step} against {elsewhere.Max()}");
    }
}
