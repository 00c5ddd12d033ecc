namespace Pebblegrove.Game.Tests.Audio;

public class LoopMixTests
{
    private const int Rate = 8000;

    [Fact]
    public void The_loop_is_what_playing_it_over_and_over_would_sound()
    {
        // A three-second loop whose one note starts late and rings on past the end, in a room.
        const double loop = 3;
        var mix = new LoopMix(Rate, loop);
        mix.Note(2.5, Instruments.Bell, 440, 1.2, 0.5, 0.6);
        mix.Note(0.4, Instruments.Pluck, 660, 0.3, 0.3, 0.6);
        var clip = mix.Render("probe", new Reverb(Rate, 0.6, 3000), 0.5, 1);
        Assert.Equal((int)(loop * Rate), clip.sampleCount);

        // The same notes played three times over from silence, through the same room: by the third
        // time round, what is heard is what the loop should hold.
        var reference = new float[(int)(3 * loop * Rate)];
        var room = new Reverb(Rate, 0.6, 3000);
        var sent = new float[reference.Length];
        for (var k = 0; k < 3; k++)
        {
            Place(
                reference,
                sent,
                (2.5 + k * loop) * Rate,
                Instruments.Render(Instruments.Bell, 440, (int)(1.2 * Rate), Rate),
                0.5,
                0.6
            );
            Place(
                reference,
                sent,
                (0.4 + k * loop) * Rate,
                Instruments.Render(Instruments.Pluck, 660, (int)(0.3 * Rate), Rate),
                0.3,
                0.6
            );
        }
        var wet = new float[sent.Length];
        room.Process(sent, wet);
        float lastIn = 0,
            lastOut = 0;
        var pole = (float)(1 - 2 * Math.PI * 12 / Rate);
        for (var i = 0; i < reference.Length; i++)
        {
            var x = reference[i] + 0.5f * wet[i];
            lastOut = x - lastIn + pole * lastOut;
            lastIn = x;
            reference[i] = lastOut;
        }

        // The clip may start a few milliseconds into the loop, on its quietest sample; wherever it
        // does, it matches the third time round to within what compression leaves (its error is
        // largest on the notes' first milliseconds).
        var s = clip.samples;
        var third = (int)(2 * loop * Rate);
        var best = double.MinValue;
        for (var late = 0; late < Rate / 100; late++)
        {
            double noise = 0,
                power = 0;
            for (var i = 0; i < s.Length; i++)
            {
                var r = reference[third + (late + i) % s.Length];
                noise += (s[i] - r) * (s[i] - r);
                power += r * r;
            }
            best = Math.Max(best, 10 * Math.Log10(power / noise));
        }
        Assert.True(best > 25, $"signal to difference {best:0.0} dB at best");

        // So the bell's tail, and the room's echo of it, are heard at the loop's start.
        double early = 0;
        for (var i = 0; i < Rate / 4; i++)
            early += s[i] * s[i];
        Assert.True(Math.Sqrt(early / (Rate / 4)) > 0.01, "the start of the loop is silent");
    }

    private static void Place(
        float[] dry,
        float[] sent,
        double at,
        float[] note,
        double amp,
        double send
    )
    {
        var start = (int)Math.Round(at);
        for (var i = 0; i < note.Length && start + i < dry.Length; i++)
        {
            dry[start + i] += (float)(amp * note[i]);
            sent[start + i] += (float)(amp * send * note[i]);
        }
    }

    [Fact]
    public void The_room_fades_by_about_sixty_decibels_in_its_time()
    {
        var room = new Reverb(Rate, 1.0, 3900);
        var impulse = new float[3 * Rate];
        impulse[0] = 1;
        var tail = new float[impulse.Length];
        room.Process(impulse, tail);
        // Energy still to come from each moment on (the Schroeder curve); its fall from −5 to −35 dB
        // takes half the time of the whole 60.
        var left = new double[tail.Length + 1];
        for (var i = tail.Length - 1; i >= 0; i--)
            left[i] = left[i + 1] + tail[i] * tail[i];
        double At(double db) =>
            Array.FindIndex(left, e => 10 * Math.Log10(e / left[0]) < db) / (double)Rate;
        var seconds = 2 * (At(-35) - At(-5));
        Assert.InRange(seconds, 0.8, 1.2);
    }
}
