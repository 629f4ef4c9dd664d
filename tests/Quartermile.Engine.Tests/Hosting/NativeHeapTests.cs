using Quartermile.Engine.Hosting;

namespace Quartermile.Engine.Tests.Hosting;

public class NativeHeapTests
{
    [Fact]
    public void The_C_library_takes_the_fixed_mapping_threshold_on_Linux()
    {
        // The call must reach the C library: a name that does not resolve would leave the window's heap growing unseen.
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.KeepLargeBlocksMapped());
    }
}
