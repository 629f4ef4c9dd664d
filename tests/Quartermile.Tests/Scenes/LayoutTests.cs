/*
 * Drives the game to each listed screen at each window size and measures the resulting interface.
 * A State says which scene to load, what to store beforehand, which keys to tap and what to do
 * last; the test method plays those steps in a fixed order and then calls Inspect. Inspect finds
 * the open dialogs and the live controls first, since its later passes on overlap, panels, text
 * and key badges depend on those two lists. Faults are collected as messages, so one failing case
 * reports them together.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Race;
using Quartermile.Scenes;
using Quartermile.Shell;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Scenes;

/// <summary>
/// Every screen and dialog of the game at three window sizes, opened with the keys a player presses: no two live controls
/// overlap, nothing drawn later covers a live control, no live control leaves the window, no text runs out of its box, and no
/// key badge sits on its button's caption. A control under an open dialog's backdrop is not live.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Before runs ahead of the scene load and After follows the key taps. Settle is added to the
    /// fixed 0.6 s wait before the keys, and Banner decides whether the top advertising banner is
    /// shown during the measurement.
    /// </summary>
    private sealed record State(string Name, int Scene, KeyCode[] Keys, bool Banner = true, float Settle = 0f, Action<SceneHarness, string>? Before = null, Action<SceneHarness>? After = null);

    private static readonly State[] States =
    [
        new("title", 2, []),
        new("title settings", 2, [KeyCode.S]),
        new("title extras", 2, [KeyCode.X]),
        new("title quit", 2, [KeyCode.Escape]),
        new("showroom", 1, []),
        new("showroom, car for sale", 1, [KeyCode.RightArrow]),
        new("showroom, short of cash", 1, [KeyCode.RightArrow, KeyCode.B]),
        new("showroom settings", 1, [KeyCode.S]),
        new("garage page", 1, [KeyCode.G]),
        new("engine shop", 1, [KeyCode.G, KeyCode.Alpha1]),
        new("engine shop, entry for sale", 1, [KeyCode.G, KeyCode.Alpha1, KeyCode.RightArrow]),
        new("engine shop, short of cash", 1, [KeyCode.G, KeyCode.Alpha1, KeyCode.RightArrow, KeyCode.B]),
        new("gearbox shop", 1, [KeyCode.G, KeyCode.Alpha2]),
        new("rim shop", 1, [KeyCode.G, KeyCode.Alpha3]),
        new("decal shop", 1, [KeyCode.G, KeyCode.Alpha4]),
        new("paint shop", 1, [KeyCode.G, KeyCode.Alpha5]),
        new("level map", 3, []),
        new("level map, confirm a purchase", 3, [KeyCode.Alpha2], Before: (_, _) => PrefStore.SetInt("cash", 900000)),
        new("level map, short of cash", 3, [KeyCode.Alpha3]),
        new("level picker", 9, []),
        new("level picker, short of cash", 9, [KeyCode.RightArrow, KeyCode.Return]),
        new("older showroom", 10, []),
        new("older showroom engines", 10, [KeyCode.G]),
        new("older showroom quit", 10, [KeyCode.Q]),
        new("results after a win", 7, [], Before: WonRun),
        new("results after a loss", 7, [], Before: LostRun),
        new("results after a loss, short of cash", 7, [], Settle: 1f, Before: (h, folder) => { LostRun(h, folder); PrefStore.SetInt("cash", 0); },
            After: h => Assert.True(EngineObject.FindObjectOfType<StatsClass>()!.sponsor!.activeSelf)),
        new("results with no run", 7, []),
        // Past the countdown: the race is under way.
        new("race under way", 4, [], Banner: false, Settle: 3f),
        new("race, nitrous waiting", 4, [], Banner: false, Settle: 3f, After: h =>
        {
            // The key is set down and not released, so the request for nitrous is still held when
            // the cue is checked half a second later.
            h.Step("nitrous without the gas", () => h.Runtime.Input.SetKey(KeyCode.F, true));
            h.Seconds(0.5);
            Assert.True(EngineObject.FindObjectOfType<RaceDashboard>()!.nitrousCue!.gameObject.activeInHierarchy);
        }),
        new("race paused", 4, [KeyCode.P], Banner: false, Settle: 3f, After: h => h.Seconds(0.2)),
        new("race lost", 4, [], Banner: false, Settle: 3f, After: h => h.Step("opponent finishes", () => RaceStripScene.Last!.Controller._gameOver())),
        new("tutorial", 8, [], After: h => h.Seconds(1)),
    ];

    /// <summary>
    /// Two 16:9 sizes and one 4:3 size, so both the scale and the shape of the window change.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080), (1024, 768)];

    /// <summary>
    /// Passes the state's name instead of the record, which the test looks up again. Names must
    /// therefore be unique: a second state with the same name would not be reached.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var s in States)
            foreach (var (w, h) in Sizes) data.Add(s.Name, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_overlaps_is_covered_leaves_the_window_or_overflows(string name, int width, int height)
    {
        var state = Array.Find(States, s => s.Name == name)!;
        string folder = System.IO.Path.Combine(Path.GetTempPath(), "qm-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var h = new SceneHarness(options: new EngineOptions { DataFolder = folder, Seed = 1, ScreenWidth = width, ScreenHeight = height });
            GameSetup.Register(h.Runtime);
            // Stored values and the last run are written before LoadScene, so the scene finds them
            // when it starts.
            h.Step("before", () => state.Before?.Invoke(h, folder));
            h.Runtime.LoadScene(state.Scene);
            h.Frames(3);
            h.Step("advertising", () =>
            {
                var ads = AdsManager.Instance;
                ads.InitializeAds();
                AdsOverlay.Ensure();
                if (state.Banner) ads.ShowBannerTop();
            });
            // Lets opening animations and countdowns pass before a key is tapped: a race state
            // with Settle 3 waits 3.6 s.
            h.Seconds(0.6 + state.Settle);
            foreach (var key in state.Keys) Tap(h, key);
            state.After?.Invoke(h);
            h.Frames(2);
            var problems = new List<string>();
            h.Step("inspect", () => Inspect(h.Runtime, problems));
            Assert.True(problems.Count == 0, $"{name} at {width}x{height}:\n  " + string.Join("\n  ", problems));
        }
        finally
        {
            // A file still in use must not turn a finished check into a failure, nor hide the
            // assertion that did fail.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Tap(SceneHarness h, KeyCode key) => h.Tap(key);

    private static void WonRun(SceneHarness h, string folder) => Run(folder, "won", "YOU WON", 15432);

    private static void LostRun(SceneHarness h, string folder) => Run(folder, "lost", "YOU LOST", 0);

    /// <summary>
    /// Writes the preferences and the run file that the results scene is opened with; the values
    /// are wide enough to strain the text boxes.
    /// </summary>
    private static void Run(string folder, string result, string status, int score)
    {
        PrefStore.SetString("carName", "Hatch GTi Turbo");
        PrefStore.SetString("WinStat", status);
        PrefStore.SetInt("score", score);
        // The state that is short of cash sets this back to 0 after calling LostRun, so the order
        // there matters.
        PrefStore.SetInt("cash", 1234567);
        PrefStore.SetInt("level", 12);
        // NaN stands for a mark that was not reached: a loser has no times for the last two marks,
        // and after a win the rival lacks the last one.
        bool won = result == "won";
        new LastRun
        {
            Scene = 4, Result = result, Car = 0, ReactionTime = 0.412f,
            SplitTimes = won ? [2.101f, 5.432f, 8.123f, 10.456f, 12.789f] : [2.101f, 5.432f, 8.123f, float.NaN, float.NaN],
            SplitSpeeds = won ? [60f, 110f, 151.2f, 170f, 188.8f] : [60f, 110f, 151.2f, float.NaN, float.NaN],
            TrapSpeedKmh = won ? 188.8f : float.NaN,
            RivalReactionTime = 0.305f, RivalSplitTimes = [2.0f, 5.3f, 8.0f, 10.2f, won ? float.NaN : 12.5f],
            MarginMetres = 23.4f,
            Times = [0f, 1f, 2f], Speeds = [0f, 50f, 90f], Rpms = [1000f, 6000f, 7000f],
        }.Save(folder);
    }

    /// <summary>
    /// Works on the current frame's rectangles in window pixels. The checks on labels and badges
    /// come last because they need the font as well as the lists built before them.
    /// </summary>
    private static void Inspect(EngineRuntime runtime, List<string> problems)
    {
        var ui = runtime.GetSystem<UISystem>();
        float w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        var all = EngineObject.FindObjectsOfType<RectTransform>();
        var modals = new List<GameObject>();
        foreach (var rt in all)
        {
            var r = rt.ScreenRect();
            // A dialog is recognised by its backdrop: an enabled image that takes the pointer and
            // covers the whole window, within half a pixel for rounding. A new dialog with a
            // smaller backdrop would not be treated as one.
            if (rt.gameObject.GetComponent<Canvas>() is null && rt.gameObject.GetComponent<Image>() is { raycastTarget: true, enabled: true }
                && r.x <= 0.5f && r.y <= 0.5f && r.xMax >= w - 0.5f && r.yMax >= h - 0.5f)
                modals.Add(rt.gameObject);
        }

        var live = new List<(GameObject Go, Rect Rect)>();
        foreach (var rt in all)
        {
            var go = rt.gameObject;
            if (!Interactive(go)) continue;
            var r = rt.ScreenRect();
            bool underModal = false;
            foreach (var p in Probes(r))
            {
                // Points outside the window cannot be hit; a control that sticks out is reported
                // by the bounds check further down.
                if (p.X < 0 || p.Y < 0 || p.X >= w || p.Y >= h) continue;
                var hit = ui.Raycast(p);
                // Nothing hit, or the control itself or a child such as its caption, means the
                // point is clear.
                if (hit is null || hit.transform.IsChildOf(go.transform)) continue;
                // The cover counts as a dialog when the hit lies inside it and the control does
                // not. Such a control is out of play and not a fault.
                var modal = modals.Find(m => hit.transform.IsChildOf(m.transform) && !go.transform.IsChildOf(m.transform));
                if (modal is not null) { underModal = true; break; }
                problems.Add($"'{NameOf(go)}' is covered at {p.X:0},{p.Y:0} by '{NameOf(hit)}'");
                break;
            }
            // Keeps the control out of the live list, so the overlap and label passes ignore it.
            if (underModal) continue;
            // With a dialog open, a control outside every dialog is drawn over its backdrop: it stays bright and clickable.
            if (modals.Count > 0 && !modals.Exists(m => go.transform.IsChildOf(m.transform)))
                problems.Add($"'{NameOf(go)}' is drawn over the open dialog");
            live.Add((go, r));
            if (r.x < -0.5f || r.y < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f)
                problems.Add($"'{NameOf(go)}' leaves the window: {Describe(r)}");
        }
        // Starting j at i + 1 compares each pair once and no control with itself.
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                var (a, ra) = live[i];
                var (b, rb) = live[j];
                // A control nested in another overlaps it by design.
                if (a.transform.IsChildOf(b.transform) || b.transform.IsChildOf(a.transform)) continue;
                // The shared width is the nearer right edge minus the farther left edge: spans
                // 0–100 and 90–190 share 10 px, while spans that lie apart give a negative number.
                // Both axes must exceed 1 px, so controls that merely touch pass.
                float ox = MathF.Min(ra.xMax, rb.xMax) - MathF.Max(ra.x, rb.x), oy = MathF.Min(ra.yMax, rb.yMax) - MathF.Max(ra.y, rb.y);
                if (ox > 1f && oy > 1f) problems.Add($"'{NameOf(a)}' overlaps '{NameOf(b)}' ({ox:0}x{oy:0} px)");
            }

        // Panels side by side do not overlap: an outermost panel (an image inside no other image) of a game canvas, against
        // every other one that is not under an open dialog. The advertising overlay is meant to lie over the game.
        var panels = new List<(GameObject Go, Rect Rect)>();
        foreach (var rt in all)
        {
            var go = rt.gameObject;
            if (go.GetComponent<Image>() is not { enabled: true, raycastTarget: true } || Interactive(go) || modals.Contains(go)) continue;
            if (CanvasOf(go) is not { } canvas || canvas.gameObject.name == "Ads canvas" || canvas.gameObject == go) continue;
            bool inner = false;
            // Climbs the parents until one carries an image. Cards inside a panel are dropped this
            // way, leaving the outermost panel to stand for them.
            for (var t = go.transform.parent; t is not null && !inner; t = t.parent) inner = t.gameObject.GetComponent<Image>() is not null;
            if (!inner) panels.Add((go, rt.ScreenRect()));
        }
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
            {
                var (a, ra) = panels[i];
                var (b, rb) = panels[j];
                // A dialog's panel lies over the page's panels on purpose, so a pair is compared
                // when both or neither belong to each dialog.
                if (modals.Exists(m => a.transform.IsChildOf(m.transform) != b.transform.IsChildOf(m.transform))) continue;
                float ox = MathF.Min(ra.xMax, rb.xMax) - MathF.Max(ra.x, rb.x), oy = MathF.Min(ra.yMax, rb.yMax) - MathF.Max(ra.y, rb.y);
                if (ox > 1f && oy > 1f) problems.Add($"panel '{NameOf(a)}' overlaps panel '{NameOf(b)}' ({ox:0}x{oy:0} px)");
            }

        // Without a font no text can be measured, so the remaining checks are skipped and the case
        // rests on the geometry above.
        if (TextMetrics.Font is not { } font) return;
        foreach (var rt in all)
        {
            if (rt.gameObject.GetComponent<Text>() is not { enabled: true } text || text.text.Length == 0) continue;
            // Font sizes are in canvas units and the boxes in window pixels; a size of 20 on a
            // canvas scaled by 1.5 is measured at 30.
            float scale = CanvasOf(rt.gameObject)?.scaleFactor ?? 1f;
            var box = rt.ScreenRect();
            var extent = font.Measure(text.text, text.fontSize * scale);
            if (extent.X > box.width + 1f || extent.Y > box.height + 2f)
                problems.Add($"text \"{text.text}\" of '{NameOf(rt.gameObject)}' needs {extent.X:0}x{extent.Y:0} px in a {box.width:0}x{box.height:0} box");
        }
        // A label lies clear of every live control it is not part of.
        foreach (var rt in all)
        {
            if (rt.gameObject.GetComponent<Text>() is not { enabled: true } text || text.text.Length == 0) continue;
            // A caption inside its own control is expected to lie on it.
            if (live.Exists(l => rt.transform.IsChildOf(l.Go.transform))) continue;
            float scale = CanvasOf(rt.gameObject)?.scaleFactor ?? 1f;
            // Uses the area the letters take up and not the whole box, since a wide box with short
            // text may reach under a control harmlessly.
            var glyphs = Glyphs(rt.ScreenRect(), font.Measure(text.text, text.fontSize * scale), text.alignment);
            foreach (var (go, r) in live)
            {
                float ox = MathF.Min(r.xMax, glyphs.xMax) - MathF.Max(r.x, glyphs.x), oy = MathF.Min(r.yMax, glyphs.yMax) - MathF.Max(r.y, glyphs.y);
                // A label under an open dialog's backdrop is covered by it, not by the dialog's controls.
                bool hiddenByDialog = modals.Exists(m => go.transform.IsChildOf(m.transform) && !rt.transform.IsChildOf(m.transform));
                if (ox > 1f && oy > 1f && !hiddenByDialog && !go.transform.IsChildOf(rt.transform))
                    problems.Add($"text \"{text.text}\" of '{NameOf(rt.gameObject)}' lies under '{NameOf(go)}'");
            }
        }
        foreach (var (go, r) in live)
        {
            var binding = go.GetComponent<UIKeyBinding>();
            var caption = go.transform.Find("caption")?.gameObject.GetComponent<Text>();
            // A badge can collide with a caption only if the binding shows a hint and both texts
            // are non-empty.
            if (binding is not { enabled: true, showHint: true } || binding.hint.Length == 0 || caption is null || caption.text.Length == 0) continue;
            float scale = CanvasOf(go)?.scaleFactor ?? 1f;
            // As the key binding draws its badge: in the top right corner of the control.
            float size = MathF.Max(10f, 15f * scale), pad = 4f * scale;
            var hint = font.Measure(binding.hint, size);
            // The width includes two pads and the left edge is set back by three, which leaves one
            // pad between the badge and the control's right edge.
            var badge = new Rect(r.xMax - hint.X - pad * 3f, r.y + pad, hint.X + pad * 2f, hint.Y + pad * 0.5f);
            var text = font.Measure(caption.text, caption.fontSize * scale);
            // Treats the caption as centred in its control, whatever its alignment.
            var glyphs = new Rect(r.center.X - text.X * 0.5f, r.center.Y - text.Y * 0.5f, text.X, text.Y);
            float ox = MathF.Min(badge.xMax, glyphs.xMax) - MathF.Max(badge.x, glyphs.x), oy = MathF.Min(badge.yMax, glyphs.yMax) - MathF.Max(badge.y, glyphs.y);
            if (ox > 0.5f && oy > 0.5f) problems.Add($"the key badge \"{binding.hint}\" of '{NameOf(go)}' sits on its caption \"{caption.text}\"");
        }
    }

    // A control the pointer works: an enabled, interactable selectable or pointer handler.
    private static bool Interactive(GameObject go)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            // Disabled behaviours do not respond, and a ButtonSound by itself does not make an
            // object a control.
            if (c is Behaviour { enabled: false } || c is ButtonSound) continue;
            // A selectable that is not interactable does not settle the matter: the loop goes on,
            // as another component may still handle the pointer.
            if (c is Selectable s) { if (s.interactable) return true; continue; }
            if (c is IPointerDownHandler or IPointerClickHandler) return true;
        }
        return false;
    }

    /// <summary>
    /// Tests the centre and four points near the corners, so a cover over one corner is noticed
    /// too. The inset is 6 px, or a quarter of the side on small controls: 3 px for one 12 px wide.
    /// </summary>
    private static IEnumerable<Vector2> Probes(Rect r)
    {
        float ix = MathF.Min(6f, r.width * 0.25f), iy = MathF.Min(6f, r.height * 0.25f);
        yield return r.center;
        yield return new Vector2(r.x + ix, r.y + iy);
        yield return new Vector2(r.xMax - ix, r.y + iy);
        yield return new Vector2(r.x + ix, r.yMax - iy);
        yield return new Vector2(r.xMax - ix, r.yMax - iy);
    }

    // Where a label's glyphs are drawn in its box, as the label places them.
    private static Rect Glyphs(Rect box, Vector2 extent, TextAnchor alignment)
    {
        // The anchor values run row by row, three to a row, from the top left: 5 gives column 2
        // and row 1, so the text sits at the right and halfway down. Reordering the enum would
        // break this.
        int a = (int)alignment, col = a % 3, row = a / 3;
        float x = col == 0 ? box.x : col == 1 ? box.x + (box.width - extent.X) * 0.5f : box.xMax - extent.X;
        float y = row == 0 ? box.y : row == 1 ? box.y + (box.height - extent.Y) * 0.5f : box.yMax - extent.Y;
        return new Rect(x, y, extent.X, extent.Y);
    }

    private static Canvas? CanvasOf(GameObject go)
    {
        // Starts at the object itself, so the nearest canvas wins and its scale applies.
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private static string NameOf(GameObject go)
    {
        var names = new List<string>();
        // Inserting at the front puts the root first, so a message reads as a path from the canvas
        // down to the control.
        for (var t = go.transform; t is not null; t = t.parent) names.Insert(0, t.gameObject.name);
        return string.Join("/", names);
    }

    private static string Describe(Rect r) => $"{r.x:0},{r.y:0} {r.width:0}x{r.height:0}";
}
