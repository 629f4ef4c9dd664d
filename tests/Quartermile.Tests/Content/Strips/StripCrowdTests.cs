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
            var bottom = crowd.vertices[q];
            // Each panel faces the strip's axis and stands on the top of a step of some stand.
            Assert.True(crowd.normals[q].X * bottom.X < 0f, $"panel at {bottom} faces away from the strip");
            Assert.Contains(stands, s => MathF.Sign(bottom.X) == s.Side && bottom.Z >= s.Z0 && bottom.Z <= s.Z1
                && Enumerable.Range(0, s.Steps).Any(step => MathF.Abs(s.Height(step) - bottom.Y) < 1e-3f));
        }

        var sheet = StripCrowd.Sheet(new Color32(120, 120, 130, 255), 3).GetPixels32();
        int half = sheet.Length / 2, changed = 0, figures = 0;
        for (int i = 0; i < half; i++)
        {
            if (!sheet[i].Equals(sheet[i + half])) changed++;
            if (!sheet[i].Equals(sheet[0])) figures++;
        }
        Assert.InRange(figures / (float)half, 0.2f, 0.8f);
        Assert.True(changed > half / 20, $"only {changed} pixels move between the frames");
    }
}
