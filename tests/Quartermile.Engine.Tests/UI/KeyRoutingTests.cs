/*
 * Verifies which control reacts when a key is bound to several, and when a held key starts to
 * count. Buttons with key bindings are laid out on a canvas and add their name to a shared list
 * when clicked. Tests then simulate key presses over frames and compare the list.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;

namespace Quartermile.Engine.Tests.UI;

public class KeyRoutingTests
{
    private static void Tap(SceneHarness h, KeyCode key) => h.Tap(key, settleFrames: 1);

    private static Button Bound(string name, Transform parent, Vector2 position, KeyCode key, List<string> clicks)
    {
        var b = UITestScene.Button(name, parent, position, new Vector2(200, 80));
        b.gameObject.AddComponent<UIKeyBinding>().key = key;
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// With the dialog open, Enter does nothing: play is covered, and the dialog's own button
    /// listens only to Esc.
    /// </summary>
    [Theory]
    // A dialog's backdrop over the page: the page's Enter and Esc stay with the page's controls only while it is shut.
    [InlineData(false, KeyCode.Return, "play")]
    [InlineData(true, KeyCode.Return, "")]
    [InlineData(false, KeyCode.Escape, "quit")]
    [InlineData(true, KeyCode.Escape, "close")]
    public void A_key_works_only_the_top_most_control_nothing_covers(bool dialogOpen, KeyCode key, string expected)
    {
        var clicks = new List<string>();
        GameObject dialog = null!;
        using var h = new SceneHarness(() =>
        {
            var canvas = UITestScene.Canvas();
            Bound("play", canvas.transform, new Vector2(100, 500), KeyCode.Return, clicks);
            Bound("quit", canvas.transform, new Vector2(100, 100), KeyCode.Escape, clicks);
            // Made later, so drawn on top: a full-window backdrop with its own Esc button.
            dialog = UITestScene.Element("dialog", canvas.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // The image makes the backdrop something that covers the page. The close button itself
            // lies well away from play and quit, so it is not what blocks them.
            dialog.AddComponent<Image>();
            Bound("close", dialog.transform, new Vector2(600, 300), KeyCode.Escape, clicks);
            dialog.SetActive(dialogOpen);
        });
        h.Frames(1);
        Tap(h, key);
        // Joining the names also exposes a second click or a click on the wrong control.
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void A_control_shown_while_its_key_is_held_waits_for_the_next_press()
    {
        var clicks = new List<string>();
        Button resume = null!;
        using var h = new SceneHarness(() =>
        {
            var canvas = UITestScene.Canvas();
            resume = Bound("resume", canvas.transform, new Vector2(100, 100), KeyCode.Escape, clicks);
            resume.gameObject.SetActive(false);
        });
        h.Frames(1);
        var input = h.Runtime.Input;
        // The key goes down a frame before the button appears, so the button never sees the start
        // of this press.
        input.SetKey(KeyCode.Escape, true);
        h.Frames(1);
        h.Step("the pause panel opens on the press", () => resume.gameObject.SetActive(true));
        h.Frames(3);
        input.SetKey(KeyCode.Escape, false);
        h.Frames(1);
        // Releasing a key that was already held when the control appeared must not click it, or
        // the Esc that opens a pause panel would also close it.
        Assert.Empty(clicks);
        Tap(h, KeyCode.Escape);
        Assert.Equal(["resume"], clicks);
    }
}
