using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;

namespace Quartermile.Vehicle;

/// <summary>The car sounds' audio-source factory.</summary>
public static class Zeph_CreateAudioSource
{
    /// <summary>
    /// Creates a child object <paramref name="audioName"/> at the owner's pose, under the owner's
    /// "All Audio Sources" when it has one, with a fully 3D source of the given values.
    /// </summary>
    public static AudioSource NewAudioSource(GameObject owner, string audioName, float minDistance, float maxDistance,
        float volume, AudioClip? clip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var holder = new GameObject(audioName);
        var container = owner.transform.Find("All Audio Sources");
        holder.transform.SetPositionAndRotation(owner.transform.position, owner.transform.rotation);
        holder.transform.SetParent(container ?? owner.transform, true);

        var source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.volume = volume;
        source.clip = clip;
        source.loop = loop;
        source.spatialBlend = 1f;
        // A source without a clip has nothing to play yet; its owner starts it once it has one.
        if (playNow && clip is not null) source.Play();
        if (destroyAfterFinished) EngineObject.Destroy(holder, clip is null ? 0f : clip.length);
        return source;
    }
}
