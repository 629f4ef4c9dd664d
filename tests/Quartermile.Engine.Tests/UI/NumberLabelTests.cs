/*
 * Tests text labels that display numbers: the formatting, when the string is rebuilt, and that
 * repeated updates create no garbage. The allocation tests warm up first, read the thread's
 * allocation counter, run the updates and expect no difference. That counter covers the current
 * thread alone, so tests running in parallel do not disturb it.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.UI;

namespace Quartermile.Engine.Tests.UI;

public class NumberLabelTests
{
    [Theory]
    [InlineData(0, "", "", "0")]
    [InlineData(-600, "", "", "-600")]
    [InlineData(1001, "", "", "1001")]
    [InlineData(19999, "Cash ", "$", "Cash 19999$")]
    [InlineData(-3, "", " s", "-3 s")]
    public void A_whole_number_shows_between_its_prefix_and_suffix(int value, string prefix, string suffix, string shown)
    {
        using var h = new SceneHarness(() => { });
        var label = new GameObject("label").AddComponent<Text>();
        label.SetNumber(value, prefix, suffix);
        Assert.Equal(shown, label.text);
        // The float overload keeps its fraction and replaces the whole number shown before.
        label.SetNumber(2.5f, "x", "");
        Assert.Equal("x2.5", label.text);
    }

    [Fact]
    public void The_text_is_made_again_only_when_something_changed()
    {
        using var h = new SceneHarness(() => { });
        var label = new GameObject("label").AddComponent<Text>();
        label.SetNumber(1234, "", " rpm");
        string first = label.text;
        label.SetNumber(1234, "", " rpm");
        // Compares references, since an equal but newly built string would mean wasted work.
        Assert.Same(first, label.text);
        label.SetNumber(1234, "", " Km/h");
        Assert.Equal("1234 Km/h", label.text);
        label.text = "R";
        // Number and suffix match the previous call, so a check on those alone would wrongly leave
        // "R" on the label.
        label.SetNumber(1234, "", " Km/h");
        Assert.Equal("1234 Km/h", label.text); // a text written by someone else is replaced
    }

    [Fact]
    public void Counting_labels_allocate_nothing_once_warm()
    {
        using var h = new SceneHarness(() => { });
        var speed = new GameObject("speed").AddComponent<Text>();
        // Shows each value once, so whatever is built on first use exists before measuring starts.
        for (int kmh = 0; kmh <= 400; kmh++) speed.SetNumber(kmh);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int lap = 0; lap < 3; lap++)
            for (int kmh = 0; kmh <= 400; kmh++)
            {
                speed.SetNumber(kmh);
                // The repeat covers the unchanged path, while the call before it covers the
                // changed one.
                speed.SetNumber(kmh);
            }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_number_in_the_table_shows_without_allocating_the_first_time_too()
    {
        using var h = new SceneHarness(() => { });
        var speed = new GameObject("speed").AddComponent<Text>();
        speed.SetNumber(0); // makes the engine's table
        long before = GC.GetAllocatedBytesForCurrentThread();
        // None of these values has been on the label before, so it is the shared table, not an
        // earlier display, that spares the allocation.
        for (int kmh = 300; kmh <= 1000; kmh++) speed.SetNumber(kmh);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1000", speed.text);
    }

    [Fact]
    public void A_label_whose_text_grows_a_little_in_play_does_not_allocate_again()
    {
        using var h = new SceneHarness(() => { });
        var label = new GameObject("countdown").AddComponent<Text>();
        string[] texts = ["3", "GO", "99 km/h", "100 km/h", "1000 km/h"];
        // Starts with one character and later grows to the nine of "1000 km/h", so the label needs
        // spare room from its first text onwards.
        label.text = texts[0];
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) label.text = t;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1000 km/h", label.text);
    }
}
