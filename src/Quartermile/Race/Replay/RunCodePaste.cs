using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Quartermile.Shell;
using Quartermile.Vehicle;

namespace Quartermile.Race.Replay;

/// <summary>
/// The level map's run-code paste (Ctrl+V or the button): a code that reads, is of this version and
/// stays inside the catalogue starts a challenge on its strip, against its run as the ghost and with
/// the car set-up it carries; anything else is refused with one line. Nothing but the code's inputs
/// is ever run from it.
/// </summary>
public sealed class RunCodePaste : Script
{
    /// <summary>The strips a code may name.</summary>
    public int[] strips = [];
    /// <summary>Each strip's RACE button, in the order of <see cref="strips"/>: shown only once the strip is unlocked.</summary>
    public GameObject?[] raceButtons = [];
    /// <summary>The one line that says what the paste did.</summary>
    public Text? message;

    /// <summary>The last refusal or acceptance, for the screen and for tests.</summary>
    public string LastMessage { get; private set; } = "";

    protected override void Awake()
    {
        // Coming back to the map ends a challenge: the next race is an ordinary one.
        if (EngineRuntime.Current is { } runtime && RaceSession.Current.Mode == RaceMode.Challenge) RaceSession.Clear(runtime);
    }

    protected override void Start() => Say("");

    protected override void Update()
    {
        bool control = Engine.Input.Input.GetKey(KeyCode.LeftControl) || Engine.Input.Input.GetKey(KeyCode.RightControl);
        // Under an open dialog the keys reach the dialog alone.
        if (control && Engine.Input.Input.GetKeyDown(KeyCode.V) && ModalBackdrop.Current is not { Count: > 0 }) Paste();
    }

    /// <summary>Reads the clipboard and races the code it holds, or says why not.</summary>
    public void Paste()
    {
        if (!RunTapeFormat.TryReadCode(Clipboard.Text, out var tape, out var reason))
        {
            Refuse(reason);
            return;
        }
        string? outside;
        try
        {
            outside = CatalogueRanges.Load().Check(tape!, strips, Zeph_Settings.Instance.fixedTimeStep);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SQLite.SQLiteException)
        {
            outside = "the catalogue could not be read";
            Debug.LogWarning($"run code: the catalogue could not be read ({e.Message})");
        }
        if (outside is not null)
        {
            Refuse("that run code cannot be raced: " + outside);
            return;
        }
        int at = Array.IndexOf(strips, tape!.Strip);
        if (at < raceButtons.Length && raceButtons[at] is { } race && !race.activeSelf)
        {
            Refuse("that run is on a strip you have not unlocked yet");
            return;
        }
        Say($"racing the shared run ({(tape!.Et > 0 ? tape.Et.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s" : "unfinished")})");
        RaceSession.Set(EngineRuntime.Current!, new RaceSession { Mode = RaceMode.Challenge, Tape = tape });
        SceneManager.LoadScene(tape.Strip);
    }

    private void Refuse(string reason)
    {
        Say("Run code refused: " + reason);
        Debug.Log("run code refused: " + reason);
    }

    private void Say(string text)
    {
        LastMessage = text;
        if (message is not null) message.text = text;
    }
}
