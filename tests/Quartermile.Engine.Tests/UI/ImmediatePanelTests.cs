/*
 * Checks that immediate-mode buttons count a click only when press and release land on the same
 * control. A script draws a laid-out column and one free button, and the test drives the pointer
 * and reads the counters they raise.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;

namespace Quartermile.Engine.Tests.UI;

public class ImmediatePanelTests
{
    public sealed class Panel : Script
    {
        public int resets, saves;

        protected override void OnGUI()
        {
            GUILayout.BeginArea(new Rect(10, 10, 200, 300));
            GUILayout.Label("Test panel");
            if (GUILayout.Button("Reset")) resets++;
            if (GUILayout.Button("Save")) saves++;
            GUILayout.EndArea();
            // Adding 100 keeps this button apart from Save in one counter: one click of each gives
            // 101.
            if (GUI.Button(new Rect(400, 400, 100, 40), "Alone")) saves += 100;
        }
    }

    [Fact]
    public void Buttons_click_on_release_over_the_control_that_was_pressed()
    {
        Panel panel = null!;
        using var h = new SceneHarness(() => panel = new GameObject("panel").AddComponent<Panel>());
        h.Frames(1);
        var input = h.Runtime.Input;
        // The button is held for two frames before the pointer moves and lets go, so the press is
        // registered on its own control first.
        void Press(Vector2 at, Vector2 release)
        {
            input.SetPointer(at);
            input.SetKey(KeyCode.Mouse0, true);
            h.Frames(2);
            input.SetPointer(release);
            input.SetKey(KeyCode.Mouse0, false);
            h.Frames(1);
        }
        // Rows: label 25.2 px, then 4 px gaps; buttons 36 px tall.
        Press(new Vector2(50, 60), new Vector2(50, 60));     // Reset
        // The area starts at y 10, so Reset spans 39.2 to 75.2 and Save 79.2 to 115.2, which puts
        // y 60 and y 100 inside them.
        Press(new Vector2(50, 100), new Vector2(50, 100));   // Save
        Press(new Vector2(50, 60), new Vector2(50, 100));    // pressed Reset, released over Save: nothing
        Press(new Vector2(450, 420), new Vector2(450, 420)); // the lone button
        Assert.Equal(1, panel.resets);
        Assert.Equal(101, panel.saves);
    }
}
