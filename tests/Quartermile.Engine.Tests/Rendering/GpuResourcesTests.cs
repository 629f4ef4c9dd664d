/*
 * Checks that GPU copies are freed when their mesh or texture is garbage collected, using a fake
 * copy that counts its disposals. One test sets up three cases, namely owners dropped, kept and
 * explicitly released, then forces a collection and calls Sweep twice. The order matters: Sweep
 * can only find dead owners after the collection has run.
 */
using System.Runtime.CompilerServices;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Tests.Rendering;

public class GpuResourcesTests
{
    private sealed class FakeCopy : IDisposable
    {
        public int Disposed;
        public void Dispose() => Disposed++;
    }

    // Made out of line, so no local of the test keeps the mesh or texture alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static FakeCopy[] Dropped(GpuResources copies)
    {
        var mesh = new Mesh();
        var texture = new Texture2D(4, 4);
        var (a, b) = (new FakeCopy(), new FakeCopy());
        mesh.Gpu = a;
        texture.Gpu = b;
        copies.Track(mesh, a);
        copies.Track(texture, b);
        return [a, b];
    }

    [Fact]
    public void The_copies_of_collected_meshes_and_textures_are_freed_once_and_the_rest_kept()
    {
        var copies = new GpuResources();
        var dropped = Dropped(copies);
        var kept = new Mesh();
        var keptCopy = new FakeCopy();
        kept.Gpu = keptCopy;
        copies.Track(kept, keptCopy);
        var released = new Texture2D(2, 2);
        var releasedCopy = new FakeCopy();
        released.Gpu = releasedCopy;
        copies.Track(released, releasedCopy);
        released.ReleaseGpu();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Only the two dropped copies count here, since the released one was already disposed
        // through its owner.
        Assert.Equal(2, copies.Sweep());
        Assert.All(dropped, c => Assert.Equal(1, c.Disposed));
        Assert.Equal(0, keptCopy.Disposed);
        // Released by its owner: disposed there, once, and forgotten here.
        Assert.Equal(1, releasedCopy.Disposed);
        Assert.Equal(1, copies.Count);

        Assert.Equal(0, copies.Sweep());
        Assert.All(dropped, c => Assert.Equal(1, c.Disposed));
        // Without these calls the runtime could collect both owners before the sweeps, and the
        // kept copy would be freed too.
        GC.KeepAlive(kept);
        GC.KeepAlive(released);
    }
}
