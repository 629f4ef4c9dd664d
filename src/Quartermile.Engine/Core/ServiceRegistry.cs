namespace Quartermile.Engine.Core;

/// <summary>
/// The services of one engine, one instance per type: registered by the host or made on first use,
/// resolved by type, and disposed with the engine (in reverse order of registration).
/// </summary>
/// <remarks>
/// Every piece of state that belongs to a running game rather than to the process lives here, so two
/// engines side by side (tests, background analysis) never share it. Look-ups index an array by a slot
/// number given to each service type once, so a script may resolve a service many times a frame.
/// </remarks>
public sealed class ServiceRegistry : IDisposable
{
    private static int _slotCount;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }

    private readonly EngineRuntime _runtime;
    private object?[] _slots = new object?[16];
    private readonly List<object> _order = new();
    private bool _disposed;

    internal ServiceRegistry(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Registers <paramref name="service"/> as the engine's <typeparamref name="T"/>, replacing any earlier one.</summary>
    public T Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        ObjectDisposedException.ThrowIf(_disposed, this);
        int i = Slot<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        if (_slots[i] is { } old) _order.Remove(old);
        _slots[i] = service;
        _order.Add(service);
        return service;
    }

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        int i = Slot<T>.Index;
        return i < _slots.Length ? _slots[i] as T : null;
    }

    /// <summary>The registered <typeparamref name="T"/>; throws when none is.</summary>
    public T Resolve<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered with this engine");

    /// <summary>The registered <typeparamref name="T"/>, made by <paramref name="create"/> and registered on first use.</summary>
    public T GetOrAdd<T>(Func<EngineRuntime, T> create) where T : class
    {
        int i = Slot<T>.Index;
        if (i < _slots.Length && _slots[i] is T found) return found;
        return Register(create(_runtime));
    }

    /// <summary>The registered <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        if (i < _slots.Length && _slots[i] is T found) return found;
        return Register(new T());
    }

    /// <summary>Removes the registered <typeparamref name="T"/> (not disposed); true when there was one.</summary>
    public bool Remove<T>() where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _slots.Length || _slots[i] is not { } old) return false;
        _slots[i] = null;
        _order.Remove(old);
        return true;
    }

    /// <summary>Disposes every disposable service, the last registered first; failures are logged.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i] is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { _runtime.Log.Write(LogLevel.Error, $"{_order[i].GetType().Name}.Dispose: {e.Message}"); }
        }
        _order.Clear();
        Array.Clear(_slots);
    }
}
