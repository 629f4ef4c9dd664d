namespace Quartermile.Engine.Core;

/// <summary>A value-like field type that Instantiate copies instead of sharing.</summary>
public interface IDeepCopyable
{
    /// <summary>A fresh copy.</summary>
    object DeepCopy();
}
