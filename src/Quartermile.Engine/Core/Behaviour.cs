namespace Quartermile.Engine.Core;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the component runs; switching it delivers OnEnable or OnDisable on an active object.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || !gameObject.activeInHierarchy) return;
            if (value) Runtime.Awaken(this);
            else Runtime.Deactivate(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && gameObject.activeInHierarchy;

    internal override bool SelfEnabled => _enabled;

    internal void SetEnabledSilently(bool value) => _enabled = value;
}
