/*
 * Two helper scripts that let tests watch and steer the frame loop: one writes its hooks to a list
 * that the test supplies, the other calls the test back on each Update.
 */
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Tests.Core;

/// <summary>Records its hooks as "frame name:Hook".</summary>
public sealed class Recorder : Script
{
    public List<string>? log;

    /// <summary>
    /// Hooks that run before the test sets the list are dropped silently.
    /// </summary>
    private void Note(string hook) => log?.Add($"{Time.frameCount} {name}:{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Runs a test's action in its Update, by frame number.</summary>
public sealed class Driver : Script
{
    public Action<int>? onUpdate;

    protected override void Update() => onUpdate?.Invoke(Time.frameCount);
}
