/*
 * Checks the geometry and picture of the crowd and of the ribbon boards against the stands that
 * StripCrowd.Stands describes. Both meshes are read as quads of four vertices each, so the loops
 * step by four and take the first vertex as the reference corner. The crowd's sheet is read as raw
 * pixels, with its two frames one after the other.
 */
using Quartermile.Content.Strips;
using Quartermile.Engine.Core;

namespace Quartermile.Tests.Content.Strips;

public sealed class StripCrowdTests
{
    [Fact]
    public void Crowd_panels_stand_on_the_steps_facing_the_strip_and_cheering_changes_the_picture()
    {
        var crowd = StripCrowd.Build("crowd", 5);
        var stands = StripCrowd.Stands();
        Assert.InRange(crowd.triangles.Length / 3, 100, 1200);
        for (int q = 0; q < crowd.vertices.Length; q += 4)
        {
            // The axis of the strip is X = 0, so a panel faces it when its normal and its position
            // have opposite signs in X.
            var bottom = crowd.vertices[q];
            // Each panel faces the strip's axis and stands on the top of a step of some stand.
            Assert.True(crowd.normals[q].X * bottom.X < 0f, $"panel at {bottom} faces away from the strip");
            Assert.Contains(stands, s => MathF.Sign(bottom.X) == s.Side && bottom.Z >= s.Z0 && bottom.Z <= s.Z1
                && Enumerable.Range(0, s.Steps).Any(step => MathF.Abs(s.Height(step) - bottom.Y) < 1e-3f));
        }

        var sheet = StripCrowd.Sheet(new Color32(120, 120, 130, 255), 3).GetPixels32();
        // Pixel i of the first frame and pixel i + half of the second show the same spot. Pixel 0
        // is taken as the background, and whatever differs from it counts as a figure.
        int half = sheet.Length / 2, changed = 0, figures = 0;
        for (int i = 0; i < half; i++)
        {
            if (!sheet[i].Equals(sheet[i + half])) changed++;
            if (!sheet[i].Equals(sheet[0])) figures++;
        }
        Assert.InRange(figures / (float)half, 0.2f, 0.8f);
        Assert.True(changed > half / 20, $"only {changed} pixels move between the frames");
    }

    [Fact]
    public void Ribbon_boards_run_along_the_foot_of_each_roofed_stand_with_letters_kept_square()
    {
        var ribbon = StripRibbon.Build("ribbon");
        var roofed = StripCrowd.Stands().Where(s => s.Roof).ToArray();
        // One quad, and so two triangles, for each roofed stand.
        Assert.Equal(roofed.Length * 2, ribbon.triangles.Length / 3);
        // The length of board that one copy of the message fills at the ribbon's height. If that
        // were 8, a board 40 long would have to span 5 in texture U; any other span would stretch
        // or squeeze the letters.
        float repeat = StripRibbon.Height * BoardFont.Aspect(StripRibbon.Message);
        for (int q = 0; q < ribbon.vertices.Length; q += 4)
        {
            // Quads must come in the same order as the roofed stands, as the index alone pairs
            // them.
            var stand = roofed[q / 4];
            // On the strip side of the first step, just proud of its face.
            Assert.InRange(MathF.Abs(ribbon.vertices[q].X) - MathF.Abs(stand.X(0)), -0.65f, -0.6f);
            float length = MathF.Abs(ribbon.vertices[q + 3].Z - ribbon.vertices[q].Z);
            Assert.Equal(length / repeat, MathF.Abs(ribbon.uv[q + 3].X - ribbon.uv[q].X), 3);
        }
    }
}
