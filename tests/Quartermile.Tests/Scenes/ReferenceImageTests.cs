using System.Runtime.CompilerServices;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Tests.Scenes;

/// <summary>
/// A few scenes drawn in the window and compared with reference pictures under a wide tolerance: the pictures are
/// reduced to 80 × 45 blocks, and a run fails when the blocks differ on average by more than
/// <see cref="MeanTolerance"/> or when more than <see cref="BlockShare"/> of them differ by more than
/// <see cref="BlockTolerance"/>, so frame-timing and software-raster noise and small layout moves pass while a
/// scene that breaks (missing cars, a blank or misplaced HUD, a black room) fails.
/// Set QUARTERMILE_REFRESH_REFERENCES=1 to write the pictures of this run as the new references (README, "Test").
/// </summary>
public sealed class ReferenceImageTests : IDisposable
{
    private const int BlocksX = 80, BlocksY = 45;
    private const float MeanTolerance = 9f, BlockTolerance = 48f, BlockShare = 0.06f;

    private readonly string _dir = Directory.CreateTempSubdirectory("qm-reference-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Midway between the cut to the chase camera (2.5 s) and the green (3.0 s), so a frame early or late still shows the same picture.
    [DisplayFact]
    public void The_race_HUD_before_the_launch_matches_its_reference() =>
        Compare("race-hud", Shoot("4", 2.75));

    [DisplayFact]
    public void The_garage_showroom_matches_its_reference() =>
        Compare("garage", Shoot("1", 2.0));

    [DisplayFact]
    public void The_results_after_a_won_race_match_their_reference()
    {
        // A headless race leaves its timeslip in the data folder; the window then opens the results on it.
        var (code, err, _) = GameProcess.Run(_dir, null, "--headless", "--scene", "4", "--autoplay", "perfect", "--seed", "7",
            "--seconds", "26", "--data-dir", Data);
        Assert.True(code == 0, $"race exit {code}: {err}");
        Compare("results", Shoot("7", 1.5));
    }

    // Five to seven seconds into a perfect race on the night strip the player's white car runs between the start's
    // floodlights: its tail, where the chase camera keeps it, reads 165-195 of 255. Lit by the moon alone (each draw
    // given another's point lights) it read 50-65, while the whole picture still passed a reference comparison.
    [DisplayFact]
    public void The_night_strips_floodlights_light_the_players_car()
    {
        string[] times = ["5", "6", "7"];
        var shots = times.Select(t => Path.Combine(_dir, $"night-{t}.png")).ToArray();
        var (code, err, _) = GameProcess.Run(_dir, null, ["--scene", "6", "--seed", "7", "--autoplay", "perfect", "--seconds", "7.5", "--data-dir", Data,
            .. times.Zip(shots).SelectMany(p => new[] { "--screenshot", p.First + "=" + p.Second })]);
        Assert.True(code == 0, $"exit {code}: {err}");
        float sum = 0f;
        int count = 0;
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), "no screenshot: " + err);
            var blocks = Blocks(shot);
            for (int y = 21; y < 26; y++)
                for (int x = 35; x < 45; x++, count++)
                {
                    int b = (y * BlocksX + x) * 3;
                    sum += (blocks[b] + blocks[b + 1] + blocks[b + 2]) / 3f;
                }
        }
        Assert.True(sum / count > 110f, $"the car's tail reads {sum / count:0} of 255 in the floodlights");
    }

    private string Data => Path.Combine(_dir, "data");

    private string Shoot(string scene, double at)
    {
        var shot = Path.Combine(_dir, $"scene-{scene}.png");
        var (code, err, _) = GameProcess.Run(_dir, null, "--scene", scene, "--seed", "7", "--seconds", (at + 0.5).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", at.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture) + "=" + shot, "--data-dir", Data);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(shot), "no screenshot: " + err);
        return shot;
    }

    private static void Compare(string name, string shot, [CallerFilePath] string here = "")
    {
        string reference = Path.Combine(Path.GetDirectoryName(here)!, "Reference", name + ".png");
        if (Environment.GetEnvironmentVariable("QUARTERMILE_REFRESH_REFERENCES") == "1")
        {
            File.Copy(shot, reference, overwrite: true);
            return;
        }
        Assert.True(File.Exists(reference), $"no reference picture {reference}: run the tests once with QUARTERMILE_REFRESH_REFERENCES=1");
        var expected = Blocks(reference);
        var actual = Blocks(shot);
        float sum = 0f;
        int off = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            float d = MathF.Abs(expected[i] - actual[i]);
            sum += d;
            if (i % 3 == 0)
            {
                float block = MathF.Max(d, MathF.Max(MathF.Abs(expected[i + 1] - actual[i + 1]), MathF.Abs(expected[i + 2] - actual[i + 2])));
                if (block > BlockTolerance) off++;
            }
        }
        float mean = sum / expected.Length, share = off / (float)(BlocksX * BlocksY);
        if (mean <= MeanTolerance && share <= BlockShare) return;
        string kept = Path.Combine(Path.GetTempPath(), $"quartermile-{name}-actual.png");
        File.Copy(shot, kept, overwrite: true);
        Assert.Fail(
            $"{name}: mean difference {mean:0.0} (tolerance {MeanTolerance}), {share:P1} of blocks differ by more than {BlockTolerance} (tolerance {BlockShare:P0}); this run's picture is kept at {kept}");
    }

    // The mean colour of each block, channel by channel (0..255).
    private static unsafe float[] Blocks(string png)
    {
        var image = Ray.LoadImage(png);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = Ray.LoadImageColors(image);
            try
            {
                var result = new float[BlocksX * BlocksY * 3];
                int bw = image.Width / BlocksX, bh = image.Height / BlocksY;
                for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                    {
                        var c = colours[y * image.Width + x];
                        int b = ((y / bh) * BlocksX + x / bw) * 3;
                        result[b] += c.R; result[b + 1] += c.G; result[b + 2] += c.B;
                    }
                float n = bw * bh;
                for (int i = 0; i < result.Length; i++) result[i] /= n;
                return result;
            }
            finally { Ray.UnloadImageColors(colours); }
        }
        finally { Ray.UnloadImage(image); }
    }
}
