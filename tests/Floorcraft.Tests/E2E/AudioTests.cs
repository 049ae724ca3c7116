/*
 * Runs the real game with OpenAL Soft configured through environment variables, then judges the
 * sound by its loudest sample. Two tests send the mix to a WAV file in a fresh temporary folder
 * and pass it to Peak, which walks the file's chunks; the third names a driver that does not exist
 * and reads the log instead. The file is read only after the game has exited with code 0.
 */
namespace Floorcraft.Tests.E2E;

/// <summary>
/// What the game really plays: OpenAL Soft's wave driver writes the mixed output to a file.
/// The Check scene's button beeps; without a click the file stays silent.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioTests(DisplayServer display)
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_plays_its_sound_and_nothing_plays_without_one(bool click)
    {
        var dir = Directory.CreateTempSubdirectory("floorcraft-audio-").FullName;
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        // The click lasts from 0.30 to 0.35 s, leaving most of a second for the beep to be mixed
        // before exit. The silent run lasts just as long.
        var script = click ? "0.20 move 375 900\n0.30 down\n0.35 up\n1.20 exit\n" : "1.20 exit\n";

        var run = GameProcess.Run(display.Require(), ["--scene", "Check"], script,
            env: new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });

        Assert.True(run.ExitCode == 0, run.Stderr);
        var peak = Peak(wav);
        if (click)
        {
            Assert.True(peak > 0.1, $"peak {peak}: the beep did not reach the output");
        }
        else
        {
            Assert.True(peak < 0.001, $"peak {peak} with nothing played");
        }
    }

    [Fact]
    public void The_play_scene_starts_its_music()
    {
        var dir = Directory.CreateTempSubdirectory("floorcraft-audio-").FullName;
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");

        var run = GameProcess.Run(display.Require(), ["--scene", "Game"], "2.00 exit\n",
            env: new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });

        Assert.True(run.ExitCode == 0, run.Stderr);

        // The music plays at a tenth of full volume; its loud passages come near 0.09.
        var peak = Peak(wav);
        // The lower bound tells music from silence; the upper one, about twice the expected 0.09,
        // catches a channel volume that is not applied.
        Assert.True(peak > 0.01, $"peak {peak}: no music reached the output");
        Assert.True(peak < 0.2, $"peak {peak}: louder than the channel volume allows");
    }

    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_plays_on()
    {
        var run = GameProcess.Run(display.Require(), ["--scene", "Game"], "1.00 exit\n",
            env: new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" });

        Assert.True(run.ExitCode == 0, run.Stderr);
        // Single also fails if the message is repeated, for instance once per sound.
        Assert.Single(run.LogText.Split('\n'), l => l.Contains("no sound"));
        Assert.Contains("frames", run.LogText);
    }

    /// <summary>The loudest sample of a 16-bit or float WAV file, 0..1.</summary>
    private static double Peak(string file)
    {
        Assert.True(File.Exists(file), "the wave driver wrote no file");
        var bytes = File.ReadAllBytes(file);
        // Chunks start at byte 12, after "RIFF", the file size and "WAVE".
        int format = 0, bits = 0, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, pos + 8);
                bits = BitConverter.ToUInt16(bytes, pos + 22);
                // 0xFFFE marks the extensible header, where the real format is the first two bytes
                // of the sub-format GUID, 24 bytes into the chunk body.
                if (format == 0xFFFE)
                {
                    format = BitConverter.ToUInt16(bytes, pos + 32);
                }
            }
            else if (id == "data")
            {
                // A size of zero or below gives no usable length, so the samples are taken to run
                // to the end of the file.
                var end = Math.Min(bytes.Length, pos + 8 + (size > 0 ? size : bytes.Length));
                double peak = 0;
                // Steps by the sample width read from the fmt chunk, which comes before the data;
                // an incomplete last sample is left out.
                for (var i = pos + 8; i + bits / 8 <= end; i += bits / 8)
                {
                    // Format 3 is float, already on the 0..1 scale; a 16-bit sample is divided by
                    // 32768, so -32768 gives 1.0.
                    var v = format == 3 ? Math.Abs(BitConverter.ToSingle(bytes, i)) : Math.Abs(BitConverter.ToInt16(bytes, i) / 32768.0);
                    peak = Math.Max(peak, v);
                }

                return peak;
            }

            // Chunks are padded to an even length: a size of 5 moves on 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }

        throw new Xunit.Sdk.XunitException("the wave file has no data");
    }
}
