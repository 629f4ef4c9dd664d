using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;

namespace Quartermile.Race.Replay;

/// <summary>
/// The ghost of a run: a translucent body in the player's lane that moves as the run did from the same
/// green, and the live gap to it on the HUD (+0.12 s: behind it). The run comes from the car's best run
/// on this strip or from a shared run; its course is worked out on an engine of its own in the
/// background, so the ghost never takes part in this race's physics or result. The stored switch
/// "Ghost" (0 hides it) is flipped by the GHOST button.
/// </summary>
public sealed class GhostCar : Script, IDisposable
{
    /// <summary>The stored key of the ghost switch.</summary>
    public const string SwitchKey = "Ghost";

    /// <summary>The translucent body (no colliders, no scripts).</summary>
    public GameObject? body;
    /// <summary>The gap panel and its label.</summary>
    public GameObject? gapPanel;
    public Text? gap;
    /// <summary>The GHOST switch button.</summary>
    public GameObject? toggle;
    /// <summary>The strip's build index and the car raced, to find the best run.</summary>
    public int strip;
    public int model;

    private Task<SimulatedRun>? _course;
    private readonly CancellationTokenSource _cancel = new();
    private SimulatedRun? _run;
    private Rigidbody? _player;
    private Transform? _playerTransform;
    private float _startZ, _laneX, _height;
    private double _greenTime = double.NaN;
    private int _shownHundredths = int.MinValue;
    // Every gap text from −9.99 s to +9.99 s, made before the race so that a racing frame never formats one.
    private string[] _gapTexts = [];
    private const int GapTextRange = 999;
    private bool _shown, _disposed;

    /// <summary>The tape the ghost follows, null when there is none.</summary>
    public RunTape? Tape { get; private set; }

    /// <summary>The background work that finds the ghost's course (null once taken up, or when there is no ghost).</summary>
    public Task? Course => _course;

    /// <summary>The live gap in seconds (positive: behind the ghost), NaN before it is known.</summary>
    public float Gap { get; private set; } = float.NaN;

    /// <summary>True while the ghost is on.</summary>
    public bool Visible => PrefStore.GetInt(SwitchKey, 1) != 0;

    protected override void Start()
    {
        var session = RaceSession.Current;
        Tape = session.Mode switch
        {
            RaceMode.Challenge => session.Tape,
            RaceMode.Play => RunStore.Load(RunStore.DataFolder, strip, model, best: true),
            _ => null,
        };
        var simulator = EngineRuntime.Current?.Services.Find<IRunSimulator>();
        // The simulator's engines get ready while the player races, for this ghost and the coach on the results.
        if (session.Mode is RaceMode.Play or RaceMode.Challenge) simulator?.Prepare(strip);
        if (Tape is null || simulator is null)
        {
            Show(false);
            toggle?.SetActive(false);
            enabled = false;
            return;
        }
        _gapTexts = new string[2 * GapTextRange + 1];
        for (int i = 0; i < _gapTexts.Length; i++) _gapTexts[i] = GapText(i - GapTextRange);
        _course = simulator.Run(Tape, null, _cancel.Token);
        var player = GameObject.FindWithTag("Player");
        _player = player?.GetComponent<Rigidbody>();
        _playerTransform = player?.transform;
        if (_playerTransform is not null)
        {
            _startZ = _playerTransform.position.Z;
            _laneX = _playerTransform.position.X;
            _height = _playerTransform.position.Y;
        }
        Show(false);
    }

    protected override void FixedUpdate()
    {
        if (_run is null && _course is { IsCompleted: true })
        {
            if (_course.IsCompletedSuccessfully && _course.Result.Trace.Length > 1) _run = _course.Result;
            else Debug.LogWarning($"ghost: the run could not be worked out ({_course.Exception?.GetBaseException().Message ?? "it never left the line"})");
            _course = null;
        }
        if (_player is null || _playerTransform is null) return;
        bool free = (_player.constraints & RigidbodyConstraints.FreezePositionZ) == 0;
        if (free && double.IsNaN(_greenTime))
        {
            _greenTime = Time.fixedTimeAsDouble;
            _startZ = _playerTransform.position.Z;
        }
        if (_run is null || double.IsNaN(_greenTime)) return;
        float since = (float)(Time.fixedTimeAsDouble - _greenTime);
        float ghostTime = _run.TimeAt(_playerTransform.position.Z - _startZ);
        if (!float.IsNaN(ghostTime)) Gap = since - ghostTime;
    }

    protected override void LateUpdate()
    {
        bool want = Visible && _run is not null;
        if (want != _shown) Show(want);
        if (!want || body is null) return;
        float since = double.IsNaN(_greenTime) ? 0f : (float)(Time.timeAsDouble - _greenTime);
        body.transform.position = new Vector3(_laneX, _height, _startZ + _run!.DistanceAt(since));
        int hundredths = float.IsNaN(Gap) ? int.MinValue : (int)MathF.Round(Gap * 100f);
        if (hundredths == _shownHundredths || gap is null) return;
        _shownHundredths = hundredths;
        gap.text = hundredths == int.MinValue ? "GHOST" : _gapTexts[Math.Clamp(hundredths, -GapTextRange, GapTextRange) + GapTextRange];
        gap.color = hundredths > 0 ? new Color(1f, 0.45f, 0.35f) : new Color(0.45f, 1f, 0.55f);
    }

    // A race left before the course was worked out drops it from the simulator's queue.
    protected override void OnDestroy() => Dispose();

    /// <summary>Drops the course if it is still waiting for a worker.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancel.Cancel();
        _cancel.Dispose();
    }

    /// <summary>The gap as the HUD shows it: "+0.12 s" behind, "-0.05 s" ahead.</summary>
    public static string GapText(int hundredths) =>
        (hundredths >= 0 ? "+" : "-") + (Math.Abs(hundredths) / 100f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>The GHOST button: flips the stored switch.</summary>
    public void ToggleGhost() => PrefStore.SetInt(SwitchKey, Visible ? 0 : 1);

    private void Show(bool on)
    {
        _shown = on;
        body?.SetActive(on);
        gapPanel?.SetActive(on);
    }
}
